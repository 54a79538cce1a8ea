namespace Schoolyard.Game;

/// <summary>
/// The voices the clips are played on. Each adds one note into a buffer at a start time in seconds; partials above
/// the clip's Nyquist limit are left out so nothing aliases.
/// </summary>
internal static class Instruments
{
    private static readonly double[] HornFalloff = Enumerable.Range(0, 11).Select(k => k == 0 ? 0 : 1 / Math.Pow(k, 1.2)).ToArray();

    private static bool Audible(double hz, int rate) => hz < rate * 0.45;

    /// <summary>A warm electric piano: a soft fundamental that rings, brighter overtones that fade fast, a chorused twin and a short tine.</summary>
    public static void ElectricPiano(float[] buf, int rate, double start, double hold, double midi, double velocity)
    {
        var f = Synth.Hz(midi);
        var env = new NoteEnvelope(rate, 0.006, 10, 1, hold, 0.3);
        Span<Oscillator> partials =
        [
            new(f, rate, 0.6, 1.6), new(f * 1.003, rate, 0.35, 1.4), new(2 * f, rate, 0.3, 0.45),
            new(3 * f, rate, 0.12, 0.2), new(Audible(7 * f, rate) ? 7 * f : 0, rate, 0.1, 0.03),
        ];
        var i0 = Synth.Index(start, rate);
        for (var j = 0; j < env.Length; j++)
        {
            var y = 0.0;
            for (var p = 0; p < partials.Length; p++) y += partials[p].Next();
            Synth.Add(buf, i0 + j, velocity * env.Next() * y);
        }
    }

    /// <summary>A mellow marimba: a sine with a short woody overtone, left to ring out.</summary>
    public static void Marimba(float[] buf, int rate, double start, double midi, double velocity)
    {
        const double length = 1.0;
        var f = Synth.Hz(midi);
        Span<Oscillator> partials =
        [
            new(f, rate, 1, 0.32),
            new(Audible(4 * f, rate) ? 4 * f : 0, rate, 0.3, 0.05),
            new(Audible(9.9 * f, rate) ? 9.9 * f : 0, rate, 0.08, 0.015),
        ];
        var i0 = Synth.Index(start, rate);
        var n = (int)(length * rate);
        for (var j = 0; j < n; j++)
        {
            var y = partials[0].Next() + partials[1].Next() + partials[2].Next();
            Synth.Add(buf, i0 + j, velocity * Synth.Edges(j / (double)rate, 0.003, length) * y);
        }
    }

    /// <summary>A round bass: sine with two soft harmonics, gently saturated.</summary>
    public static void RoundBass(float[] buf, int rate, double start, double hold, double midi, double velocity)
    {
        var osc = new Oscillator(Synth.Hz(midi), rate);
        var env = new NoteEnvelope(rate, 0.012, 0.6, 0.55, hold, 0.08);
        var i0 = Synth.Index(start, rate);
        var norm = 1 / Math.Tanh(1.2);
        for (var j = 0; j < env.Length; j++)
        {
            double s = osc.Sin, c = osc.Cos;
            osc.Step();
            var y = s + 0.3 * (2 * s * c) + 0.1 * s * (3 - 4 * s * s);
            Synth.Add(buf, i0 + j, velocity * env.Next() * Math.Tanh(1.2 * y) * norm);
        }
    }

    /// <summary>
    /// A voice built from harmonics whose upper ones fade faster than the fundamental, as a plucked string darkens;
    /// <paramref name="odd"/> leaves out the even ones for a hollow, square-ish tone.
    /// </summary>
    public static void Pluck(float[] buf, int rate, double start, double hold, double freq, double velocity,
        double brightnessDecay, double decay = 0.3, double sustain = 0.3, bool odd = false, int harmonics = 8)
    {
        var top = 0;
        while (top < harmonics && Audible((top + 1) * freq, rate)) top++;
        var osc = new Oscillator(freq, rate);
        var env = new NoteEnvelope(rate, 0.003, decay, sustain, hold, 0.06);
        var darken = Math.Exp(-brightnessDecay / rate);
        var fade = 1.0;
        var i0 = Synth.Index(start, rate);
        for (var j = 0; j < env.Length; j++)
        {
            // sin(kx) = 2cos(x)sin((k-1)x) - sin((k-2)x); partial k fades as fade^(k-1).
            var twoCos = 2 * osc.Cos;
            double previous = 0, current = osc.Sin, weight = 1, y = 0;
            for (var k = 1; k <= top; k++)
            {
                if (!odd || k % 2 == 1) y += weight / k * current;
                (previous, current) = (current, twoCos * current - previous);
                weight *= fade;
            }
            osc.Step();
            fade *= darken;
            Synth.Add(buf, i0 + j, velocity * env.Next() * y);
        }
    }

