namespace Schoolyard.Game;

/// <summary>The game's short effects, made at 44.1 kHz; each is scaled to its own loudness so a click stays a click.</summary>
internal static class SoundEffects
{
    public const int Rate = 44100;

    /// <summary>A soft bubble pop: a quick upward chirp with a faint tick at its front.</summary>
    public static float[] Click()
    {
        var buf = Synth.Silence(0.08, Rate);
        var noise = new Noise(11);
        var phase = 0.0;
        for (var j = 0; j < buf.Length; j++)
        {
            var t = j / (double)Rate;
            phase += (520 + 680 * Synth.Smooth(t / 0.03)) / Rate;
            var pop = Math.Sin(Synth.Tau * phase) * Synth.Strike(t, 0.0015, 0.014, 0.08);
            var tick = 0.25 * noise.Next() * Synth.Strike(t, 0.0003, 0.0015, 0.008);
            buf[j] += (float)(pop + tick);
        }
        return Synth.Finish(buf, Rate, 0.45f);
    }

    /// <summary>A typewriter tick: a bright clack over a tiny thump, short enough to repeat per letter.</summary>
    public static float[] Type()
    {
        var buf = Synth.Silence(0.05, Rate);
        var noise = new Noise(23);
        var filter = new Filter();
        for (var j = 0; j < buf.Length; j++)
        {
            var t = j / (double)Rate;
            filter.Process(noise.Next(), 3200, 4, Rate);
            var clack = (filter.Band * 1.5 + 0.3 * filter.High) * Synth.Strike(t, 0.0003, 0.005, 0.05);
            var thump = 0.5 * Math.Sin(Synth.Tau * 240 * t) * Synth.Strike(t, 0.0008, 0.007, 0.05);
            buf[j] += (float)(clack + thump);
        }
        return Synth.Finish(buf, Rate, 0.32f);
    }

    /// <summary>A cheerful rising jingle: a C major arpeggio up to a bright held chord with a sparkle on top.</summary>
    public static float[] LevelComplete()
    {
        var buf = Synth.Silence(2.0, Rate);
        int[] run = [72, 76, 79, 84];
        for (var i = 0; i < run.Length; i++)
        {
            Instruments.Pluck(buf, Rate, i * 0.11, 0.1, Synth.Hz(run[i]), 0.5, 6, odd: true);
            Instruments.Bell(buf, Rate, i * 0.11, Synth.Hz(run[i] + 12), 0.12, 0.2);
        }
        const double chordAt = 0.46;
        foreach (var note in (int[])[72, 76, 79, 84])
            Instruments.Pluck(buf, Rate, chordAt, 0.85, Synth.Hz(note), 0.3, 3, decay: 0.6, sustain: 0.45, odd: true);
        Instruments.RoundBass(buf, Rate, chordAt, 0.8, 48, 0.45);
        Instruments.Bell(buf, Rate, chordAt + 0.05, Synth.Hz(96), 0.25, 0.25);
        Instruments.Bell(buf, Rate, chordAt + 0.17, Synth.Hz(100), 0.18, 0.22);
        Instruments.Kick(buf, Rate, chordAt, 0.5, 5);
        Instruments.Snare(buf, Rate, chordAt, 0.14, 1.0, 6);
        return Synth.Finish(buf, Rate, 0.8f);
    }

    /// <summary>A gentle "aww": four horn notes stepping down, the last one held, wobbling and drooping.</summary>
    public static float[] LevelFailed()
    {
        var buf = Synth.Silence(2.2, Rate);
        int[] steps = [67, 66, 65];
        for (var i = 0; i < steps.Length; i++) Instruments.Horn(buf, Rate, i * 0.32, 0.26, steps[i], 0.5);
        Instruments.Horn(buf, Rate, 0.96, 0.95, 64, 0.55, droopSemitones: 0.8);
        Instruments.RoundBass(buf, Rate, 0.96, 0.45, 40, 0.3);
        return Synth.Finish(buf, Rate, 0.55f);
    }

    /// <summary>A coin: two quick rising notes, then a few high sparkles falling away.</summary>
    public static float[] Reward()
    {
        var buf = Synth.Silence(1.0, Rate);
        Instruments.Pluck(buf, Rate, 0.0, 0.07, Synth.Hz(83), 0.45, 4, odd: true, harmonics: 5);
        Instruments.Pluck(buf, Rate, 0.075, 0.45, Synth.Hz(88), 0.5, 3, decay: 0.25, sustain: 0.2, odd: true, harmonics: 5);
        int[] sparkles = [100, 103, 107, 105, 108, 112];
        for (var i = 0; i < sparkles.Length; i++)
            Instruments.Bell(buf, Rate, 0.13 + i * 0.055, Synth.Hz(sparkles[i]), 0.16 * (1 - i * 0.12), 0.08);
        return Synth.Finish(buf, Rate, 0.7f);
    }

