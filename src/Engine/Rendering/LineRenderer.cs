using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>A line through world points, drawn as a flat ribbon on the ground with direction marks along it.</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] points = [];
    private int count;

    public float Width = 0.6f;
    public Color Color = new(1f, 0.85f, 0.2f, 0.9f);

    /// <summary>Arrow marks every this many metres, pointing from the first point towards the last; 0 for none.</summary>
    public float MarkSpacing = 2f;

    /// <summary>How many of the points are drawn; setting it keeps the points already given.</summary>
    [NotInScene]
    public int positionCount
    {
        get => count;
        set
        {
            count = Math.Max(0, value);
            if (points.Length < count) Array.Resize(ref points, count);
        }
    }

    /// <summary>Stores the points; how many are drawn is <see cref="positionCount"/>, set on its own.</summary>
    public void SetPositions(Vector3[] positions)
    {
        if (points.Length < positions.Length) Array.Resize(ref points, positions.Length);
        Array.Copy(positions, points, positions.Length);
    }

    public Vector3 GetPosition(int index) => points[index];

    /// <summary>Moves one stored point.</summary>
    public void SetPosition(int index, Vector3 position) => points[index] = position;

    /// <summary>The drawn points, in order.</summary>
    public ReadOnlySpan<Vector3> Points => points.AsSpan(0, count);
}
