namespace Schoolyard.Gameplay.Bench;

/// <summary>Per-frame times of one row, in milliseconds.</summary>
internal sealed class FrameTimes
{
    private readonly List<double> ms = new();

    public void Add(double milliseconds) => ms.Add(milliseconds);

    public int Count => ms.Count;

    public double Median => Percentile(0.5);

    public double P95 => Percentile(0.95);

    private double Percentile(double q)
    {
        if (ms.Count == 0) return double.NaN;
        var sorted = ms.Order().ToList();
        // Nearest rank: a frame that really happened, not a blend of two.
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
