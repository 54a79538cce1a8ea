namespace Schoolyard.Game;

/// <summary>
/// Every sound of the game, synthesised in code the first time a scene asks for it; the game ships no audio files.
/// A clip is made once per process and shared by every asset registry.
/// </summary>
public static class SoundLibrary
{
    private static readonly (string Name, Lazy<AudioClip> Clip)[] Clips =
    [
        ("MainMusic", Make(MusicLoops.Menu, MusicLoops.Rate)),
        ("GameplayMusic", Make(MusicLoops.Gameplay, MusicLoops.Rate)),
        ("Click", Make(SoundEffects.Click, SoundEffects.Rate)),
        ("LevelFailed", Make(SoundEffects.LevelFailed, SoundEffects.Rate)),
        ("LevelComplete", Make(SoundEffects.LevelComplete, SoundEffects.Rate)),
        ("Reward", Make(SoundEffects.Reward, SoundEffects.Rate)),
        ("Type", Make(SoundEffects.Type, SoundEffects.Rate)),
        ("ColorSpill", Make(SoundEffects.ColorSpill, SoundEffects.Rate)),
        ("Hit", Make(SoundEffects.Hit, SoundEffects.Rate)),
        ("Checkpoint", Make(SoundEffects.Checkpoint, SoundEffects.Rate)),
        ("Warning", Make(SoundEffects.Warning, SoundEffects.Rate)),
        ("Watching", Make(SoundEffects.Watching, SoundEffects.Rate)),
        ("GlassBreak", Make(SlingSounds.GlassBreak, SlingSounds.Rate)),
        ("SlingThrow", Make(SlingSounds.Throw, SlingSounds.Rate)),
        ("RaceMusic", Make(MusicLoops.Race, MusicLoops.Rate)),
        ("RaceCount", Make(SoundEffects.RaceCount, SoundEffects.Rate)),
        ("RaceGo", Make(SoundEffects.RaceGo, SoundEffects.Rate)),
    ];

    /// <summary>Music a scene plays from a source of its own (the disco's), so the sound manager does not hold it.</summary>
    private static readonly (string Name, Lazy<AudioClip> Clip)[] SceneMusic =
    [
        ("DiscoMusic", Make(MusicLoops.Disco, MusicLoops.Rate)),
    ];

    /// <summary>The shared clips, each held by the sound manager under its own name; scenes may refer to them too.</summary>
    public static IReadOnlyList<string> Names { get; } = Clips.Select(c => c.Name).ToArray();

    /// <summary>The music only its own scene refers to, each a seamless loop.</summary>
    public static IReadOnlyList<string> SceneMusicNames { get; } = SceneMusic.Select(c => c.Name).ToArray();

    /// <summary>The names of the clips made to repeat without a seam.</summary>
    public static IReadOnlyList<string> LoopNames { get; } = ["MainMusic", "GameplayMusic", "RaceMusic"];

    public static void RegisterAll(AssetRegistry assets)
    {
        foreach (var (name, clip) in Clips.Concat(SceneMusic)) assets.Register(name, () => clip.Value);
    }

    /// <summary>
    /// Starts making every clip's sound on worker threads (over half a second of work in all), so that a program can
    /// do it while nothing else is waiting; something that plays a clip before then simply waits for that one.
    /// </summary>
    public static void PrepareInBackground()
    {
        // Each clip on a worker of its own, so the music, the slowest, does not wait behind the effects.
        foreach (var (_, clip) in Clips.Concat(SceneMusic)) ThreadPool.QueueUserWorkItem(static c => _ = c.Value.Samples, clip, preferLocal: false);
    }

    // The clip itself is made at once and its sound when first played (or prepared): a scene that holds every clip,
    // as the sound manager does, is built without waiting for any of them.
    private static Lazy<AudioClip> Make(Func<float[]> synthesise, int rate) => new(() => new AudioClip(synthesise, rate));
}
