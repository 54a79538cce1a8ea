namespace Schoolyard.Engine;

/// <summary>Plays one clip at a time through the audio device.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public float Volume = 1f;
    public bool PlayOnStart;

    /// <summary>Which of the player's volumes scales this source: music or effects.</summary>
    public AudioGroup Group = AudioGroup.Effects;

    private Runtime? Host => SceneObject?.Runtime ?? Runtime.Current;
    private IAudioDevice? Device => Host?.Audio;

    /// <summary>The volume to play at: the source's own times the player's master and group volumes.</summary>
    public float EffectiveVolume => MathUtil.Clamp01(float.IsNaN(Volume) ? 0f : Volume) * (Host?.Mix.Gain(Group) ?? 1f);

    public bool IsPlaying => Device?.IsPlaying(this) ?? false;

    public override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    /// <summary>Plays <see cref="Clip"/> from its beginning, cutting off what this source was playing.</summary>
    public void Play()
    {
        if (Clip is null) return;
        Device?.Play(this, Clip);
    }

    public void PlayOneShot(AudioClip clip)
    {
        Clip = clip;
        Play();
    }

    public void Stop() => Device?.Stop(this);

    public override void OnDestroy() => Stop();
}
