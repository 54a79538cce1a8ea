using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Plays the game's clips on the sound card. Each clip becomes a raylib sound once; each source plays one clip
/// at a time, a looping one as a stream. With no sound card it says so once and behaves as the silent device,
/// and raylib's audio is never touched again.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    // Frames per streamed block: about 90 ms at 44.1 kHz, two blocks queued, enough to ride out a slow frame.
    private const int StreamBlockFrames = 4096;

    private readonly SilentAudioDevice? silent;
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, IVoice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> finished = new();
    private bool disposed;
    private AudioClip? lastLogged;

    private RaylibAudioDevice(bool ready)
    {
        if (!ready) silent = new SilentAudioDevice();
    }

    /// <summary>Opens the sound card; call once, after the window is open.</summary>
    public static RaylibAudioDevice Open()
    {
        AlsaQuiet.Apply();
        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady())
        {
            Log.Warning("no audio device: the game runs silent");
            return new RaylibAudioDevice(ready: false);
        }
        Rl.SetAudioStreamBufferSizeDefault(StreamBlockFrames);
        return new RaylibAudioDevice(ready: true);
    }

    public bool IsAvailable => silent is null && !disposed;

    public void Play(AudioSource source, AudioClip clip)
    {
        // What was played goes in the log file, a run of one clip (the typewriter's clicks) once.
        if (clip != lastLogged) Log.Debug($"sound: {clip.Name}");
        lastLogged = clip;
        if (silent is not null || disposed)
        {
            silent?.Play(source, clip);
            return;
        }
        Stop(source);
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0) return;
        var volume = Volume(source);
        voices[source] = source.Loop
            ? new LoopVoice(clip, volume, StreamBlockFrames)
            : new SoundVoice(SoundOf(clip), volume);
    }

    public void Stop(AudioSource source)
    {
        if (silent is not null)
        {
            silent.Stop(source);
            return;
        }
        if (voices.Remove(source, out var voice)) voice.Dispose();
    }

    public bool IsPlaying(AudioSource source)
    {
        if (silent is not null) return silent.IsPlaying(source);
        return voices.TryGetValue(source, out var voice) && voice.IsPlaying;
    }

    public void Update()
    {
        if (silent is not null || disposed) return;
        foreach (var (source, voice) in voices)
        {
            voice.Update(Volume(source));
            if (voice is SoundVoice && !voice.IsPlaying) finished.Add(source);
        }
        foreach (var source in finished) Stop(source);
        finished.Clear();
    }

    private static float Volume(AudioSource source) => source.EffectiveVolume;

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        fixed (float* samples = clip.Samples)
        {
            // raylib converts and copies the samples into its own buffer, so pinning for the call is enough.
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            sound = Rl.LoadSoundFromWave(wave);
        }
        sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (silent is not null) return;
        foreach (var voice in voices.Values) voice.Dispose();
        voices.Clear();
        foreach (var sound in sounds.Values) Rl.UnloadSound(sound);
        sounds.Clear();
        Rl.CloseAudioDevice();
    }
}
