namespace Schoolyard.Engine;

/// <summary>The device used with no sound card and headless: it keeps time so "is playing" still answers truly.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioSource, (AudioClip Clip, DateTime Started)> playing = new();

    public bool IsAvailable => false;

    /// <summary>Every clip started, in order; tests read what would have been heard.</summary>
    public List<(AudioSource Source, AudioClip Clip)> History { get; } = new();

    public void Play(AudioSource source, AudioClip clip)
    {
        playing[source] = (clip, DateTime.UtcNow);
        History.Add((source, clip));
    }

    public void Stop(AudioSource source) => playing.Remove(source);

    public bool IsPlaying(AudioSource source)
    {
        if (!playing.TryGetValue(source, out var p)) return false;
        return source.Loop || (DateTime.UtcNow - p.Started).TotalSeconds < p.Clip.Length;
    }

    public void Update() { }
}
