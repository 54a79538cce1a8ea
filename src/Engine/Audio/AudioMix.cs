namespace Schoolyard.Engine;

/// <summary>
/// The player's volumes: a master level and one for each group, each 0..1 as a slider stands. A slider's position
/// is not its loudness: the ear hears gain on a log scale, so a position becomes its square (half way is about
/// -12 dB, which sounds roughly half as loud) and the source's own volume is multiplied by master times group.
/// </summary>
public sealed class AudioMix
{
    private float master = 1f;
    private float music = 1f;
    private float effects = 1f;

    public float Master { get => master; set => master = Level(value); }
    public float Music { get => music; set => music = Level(value); }
    public float Effects { get => effects; set => effects = Level(value); }

    /// <summary>The gain a group's sources are multiplied by.</summary>
    public float Gain(AudioGroup group) => Loudness(master) * Loudness(group == AudioGroup.Music ? music : effects);

    /// <summary>The gain for a slider standing at <paramref name="position"/> (0..1).</summary>
    public static float Loudness(float position)
    {
        var p = Level(position);
        return p * p;
    }

    private static float Level(float v) => float.IsNaN(v) ? 0f : MathUtil.Clamp01(v);
}
