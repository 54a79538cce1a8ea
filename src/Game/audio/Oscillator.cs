namespace Schoolyard.Game;

/// <summary>
/// A sine partial that advances by rotating a phasor and fades by a fixed factor each sample, so the inner loops of
/// the instruments need no sin or exp call; over a few seconds the rounding drift is far below hearing.
/// </summary>
internal struct Oscillator
{
    private readonly double cosStep;
    private readonly double sinStep;
    private readonly double fade;
    private double re;
    private double im;
    private double level;

    public Oscillator(double hz, int rate, double level = 1, double decaySeconds = double.PositiveInfinity)
    {
        var w = Synth.Tau * hz / rate;
        cosStep = Math.Cos(w);
        sinStep = Math.Sin(w);
        fade = double.IsPositiveInfinity(decaySeconds) ? 1 : Math.Exp(-1 / (decaySeconds * rate));
        re = 1;
        im = 0;
        this.level = level;
    }

    /// <summary>The sine of the current phase; <see cref="Cos"/> is its cosine, for building harmonics from it.</summary>
    public readonly double Sin => im;
    public readonly double Cos => re;
    public readonly double Level => level;

    /// <summary>The current value (sine times level), then one step on.</summary>
    public double Next()
    {
        var v = im * level;
        Step();
        return v;
    }

    public void Step()
    {
        (re, im) = (re * cosStep - im * sinStep, re * sinStep + im * cosStep);
        level *= fade;
    }
}
