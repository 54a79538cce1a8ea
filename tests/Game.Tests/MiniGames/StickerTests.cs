/*
 * Checks the poster round at three levels: the handler alone with bare objects, the pop-in
 * animation alone, and the real level played from point to point. The handler test calls
 * NextSticking directly, while the level test moves the player onto each point and lets the scene
 * make that call. Both depend on order, because each sticking lights the point that the next one
 * needs.
 */
using System.Numerics;

namespace Schoolyard.Game.Tests;

/// <summary>The poster round: points stuck in order, the path line led on, one completion; the posters' pop-in.</summary>
public sealed class StickerTests
{
    [Fact]
    public void Each_sticking_shows_its_poster_and_leads_on_to_the_next_point_and_the_last_completes_once()
    {
        using var f = new LevelFixture(new LevelInfo());
        var sound = new SceneObject("Sound");
        var manager = sound.AddComponent<SoundManager>();
        manager.Source = sound.AddComponent<AudioSource>();
        var round = new SceneObject("Round");
        var handler = round.AddComponent<StickerHandler>();
        handler.StickSound = new AudioClip([0f, 0.3f, 0f]) { Name = "Stick" };
        // Each object starts hidden and is added to the runtime by hand, so whatever is seen
        // active later was switched on by the handler or by the test.
        SceneObject Hidden(string name)
        {
            var o = new SceneObject(name);
            o.SetActive(false);
            f.Game.Runtime.AddObject(o);
            return o;
        }
        handler.StickPoints = [Hidden("Point1"), Hidden("Point2"), Hidden("Point3")];
        handler.Stickers = [Hidden("Poster1"), Hidden("Poster2"), Hidden("Poster3")];
        var completed = 0;
        handler.OnComplete.AddListener(() => completed++);
        f.Game.Runtime.AddObject(sound);
        f.Game.Runtime.AddObject(round);
        f.Game.Host.Step();
        // As the level's start leaves it: the first point lit and the line leading to it.
        handler.StickPoints[0].SetActive(true);
        f.Path.target = handler.StickPoints[0].Transform;

        bool[] Shown(SceneObject[] all) => all.Select(o => o.ActiveSelf).ToArray();
        // After the first call the posters read on, off, off and the points off, on, off; after
        // the second, on, on, off and off, off, on. Posters pile up while a single point is lit.
        for (var i = 0; i < 2; i++)
        {
            handler.NextSticking();
            Assert.Equal(Enumerable.Range(0, 3).Select(k => k <= i).ToArray(), Shown(handler.Stickers));
            Assert.Equal(Enumerable.Range(0, 3).Select(k => k == i + 1).ToArray(), Shown(handler.StickPoints));
            Assert.Same(handler.StickPoints[i + 1].Transform, f.Path.target);
            Assert.Equal(0, completed);
        }

        handler.NextSticking();
        Assert.Equal([true, true, true], Shown(handler.Stickers));
        Assert.Equal([false, false, false], Shown(handler.StickPoints));
        // There is no fourth point to lead to, so the path line keeps its last target.
        Assert.Same(handler.StickPoints[2].Transform, f.Path.target);
        Assert.Equal(1, completed);

        // A call past the end must be harmless: no second completion and, as the count below
        // shows, three sounds for four calls.
        handler.NextSticking();
        Assert.Equal([true, true, true], Shown(handler.Stickers));
        Assert.Equal([false, false, false], Shown(handler.StickPoints));
        Assert.Equal(1, completed);
        Assert.Equal(3, f.Game.Audio.History.Count(h => h.Clip == handler.StickSound));
    }

