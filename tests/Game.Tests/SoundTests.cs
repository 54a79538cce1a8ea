/*
 * Checks the game's clips as raw samples, for level, quiet ends and loop length, and then checks
 * that the stored sound and music switches decide whether a clip reaches the audio history.
 */
namespace Schoolyard.Game.Tests;

public sealed class SoundTests
{
    /// <summary>
    /// One case per library name, so a clip added to the library is tested without a change here.
    /// </summary>
    public static TheoryData<string> ClipNames => new(SoundLibrary.Names);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClipIsAudibleUnclippedAndStartsAndEndsQuietly(string name)
    {
        var clip = GameSetup.CreateAssets().Get<AudioClip>(name);

        Assert.NotNull(clip);
        var s = clip.Samples;
        Assert.NotEmpty(s);
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        var peak = s.Max(Math.Abs);
        // The lower bound keeps a clip audible, and the upper one leaves room below full scale,
        // which is 1.
        Assert.InRange(peak, 0.1f, 0.9f);
        // Starting or ending far from zero would be heard as a click.
        Assert.InRange(Math.Abs(s[0]), 0f, 0.02f);
        Assert.InRange(Math.Abs(s[^1]), 0f, 0.02f);
        if (!SoundLibrary.LoopNames.Contains(name)) return;
        Assert.InRange(clip.Length, 8f, 16f);
        // Repeating, the last sample runs into the first: no jump there that the music itself does not make.
        Assert.InRange(Math.Abs(s[^1] - s[0]), 0f, 0.02f);
    }

    [Theory]
    [InlineData("Sound", null, true)] // never written: the switch reads as on
    [InlineData("Sound", 1, true)]
    [InlineData("Sound", 0, false)]
    [InlineData("Sound", 2, false)]
    [InlineData("Music", 1, true)]
    [InlineData("Music", 0, false)]
    public void SoundsPlayOnlyWhileTheirSwitchReadsOne(string key, int? stored, bool plays)
    {
        var prefs = new MemoryPreferenceStore();
        // A null row leaves the key unwritten, which differs from storing 0: unwritten reads as
        // on, while a stored value other than 1, even 2, reads as off.
        if (stored is { } v) prefs.SetInt(key, v);
        using var game = new GameHost(prefs);
        // The manager is built by hand with its two sources, so no scene's own music gets into the
        // history.
        var manager = new SceneObject("Sound");
        var sound = manager.AddComponent<SoundManager>();
        sound.Source = SceneObject.Create("Effects", manager.Transform).AddComponent<AudioSource>();
        sound.MainSource = SceneObject.Create("Music", manager.Transform).AddComponent<AudioSource>();
        game.Build(manager);
        var clip = game.Runtime.Assets.Get<AudioClip>(key == "Sound" ? "Click" : "MainMusic");

        if (key == "Sound") SoundManager.PlayEffectIfSoundOn(clip);
        else SoundManager.PlayMusicIfMusicOn(clip);

        Assert.Equal(plays, game.Audio.History.Any(h => h.Clip == clip));
    }
}
