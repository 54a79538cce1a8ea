namespace Schoolyard.Game;

/// <summary>The one owner of the game's sound: the shared clips, an effects source and a music source, kept across scenes.</summary>
public sealed class SoundManager : Component
{
    public static SoundManager? Instance { get; private set; }

    public AudioClip MainMusic = null!;
    public AudioClip GameplayMusic = null!;
    public AudioClip Click = null!;
    public AudioClip LevelFailed = null!;
    public AudioClip LevelComplete = null!;
    public AudioClip Reward = null!;
    public AudioClip Type = null!;
    public AudioClip ColorSpill = null!;
    public AudioClip Hit = null!;
    public AudioClip Checkpoint = null!;
    public AudioClip Warning = null!;
    public AudioClip Watching = null!;
    public AudioClip GlassBreak = null!;
    public AudioClip SlingThrow = null!;
    public AudioClip RaceMusic = null!;
    public AudioClip RaceCount = null!;
    public AudioClip RaceGo = null!;

    /// <summary>Effects: each new effect cuts off the one before.</summary>
    public AudioSource Source = null!;

    /// <summary>Music: each new piece replaces the one playing.</summary>
    public AudioSource MainSource = null!;

    public override void OnCreate()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    public override void OnStart() => SceneObject.DontDestroyOnLoad();

    /// <summary>Plays an effect when a sound manager is live and the Sound switch reads 1.</summary>
    public static void PlayEffectIfSoundOn(AudioClip? clip)
    {
        if (!Instance.IsAlive() || Prefs.GetInt(GameConstants.Sound, 1) != 1) return;
        Instance.PlayEffect(clip);
    }

    /// <summary>Starts music when a sound manager is live and the Music switch reads 1.</summary>
    public static void PlayMusicIfMusicOn(AudioClip? clip)
    {
        if (!Instance.IsAlive() || Prefs.GetInt(GameConstants.Music, 1) != 1) return;
        Instance.PlayMusic(clip);
    }

    public void PlayEffect(AudioClip? clip)
    {
        Source.Clip = clip;
        Source.Play();
    }

    public void PlayMusic(AudioClip? clip)
    {
        MainSource.Clip = clip;
        MainSource.Play();
    }
}
