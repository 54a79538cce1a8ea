namespace Schoolyard.Game;

/// <summary>A state-variable filter (trapezoidal form): stays stable while its cutoff sweeps, as a splash needs.</summary>
internal struct Filter
{
    private double ic1;
    private double ic2;
    private double lastCutoff;
    private double g;

    public double Low { get; private set; }
    public double Band { get; private set; }
    public double High { get; private set; }

    /// <summary>Filters one sample at the given cutoff (Hz) and resonance (Q, 0.5 gentle .. 10 ringing).</summary>
    public void Process(double input, double cutoff, double q, int rate)
    {
        // Most filters hold one cutoff: the tangent is worked out again only when it moves.
        if (cutoff != lastCutoff || g == 0)
        {
            g = Math.Tan(Math.PI * Math.Min(cutoff, rate * 0.45) / rate);
            lastCutoff = cutoff;
        }
        var k = 1.0 / q;
        var a1 = 1.0 / (1.0 + g * (g + k));
        var a2 = g * a1;
        var a3 = g * a2;
        var v3 = input - ic2;
        var v1 = a1 * ic1 + a2 * v3;
        var v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        Low = v2;
        Band = v1;
        High = input - k * v1 - v2;
    }
}
