namespace Schoolyard.Game;

/// <summary>
/// A held note's loudness, sample by sample: a smooth rise, an exponential fall toward the sustain level and, after
/// the hold, a fall to exactly zero over the release, so no note starts or stops with a click.
/// </summary>
internal struct NoteEnvelope
{
    private readonly int attack;
    private readonly int hold;
    private readonly int release;
    private readonly double sustain;
    private readonly double fade;
    private double decay;
    private double atHold;
    private int n;

    public NoteEnvelope(int rate, double attack, double decay, double sustain, double hold, double release)
    {
        this.attack = Math.Max(1, (int)(attack * rate));
        this.hold = Math.Max(this.attack, (int)(hold * rate));
        this.release = Math.Max(1, (int)(release * rate));
        this.sustain = sustain;
        fade = Math.Exp(-1 / (decay * rate));
        this.decay = 1;
        atHold = 0;
        n = 0;
    }

    public readonly int Length => hold + release;

    public double Next()
    {
        double v;
        if (n < attack) v = Synth.Smooth(n / (double)attack);
        else if (n < hold)
        {
            v = sustain + (1 - sustain) * decay;
            decay *= fade;
        }
        else
        {
            if (n == hold) atHold = sustain + (1 - sustain) * decay;
            var r = 1 - (n - hold) / (double)release;
            v = r <= 0 ? 0 : atHold * r * r;
        }
        n++;
        return v;
    }
}
