namespace Schoolyard.Game;

/// <summary>The small toolkit the game's sounds are made with: pitches, envelopes and finishing a clip.</summary>
internal static class Synth
{
    public const double Tau = Math.PI * 2.0;

    public static double Hz(double midiNote) => 440.0 * Math.Pow(2.0, (midiNote - 69.0) / 12.0);

    public static float[] Silence(double seconds, int rate) => new float[(int)Math.Ceiling(seconds * rate)];

    public static int Index(double seconds, int rate) => (int)Math.Round(seconds * rate);

    public static void Add(float[] buffer, int index, double value)
    {
        if ((uint)index < (uint)buffer.Length) buffer[index] += (float)value;
    }

    public static double Smooth(double x) => x <= 0 ? 0 : x >= 1 ? 1 : x * x * (3 - 2 * x);

    /// <summary>A struck sound: a smooth rise, an exponential decay, and a short fade to zero at its end.</summary>
    public static double Strike(double t, double attack, double decay, double length)
    {
        if (t <= 0 || t >= length) return 0;
        var v = t < attack ? Smooth(t / attack) : Math.Exp(-(t - attack) / decay);
        var fade = Math.Min(0.02, length * 0.25);
        var tail = length - t;
        return tail < fade ? v * Smooth(tail / fade) : v;
    }

    /// <summary>The front and back of a struck sound whose decay comes from elsewhere: a smooth rise and a short fade to zero.</summary>
    public static double Edges(double t, double attack, double length)
    {
        if (t <= 0 || t >= length) return 0;
        var fade = Math.Min(0.02, length * 0.25);
        return Smooth(t / attack) * Smooth((length - t) / fade);
    }

    /// <summary>Scales the clip to the given peak and makes both of its ends silent.</summary>
    public static float[] Finish(float[] buffer, int rate, float peak)
    {
        var gain = Gain(buffer, peak);
        var fadeIn = Math.Max(1, rate / 1000);
        var fadeOut = Math.Max(1, rate / 200);
        for (var i = 0; i < buffer.Length; i++)
        {
            var edge = 1.0;
            if (i < fadeIn) edge = Smooth(i / (double)fadeIn);
            var fromEnd = buffer.Length - 1 - i;
            if (fromEnd < fadeOut) edge = Math.Min(edge, Smooth(fromEnd / (double)fadeOut));
            buffer[i] = (float)(buffer[i] * gain * edge);
        }
        return buffer;
    }

    /// <summary>
    /// Folds what rings on past the loop's end back onto its start, as the listener hears it when the loop repeats,
    /// then scales it to the given peak. A gentle saturation first rounds off the few peaks where kick, bass and chord
    /// meet, so they do not set the level of the whole loop. No fades: they would dip the sound where the loop joins.
    /// </summary>
    public static float[] FinishLoop(float[] buffer, int loopLength, float peak)
    {
        const double drive = 1.6;
        var loop = new float[loopLength];
        for (var i = 0; i < buffer.Length; i++) loop[i % loopLength] += buffer[i];
        var unit = Gain(loop, 1f);
        for (var i = 0; i < loop.Length; i++) loop[i] = (float)Math.Tanh(drive * loop[i] * unit);
        var gain = Gain(loop, peak);
        for (var i = 0; i < loop.Length; i++) loop[i] *= gain;
        return loop;
    }

    private static float Gain(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer) max = Math.Max(max, Math.Abs(s));
        return max > 0 ? peak / max : 0f;
    }
}
