using System.Numerics;

namespace Schoolyard.Engine.Tests.Navigation;

/// <summary>A box obstacle's rectangle on the ground, as the test placed it, for checking paths against it.</summary>
internal readonly record struct Footprint(Vector2 Center, Vector2 Half, float YawDegrees)
{
    private Vector2 AxisX => new(MathF.Cos(YawDegrees * MathUtil.Deg2Rad), -MathF.Sin(YawDegrees * MathUtil.Deg2Rad));
    private Vector2 AxisZ => new(MathF.Sin(YawDegrees * MathUtil.Deg2Rad), MathF.Cos(YawDegrees * MathUtil.Deg2Rad));

    public bool Inside(Vector3 p, float grow)
    {
        var d = new Vector2(p.X, p.Z) - Center;
        return MathF.Abs(Vector2.Dot(d, AxisX)) < Half.X + grow && MathF.Abs(Vector2.Dot(d, AxisZ)) < Half.Y + grow;
    }

    public IEnumerable<Vector2> Corners(float grow)
    {
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            yield return Center + AxisX * sx * (Half.X + grow) + AxisZ * sz * (Half.Y + grow);
    }

    /// <summary>True if any point of the segment, looked at every centimetre, is inside the grown rectangle.</summary>
    public bool Crossed(Vector3 a, Vector3 b, float grow)
    {
        var n = Math.Max(1, (int)(Vector3.Distance(a, b) * 100));
        for (var i = 0; i <= n; i++)
            if (Inside(Vector3.Lerp(a, b, i / (float)n), grow)) return true;
        return false;
    }
}