    [Fact]
    public void A_poster_pops_in_past_full_size_and_settles_each_time_it_is_shown_and_shows_whole_in_frozen_time()
    {
        using var game = new GameHost();
        game.Host.FixedDelta = 0.01f;
        var poster = new SceneObject("Poster");
        poster.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        poster.AddComponent<PopIn>();
        poster.SetActive(false);
        game.Build(poster);

        // The second showing must start from nothing again and return to 2, which would fail if
        // the animation took a shrunken or overshot scale as the full size.
        for (var round = 0; round < 2; round++)
        {
            poster.SetActive(true);
            Assert.True(poster.Transform.LocalScale.X < 0.01f);
            var start = game.Runtime.Time.Time;
            var largest = 0f;
            game.Host.StepUntil(() =>
            {
                // The peak is sampled as the steps go by, since the overshoot is gone by the end.
                // The accepted range of 2.05 to 2.4 is 2.5 to 20 percent over the full width of 2.
                largest = MathF.Max(largest, poster.Transform.LocalScale.X);
                return game.Runtime.Time.Time - start >= 0.25 - 1e-4;
            });
            Assert.InRange(largest, 2.05f, 2.4f);
            Assert.Equal(new Vector3(2f, 2f, 1f), poster.Transform.LocalScale);
            poster.SetActive(false);
        }

        // With time stopped an animation could not advance, so the poster has to appear at full
        // size instead of staying invisible.
        GameTime.TimeScale = 0f;
        poster.SetActive(true);
        game.Host.Step();
        Assert.Equal(new Vector3(2f, 2f, 1f), poster.Transform.LocalScale);
    }

    [Fact]
    public void The_party_posters_level_puts_each_poster_flat_on_a_wall_by_its_point_and_the_fifth_wins()
    {
        using var game = new GameHost();
        game.Preferences.SetInt(GameConstants.FirstTime, 1);
        game.Preferences.SetInt(GameConstants.CurrentLevel, 2);
        game.Load(GameConstants.Gameplay);
        GameManager.Instance!.StartGame();
        game.Host.Step();
        var player = GameManager.Instance.Player.Transform;
        var handler = StickerHandler.Instance!;
        Assert.Equal(5, handler.StickPoints.Length);
        Assert.All(handler.Stickers, s => Assert.False(s.ActiveSelf));

        // The points are visited in order because each is lit only by the sticking before it,
        // which the first assertion of every pass confirms.
        for (var i = 0; i < handler.StickPoints.Length; i++)
        {
            var point = handler.StickPoints[i].Transform;
            var poster = handler.Stickers[i].Transform;
            Assert.True(point.SceneObject.ActiveSelf, $"point {i + 1} is not lit");
            // A wall just behind the poster's back and open air before its face.
            var face = poster.Forward;
            // The ray starts 0.2 m in front of the poster and looks back, so a distance of 0.2 to
            // 0.3 puts the wall between 0 and 0.1 m behind it.
            Assert.True(Physics.Raycast(poster.Position + 0.2f * face, -face, 0.5f, out var wall), $"poster {i + 1} is not on a wall");
            Assert.InRange(wall.Distance, 0.2f, 0.3f);
            Assert.False(Physics.Raycast(poster.Position + 0.1f * face, face, 1.5f, out _), $"poster {i + 1} faces into something");
            // Its point stands in front of it, where the player can walk.
            var toPoint = point.Position - poster.Position;
            // Height is dropped because only the distance out from the wall matters here: 0.8 to 2
            // m before the poster's face.
            Assert.InRange(Vector3.Dot(new Vector3(toPoint.X, 0, toPoint.Z), face), 0.8f, 2f);
            Assert.True(NavMesh.SamplePosition(point.Position, out _, 0.3f), $"point {i + 1} is off the walkable ground");

            // The player is put straight on the point; the steps after it let the scene notice the
            // arrival and stick the poster.
            player.Position = point.Position;
            game.Host.Step(2);
            Assert.True(poster.SceneObject.ActiveSelf);
            Assert.False(point.SceneObject.ActiveSelf);
        }
        Assert.True(UIHandler.Instance!.LevelComplete.ActiveSelf);
        // The fifth poster is included, though it appeared only two steps ago: it must not be left
        // part-grown when the level is won.
        Assert.All(handler.Stickers, s => Assert.Equal(s.Transform.LocalScale, Vector3.One));
    }
}
