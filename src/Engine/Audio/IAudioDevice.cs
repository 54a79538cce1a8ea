namespace Schoolyard.Engine;

/// <summary>Plays clips for audio sources; one clip at a time per source.</summary>
public interface IAudioDevice
{
    /// <summary>False when no sound card opened: everything then plays silently.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts the clip from its beginning on this source, replacing whatever the source played.</summary>
    void Play(AudioSource source, AudioClip clip);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);

    /// <summary>Called once a frame: streams looping clips and applies volume changes.</summary>
    void Update();
}
