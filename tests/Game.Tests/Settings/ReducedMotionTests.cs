/*
 * Plays a ScreenFade of a quarter second each way and checks that reduced motion turns it into a
 * cut: the image never darkens and OnFaded comes at once, yet the object still ends switched off.
 */
namespace Schoolyard.Game.Tests;

public sealed class ReducedMotionTests
{
    [Theory]
    [InlineData(false, 0.85f, 0.25)]
    [InlineData(true, 0f, 0.0)]
    public void A_screen_fade_becomes_a_cut_when_the_player_asks_for_less_motion(bool calm, float darkest, double fadedAfter)
    {
        using var game = new GameHost();
        // The settings are static, so the finally block forgets them before another test can see
        // them.
        PlayerSettings.Set(PlayerSettings.Current with { ReduceMotion = calm });
        try
        {
            var obj = new SceneObject("Fade");
            var image = (Image)obj.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0f) });
            var fade = (ScreenFade)obj.AddComponent(new ScreenFade { FadeIn = 0.25f, FadeOut = 0.25f });
            // Built switched off, so the fade starts only once the listener and the start time are
            // in place.
            obj.SetActive(false);
            game.Build(obj);
            double? faded = null;
            fade.OnFaded.AddListener(() => faded = GameTime.Time);
            var started = GameTime.Time;
            obj.SetActive(true);

            // Keeps the highest alpha of any frame, since the image has cleared again by the end.
            var seen = 0f;
            for (var frame = 0; frame < 60 && obj.ActiveSelf; frame++)
            {
                game.Host.Step();
                seen = MathF.Max(seen, image.Color.A);
            }

            Assert.Equal(darkest, seen, 2);
            Assert.NotNull(faded);
            Assert.Equal(fadedAfter, faded!.Value - started, 0.05);
            Assert.False(obj.ActiveSelf);
        }
        finally { PlayerSettings.Forget(); }
    }
}
