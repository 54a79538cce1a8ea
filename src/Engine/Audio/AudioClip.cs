namespace Schoolyard.Engine;

/// <summary>A mono sound held as samples in -1..1; the game makes its clips in code.</summary>
public sealed class AudioClip : Asset
{
    private readonly Lazy<float[]> samples;

    public AudioClip(float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        this.samples = new Lazy<float[]>(samples);
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose samples are made when first asked for (by whoever asks first; others wait for that one), so a
    /// scene can hold the clip before its sound exists.
    /// </summary>
    public AudioClip(Func<float[]> makeSamples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(makeSamples);
        samples = new Lazy<float[]>(makeSamples, LazyThreadSafetyMode.ExecutionAndPublication);
        SampleRate = sampleRate;
    }

    public float[] Samples => samples.Value;
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
}
