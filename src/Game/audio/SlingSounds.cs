namespace Schoolyard.Game;

/// <summary>The fairground sling's sounds: the band letting go of a ball, and a pane of glass bursting.</summary>
internal static class SlingSounds
{
    public const int Rate = SoundEffects.Rate;

    /// <summary>A pane shattering: a sharp crack, then a shower of tinkling pieces thinning out as they land.</summary>
    public static float[] GlassBreak()
    {
        var buf = Synth.Silence(1.1, Rate);
        var noise = new Noise(53);
        var filter = new Filter();
        for (var j = 0; j < buf.Length; j++)
        {
            var t = j / (double)Rate;
            filter.Process(noise.Next(), 5200, 0.9, Rate);
            var crack = (filter.High * 1.2 + filter.Band) * Synth.Strike(t, 0.0006, 0.03, 0.25);
            var body = 0.35 * Math.Sin(Synth.Tau * (180 + 260 * Math.Exp(-t / 0.01)) * t) * Synth.Strike(t, 0.0005, 0.02, 0.08);
            buf[j] += (float)(crack + body);
        }
        // The pieces: short inharmonic pings, many at first and ever fewer and softer.
        var pick = new Noise(59);
        for (var i = 0; i < 34; i++)
        {
            var u = (pick.Next() + 1) / 2;
            var at = 0.01 + 0.85 * u * u;
            var hz = 2600 + 3400 * (pick.Next() + 1) / 2;
            Instruments.Bell(buf, Rate, at, hz, 0.22 * (1 - at), 0.025 + 0.02 * (pick.Next() + 1) / 2);
        }
        return Synth.Finish(buf, Rate, 0.75f);
    }

    /// <summary>The sling letting go: a rubber band's twang dropping in pitch over a short rush of air.</summary>
    public static float[] Throw()
    {
        var buf = Synth.Silence(0.35, Rate);
        var noise = new Noise(61);
        var filter = new Filter();
        var phase = 0.0;
        for (var j = 0; j < buf.Length; j++)
        {
            var t = j / (double)Rate;
            phase += (140 + 220 * Math.Exp(-t / 0.03)) / Rate;
            var twang = Math.Sin(Synth.Tau * phase) * Synth.Strike(t, 0.001, 0.05, 0.2);
            filter.Process(noise.Next(), 900 + 2600 * Math.Exp(-t / 0.08), 1.4, Rate);
            var rush = 0.7 * filter.Band * Synth.Strike(t, 0.02, 0.07, 0.35);
            buf[j] += (float)(twang * 0.8 + rush);
        }
        return Synth.Finish(buf, Rate, 0.5f);
    }
}
