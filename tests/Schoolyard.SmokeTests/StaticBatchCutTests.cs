using System.Numerics;
using Schoolyard.Engine.Raylib;

namespace Schoolyard.SmokeTests;

/// <summary>
/// The bake cuts big faces into pieces so the fog can be worked out at the corners: the pieces must cover the face
/// exactly, face the same way, and meet the neighbouring face at the very same points (a crack would show the sky).
/// </summary>
public sealed class StaticBatchCutTests
{
    private static readonly Vector3[] Quad = [new(-13.7f, 0.3f, -9.1f), new(41.3f, 0.3f, -9.1f), new(41.3f, 2.9f, 57.7f), new(-13.7f, 2.9f, 57.7f)];
    private static readonly Vector3[] Up = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void The_pieces_cover_the_face_and_face_the_same_way(int n)
    {
        var (positions, indices) = Cut(0, 1, 2, n);

        Assert.Equal(n * n * 3, indices.Count);
        var whole = Vector3.Cross(Quad[1] - Quad[0], Quad[2] - Quad[0]);
        var area = 0f;
        for (var t = 0; t < indices.Count; t += 3)
        {
            var piece = Vector3.Cross(positions[indices[t + 1]] - positions[indices[t]], positions[indices[t + 2]] - positions[indices[t]]);
            Assert.True(Vector3.Dot(piece, whole) > 0f, $"piece {t / 3} of {n * n} is wound the other way");
            area += piece.Length();
        }
        Assert.Equal(whole.Length(), area, whole.Length() * 1e-4f);
        // The corners are kept exactly.
        foreach (var corner in Quad[..3]) Assert.Contains(corner, positions);
    }

    [Fact]
    public void Two_faces_sharing_an_edge_cut_it_at_the_same_points()
    {
        // The quad's two halves name their shared edge (0 to 2) in opposite directions.
        var (first, _) = Cut(0, 1, 2, 7);
        var (second, _) = Cut(2, 3, 0, 7);

        var onEdge = first.Where(p => OnDiagonal(p)).ToHashSet();
        var otherOnEdge = second.Where(p => OnDiagonal(p)).ToHashSet();
        Assert.Equal(8, onEdge.Count);
        Assert.True(onEdge.SetEquals(otherOnEdge), "the two halves put the shared edge's points in different places");
    }

    [Theory]
    [InlineData(30f, 3)]
    [InlineData(100f, 1)]
    [InlineData(float.PositiveInfinity, 1)]
    [InlineData(0.01f, 48)]
    public void Faces_are_cut_into_pieces_no_longer_than_asked(float piece, int expected)
    {
        // The longest edge is the diagonal, about 86.8 m.
        Assert.Equal(expected, StaticBatch.Pieces(Quad, [0, 1, 2, 0, 2, 3], piece));
    }

    private static (List<Vector3> Positions, List<ushort> Indices) Cut(int a, int b, int c, int n)
    {
        var positions = new List<Vector3>();
        var indices = new List<ushort>();
        StaticBatch.Cut(a, b, c, n, Quad, Up, 0xFFFFFFFF, positions, new List<Vector3>(), new List<uint>(), indices);
        return (positions, indices);
    }

    // Points of the cut lying on the diagonal from corner 0 to corner 2 (exactly on it, as a cut edge point is).
    private static bool OnDiagonal(Vector3 p)
    {
        var d = Quad[2] - Quad[0];
        var t = Vector3.Dot(p - Quad[0], d) / d.LengthSquared();
        return Vector3.Distance(Quad[0] + d * t, p) < 1e-3f;
    }
}
