namespace Schoolyard.Engine;

/// <summary>A mono sound held as samples in -1..1; the game makes its clips in code.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(float[] samples, int sampleRate = 44100)
    {
        Samples = samples;
        SampleRate = sampleRate;
    }

    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
}