    /// <summary>A soft horn whose brightness swells and falls with each note ("wah"), with a late vibrato and an optional droop.</summary>
    public static void Horn(float[] buf, int rate, double start, double hold, double midi, double velocity, double droopSemitones = 0)
    {
        const double release = 0.12;
        const int harmonics = 10;
        var env = new NoteEnvelope(rate, 0.04, 0.5, 0.8, hold, release);
        var i0 = Synth.Index(start, rate);
        var phase = 0.0;
        for (var j = 0; j < env.Length; j++)
        {
            var t = j / (double)rate;
            var late = Synth.Smooth((t - 0.25) / 0.3);
            var pitch = midi - droopSemitones * Synth.Smooth(t / Math.Max(hold, 0.01)) + 0.18 * late * Math.Sin(Synth.Tau * 5.2 * t);
            var f = Synth.Hz(pitch);
            var bright = 0.25 + 0.75 * Math.Sqrt(Math.Sin(Math.PI * Math.Min(1.0, t / (hold + release))));
            phase += f / rate;
            var x = Synth.Tau * phase;
            var twoCos = 2 * Math.Cos(x);
            double previous = 0, current = Math.Sin(x), weight = 1, y = 0;
            for (var k = 1; k <= harmonics && Audible(k * f, rate); k++)
            {
                y += weight * HornFalloff[k] * current;
                (previous, current) = (current, twoCos * current - previous);
                weight *= bright;
            }
            Synth.Add(buf, i0 + j, velocity * env.Next() * y);
        }
    }

    /// <summary>A glockenspiel-like bell: inharmonic partials, the high ones dying first.</summary>
    public static void Bell(float[] buf, int rate, double start, double freq, double velocity, double decay)
    {
        ReadOnlySpan<double> ratios = [1.0, 2.0, 2.76, 5.4, 8.93];
        ReadOnlySpan<double> levels = [1.0, 0.25, 0.4, 0.15, 0.06];
        Span<Oscillator> partials = stackalloc Oscillator[ratios.Length];
        for (var p = 0; p < ratios.Length; p++)
        {
            var hz = ratios[p] * freq;
            partials[p] = new Oscillator(Audible(hz, rate) ? hz : 0, rate, Audible(hz, rate) ? levels[p] : 0, decay / (1 + 0.5 * ratios[p]));
        }
        var length = decay * 5;
        var i0 = Synth.Index(start, rate);
        var n = (int)(length * rate);
        for (var j = 0; j < n; j++)
        {
            var y = 0.0;
            for (var p = 0; p < partials.Length; p++) y += partials[p].Next();
            Synth.Add(buf, i0 + j, velocity * Synth.Edges(j / (double)rate, 0.002, length) * y);
        }
    }

    /// <summary>A round kick: a sine that falls in pitch, with a soft click at its front.</summary>
    public static void Kick(float[] buf, int rate, double start, double velocity, uint seed)
    {
        const double length = 0.32;
        var noise = new Noise(seed);
        var i0 = Synth.Index(start, rate);
        var n = (int)(length * rate);
        var phase = 0.0;
        for (var j = 0; j < n; j++)
        {
            var t = j / (double)rate;
            phase += (48 + 110 * Math.Exp(-t / 0.035)) / rate;
            var body = Math.Sin(Synth.Tau * phase) * Synth.Strike(t, 0.001, 0.16, length);
            var click = t < 0.02 ? 0.12 * noise.Next() * Synth.Strike(t, 0.0005, 0.004, 0.02) : 0;
            Synth.Add(buf, i0 + j, velocity * (body + click));
        }
    }

    /// <summary>A snare: band-passed noise over a short drum tone; a low <paramref name="snap"/> gives a softer, brushed hit.</summary>
    public static void Snare(float[] buf, int rate, double start, double velocity, double snap, uint seed)
    {
        const double length = 0.28;
        NoiseHit(buf, rate, start, length, seed, 2200, 0.7, (filter, t) =>
        {
            var rattle = (filter.Band + 0.4 * filter.High) * Synth.Strike(t, 0.002, 0.05 + 0.05 * snap, length);
            var tone = Math.Sin(Synth.Tau * 190 * t) * Synth.Strike(t, 0.001, 0.04, length);
            return velocity * (snap * rattle + 0.5 * tone);
        });
    }

    /// <summary>A hi-hat: high-passed noise; a longer decay opens it.</summary>
    public static void HiHat(float[] buf, int rate, double start, double velocity, double decay, uint seed)
    {
        var length = Math.Min(decay * 6, 0.4);
        NoiseHit(buf, rate, start, length, seed, 7000, 0.8, (filter, t) => velocity * filter.High * Synth.Strike(t, 0.001, decay, length));
    }

    /// <summary>A shaker: band-passed noise that swells in and falls away quickly.</summary>
    public static void Shaker(float[] buf, int rate, double start, double velocity, uint seed)
    {
        const double length = 0.16;
        NoiseHit(buf, rate, start, length, seed, 5500, 1.2, (filter, t) => velocity * filter.Band * Synth.Strike(t, 0.012, 0.035, length));
    }

    // The noise drums differ only in their filter and in how they shape its output over time.
    private static void NoiseHit(float[] buf, int rate, double start, double length, uint seed, double cutoff, double resonance,
        Func<Filter, double, double> sample)
    {
        var noise = new Noise(seed);
        var filter = new Filter();
        var i0 = Synth.Index(start, rate);
        var n = (int)(length * rate);
        for (var j = 0; j < n; j++)
        {
            var t = j / (double)rate;
            filter.Process(noise.Next(), cutoff, resonance, rate);
            Synth.Add(buf, i0 + j, sample(filter, t));
        }
    }
}