    /// <summary>A paint splash: a burst of noise whose band sweeps down, a soft blob and a few droplets.</summary>
    public static float[] ColorSpill()
    {
        var buf = Synth.Silence(0.7, Rate);
        var noise = new Noise(37);
        var filter = new Filter();
        for (var j = 0; j < buf.Length; j++)
        {
            var t = j / (double)Rate;
            var cutoff = 450 + 2300 * Math.Exp(-t / 0.09);
            filter.Process(noise.Next(), cutoff, 1.6, Rate);
            var splash = filter.Band * Synth.Strike(t, 0.004, 0.11, 0.55);
            var blob = 0.6 * Math.Sin(Synth.Tau * (90 + 110 * Math.Exp(-t / 0.03)) * t) * Synth.Strike(t, 0.003, 0.05, 0.2);
            buf[j] += (float)(splash * 1.4 + blob);
        }
        double[] drops = [0.07, 0.14, 0.23, 0.31];
        for (var d = 0; d < drops.Length; d++) Droplet(buf, drops[d], 520 + d * 140, 0.35 * (1 - d * 0.18));
        return Synth.Finish(buf, Rate, 0.7f);
    }

    private static void Droplet(float[] buf, double start, double baseHz, double velocity)
    {
        const double length = 0.07;
        var i0 = Synth.Index(start, Rate);
        var phase = 0.0;
        for (var j = 0; j < (int)(length * Rate); j++)
        {
            var t = j / (double)Rate;
            phase += baseHz * (1 + 1.3 * Synth.Smooth(t / 0.04)) / Rate;
            Synth.Add(buf, i0 + j, velocity * Math.Sin(Synth.Tau * phase) * Synth.Strike(t, 0.002, 0.02, length));
        }
    }

    /// <summary>A punchy thud: a deep falling body, a short smack of noise, pushed a little into saturation.</summary>
    public static float[] Hit()
    {
        var buf = Synth.Silence(0.38, Rate);
        var noise = new Noise(41);
        var filter = new Filter();
        var phase = 0.0;
        for (var j = 0; j < buf.Length; j++)
        {
            var t = j / (double)Rate;
            phase += (45 + 120 * Math.Exp(-t / 0.04)) / Rate;
            var body = Math.Sin(Synth.Tau * phase) * Synth.Strike(t, 0.001, 0.11, 0.36);
            filter.Process(noise.Next(), 1400, 0.8, Rate);
            var smack = 0.8 * filter.Low * Synth.Strike(t, 0.0005, 0.012, 0.06);
            buf[j] += (float)Math.Tanh(2.2 * (body + smack));
        }
        return Synth.Finish(buf, Rate, 0.85f);
    }

    /// <summary>A bright two-note ding, the second a fifth above the first.</summary>
    public static float[] Checkpoint()
    {
        var buf = Synth.Silence(1.5, Rate);
        Instruments.Bell(buf, Rate, 0.0, Synth.Hz(88), 0.5, 0.24);
        Instruments.Bell(buf, Rate, 0.09, Synth.Hz(95), 0.45, 0.26);
        return Synth.Finish(buf, Rate, 0.7f);
    }

    /// <summary>Two hard blips, the second higher: a short alarm that the teacher is about to look.</summary>
    public static float[] Warning()
    {
        var buf = Synth.Silence(0.45, Rate);
        Instruments.Pluck(buf, Rate, 0.0, 0.09, Synth.Hz(81), 0.55, 5, odd: true, harmonics: 7);
        Instruments.Pluck(buf, Rate, 0.14, 0.16, Synth.Hz(86), 0.6, 4, odd: true, harmonics: 7);
        return Synth.Finish(buf, Rate, 0.6f);
    }

    /// <summary>A low tone sliding down under a buzz: the teacher is watching now, and anyone standing is caught.</summary>
    public static float[] Watching()
    {
        var buf = Synth.Silence(0.7, Rate);
        Instruments.Pluck(buf, Rate, 0.0, 0.22, Synth.Hz(74), 0.55, 3, odd: true, harmonics: 9);
        Instruments.Pluck(buf, Rate, 0.24, 0.34, Synth.Hz(69), 0.6, 3, odd: true, harmonics: 9);
        return Synth.Finish(buf, Rate, 0.6f);
    }

    /// <summary>A count beep of the race's countdown: a short square-ish blip.</summary>
    public static float[] RaceCount()
    {
        var buf = Synth.Silence(0.35, Rate);
        Instruments.Pluck(buf, Rate, 0.0, 0.16, Synth.Hz(72), 0.5, 2, decay: 0.2, sustain: 0.6, odd: true, harmonics: 7);
        return Synth.Finish(buf, Rate, 0.55f);
    }

    /// <summary>"GO!": the count beep an octave up, held longer, with a bell over it.</summary>
    public static float[] RaceGo()
    {
        var buf = Synth.Silence(0.9, Rate);
        Instruments.Pluck(buf, Rate, 0.0, 0.42, Synth.Hz(84), 0.5, 2, decay: 0.3, sustain: 0.6, odd: true, harmonics: 7);
        Instruments.Pluck(buf, Rate, 0.0, 0.42, Synth.Hz(79), 0.3, 3, decay: 0.3, sustain: 0.5, odd: true, harmonics: 5);
        Instruments.Bell(buf, Rate, 0.02, Synth.Hz(96), 0.2, 0.15);
        return Synth.Finish(buf, Rate, 0.65f);
    }
}
