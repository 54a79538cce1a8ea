using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// The grown obstacles filed by square buckets over the grid, so that a line of sight is tested exactly against
/// the few shapes near it rather than against their stair-stepped cells.
/// </summary>
internal sealed class NavObstacleIndex
{
    private const float FinestBucket = 4f;

    // However wide the grid (a long thin surface makes a very wide one), the buckets stay few.
    private const double MaxBuckets = 65_536;

    private readonly GrownObstacle[] shapes;
    private readonly int[][] buckets;
    private readonly int[] stamp;
    private readonly float originX, originZ, agentHeight, bucketSize;
    private readonly int columns, rows;
    private int generation;

    public NavObstacleIndex(IReadOnlyList<GrownObstacle> obstacles, NavGrid grid, float agentHeight)
    {
        shapes = obstacles.ToArray();
        stamp = new int[shapes.Length];
        this.agentHeight = agentHeight;
        originX = grid.OriginX;
        originZ = grid.OriginZ;
        double width = (double)grid.Width * grid.CellSize, depth = (double)grid.Depth * grid.CellSize;
        bucketSize = (float)Math.Max(Math.Max(FinestBucket, grid.CellSize), Math.Sqrt(width * depth / MaxBuckets));
        columns = Math.Max(1, (int)Math.Ceiling(width / bucketSize));
        rows = Math.Max(1, (int)Math.Ceiling(depth / bucketSize));
        var lists = new List<int>?[columns * rows];
        for (var i = 0; i < shapes.Length; i++)
        {
            var ext = shapes[i].Extent;
            int x0 = Column(shapes[i].Center.X - ext.X), x1 = Column(shapes[i].Center.X + ext.X);
            int z0 = Row(shapes[i].Center.Y - ext.Y), z1 = Row(shapes[i].Center.Y + ext.Y);
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                    (lists[z * columns + x] ??= new List<int>()).Add(i);
        }
        buckets = lists.Select(l => l?.ToArray() ?? []).ToArray();
    }

    private int Column(float x) => Math.Clamp((int)MathF.Floor((x - originX) / bucketSize), 0, columns - 1);
    private int Row(float z) => Math.Clamp((int)MathF.Floor((z - originZ) / bucketSize), 0, rows - 1);

    /// <summary>Whether a point on the floor of height <paramref name="floor"/> is clear of every grown obstacle.</summary>
    public bool Clear(Vector2 p, float floor)
    {
        foreach (var i in buckets[Row(p.Y) * columns + Column(p.X)])
            if (shapes[i].Contains(p) && shapes[i].Reaches(floor, agentHeight)) return false;
        return true;
    }

    /// <summary>Whether the segment misses every grown obstacle that reaches the floor where it would enter it.</summary>
    public bool Clear(Vector3 a, Vector3 b, NavGrid grid)
    {
        if (shapes.Length == 0) return true;
        if (++generation == int.MaxValue)
        {
            Array.Clear(stamp);
            generation = 1;
        }
        var from = new Vector2(a.X, a.Z);
        var to = new Vector2(b.X, b.Z);
        float ax = (a.X - originX) / bucketSize, az = (a.Z - originZ) / bucketSize;
        float dx = (b.X - originX) / bucketSize - ax, dz = (b.Z - originZ) / bucketSize - az;
        int x = Math.Clamp((int)MathF.Floor(ax), 0, columns - 1), z = Math.Clamp((int)MathF.Floor(az), 0, rows - 1);
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        var stepX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var stepZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var nextX = sx > 0 ? (MathF.Floor(ax) + 1 - ax) * stepX : sx < 0 ? (ax - MathF.Floor(ax)) * stepX : float.PositiveInfinity;
        var nextZ = sz > 0 ? (MathF.Floor(az) + 1 - az) * stepZ : sz < 0 ? (az - MathF.Floor(az)) * stepZ : float.PositiveInfinity;
        var guard = (int)(MathF.Abs(dx) + MathF.Abs(dz)) + 4;
        while (true)
        {
            if (!BucketClear(z * columns + x, from, to, a, b, grid)) return false;
            var t = MathF.Min(nextX, nextZ);
            if (t >= 1f || guard-- <= 0) return true;
            // Through a bucket corner: the buckets on both sides of it are looked at as well.
            if (MathF.Abs(nextX - nextZ) <= 1e-4f)
            {
                if (InGrid(x + sx, z) && !BucketClear(z * columns + x + sx, from, to, a, b, grid)) return false;
                if (InGrid(x, z + sz) && !BucketClear((z + sz) * columns + x, from, to, a, b, grid)) return false;
                x += sx; z += sz; nextX += stepX; nextZ += stepZ;
            }
            else if (nextX < nextZ) { x += sx; nextX += stepX; }
            else { z += sz; nextZ += stepZ; }
            if (!InGrid(x, z)) return true;
        }
    }

    /// <summary>
    /// The points where a path bending at <paramref name="at"/> on its way from <paramref name="before"/> to
    /// <paramref name="after"/> might turn tighter: just outside the corners of grown rectangles, and on grown
    /// circles, lying in that triangle or within <paramref name="margin"/> of it.
    /// </summary>
    public void TurnPoints(Vector2 before, Vector2 at, Vector2 after, float margin, List<Vector2> into)
    {
        into.Clear();
        if (shapes.Length == 0) return;
        if (++generation == int.MaxValue)
        {
            Array.Clear(stamp);
            generation = 1;
        }
        var min = Vector2.Min(before, Vector2.Min(at, after)) - new Vector2(margin);
        var max = Vector2.Max(before, Vector2.Max(at, after)) + new Vector2(margin);
        for (var z = Row(min.Y); z <= Row(max.Y); z++)
            for (var x = Column(min.X); x <= Column(max.X); x++)
                foreach (var i in buckets[z * columns + x])
                {
                    if (stamp[i] == generation) continue;
                    stamp[i] = generation;
                    var first = into.Count;
                    shapes[i].TurnPoints(before, at, after, into);
                    for (var k = into.Count - 1; k >= first; k--)
                        if (!NearTriangle(into[k], before, at, after, margin)) into.RemoveAt(k);
                }
    }

    private static bool NearTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c, float margin)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        var inside = (d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0);
        return inside || ToSegment(p, a, b) <= margin || ToSegment(p, b, c) <= margin || ToSegment(p, c, a) <= margin;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        var len2 = d.LengthSquared();
        var t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, d) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + d * t);
    }

    private bool InGrid(int x, int z) => (uint)x < (uint)columns && (uint)z < (uint)rows;

    private bool BucketClear(int bucket, Vector2 from, Vector2 to, Vector3 a, Vector3 b, NavGrid grid)
    {
        foreach (var i in buckets[bucket])
        {
            if (stamp[i] == generation) continue;
            stamp[i] = generation;
            var t = shapes[i].Entry(from, to);
            if (t < 0f) continue;
            var p = Vector2.Lerp(from, to, t);
            var floor = grid.HeightAt(p.X, p.Y);
            if (float.IsNaN(floor)) floor = a.Y + (b.Y - a.Y) * t;
            if (shapes[i].Reaches(floor, agentHeight)) return false;
        }
        return true;
    }
}
