using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// Queries on one built grid: nearest walkable points, straight lines of sight, and A* over the eight
/// neighbours with the result pulled taut through lines of sight. Its buffers are reused, one query at a time.
/// </summary>
internal sealed class NavSearch
{
    private const float Sqrt2 = 1.41421356f;

    private readonly NavGrid grid;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] closed;
    private readonly PriorityQueue<int, float> open = new();
    private readonly List<int> cells = new();
    private readonly List<Vector3> points = new();
    private readonly List<Vector2> turns = new();
    private int generation;

    public NavSearch(NavGrid grid)
    {
        this.grid = grid;
        var n = grid.Height.Length;
        cost = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
    }

    public NavGrid Grid => grid;

    /// <summary>Fills <paramref name="corners"/> from a start on (or snapped to) the mesh to the target or the nearest point reachable.</summary>
    public NavMeshPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!Locate(from, -1, out var start, out var startCell)) return NavMeshPathStatus.PathInvalid;
        var region = grid.Region[startCell];
        var complete = OnMesh(to, region, out var end, out var endCell);
        if (!complete) Nearest(to, region, float.PositiveInfinity, out end, out endCell);

        corners.Add(start);
        if (!Visible(start, end))
        {
            Search(startCell, endCell);
            Pull(start, end, corners);
        }
        corners.Add(end);
        return complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    /// <summary>The point itself when it is on the mesh (at the floor's height), otherwise the nearest walkable point.</summary>
    public bool Locate(Vector3 p, int region, out Vector3 onMesh, out int cell) =>
        OnMesh(p, region, out onMesh, out cell) || Nearest(p, region, float.PositiveInfinity, out onMesh, out cell);

    /// <summary>The point itself when one may stand there and it is within reach of the floor's height, otherwise the nearest walkable point within reach.</summary>
    public bool Sample(Vector3 p, float maxDistance, out Vector3 onMesh)
    {
        if (OnMesh(p, -1, out onMesh, out _) && MathF.Abs(p.Y - onMesh.Y) <= maxDistance) return true;
        return Nearest(p, -1, maxDistance, out onMesh, out _);
    }

    /// <summary>
    /// Whether the point (its height aside) is somewhere an agent may stand: over a walkable cell, or over floor
    /// between a grown obstacle and the cells kept clear of it, in sight of one of them. The cell is where the search starts.
    /// </summary>
    private bool OnMesh(Vector3 p, int region, out Vector3 onMesh, out int cell)
    {
        onMesh = default;
        int cx = grid.ColumnOf(p.X), cz = grid.RowOf(p.Z);
        if (!grid.IsFloor(cx, cz))
        {
            cell = -1;
            return false;
        }
        cell = cz * grid.Width + cx;
        onMesh = new Vector3(p.X, grid.Height[cell], p.Z);
        if (grid.Walkable[cell]) return region < 0 || grid.Region[cell] == region;
        var flat = new Vector2(p.X, p.Z);
        if (!grid.Obstacles.Clear(flat, onMesh.Y)) return false;
        var near = new Vector3(p.X, onMesh.Y, p.Z);
        return Nearest(near, region, 3f * grid.CellSize, out _, out cell) && Visible(onMesh, grid.CellCenter(cell));
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> (in 3D) within <paramref name="maxDistance"/>, optionally
    /// only in one region. Looks ring by ring outwards and stops once no nearer ring can hold a better one.
    /// </summary>
    public bool Nearest(Vector3 p, int region, float maxDistance, out Vector3 onMesh, out int cell)
    {
        onMesh = default;
        cell = -1;
        if (grid.WalkableCount <= 0) return false;
        var c = grid.CellSize;
        var gridMax = new Vector2(grid.OriginX + grid.Width * c, grid.OriginZ + grid.Depth * c);
        var clamped = Vector2.Clamp(new Vector2(p.X, p.Z), new Vector2(grid.OriginX, grid.OriginZ), gridMax);
        // Distances from p to the grid grow at least as fast as distances from its nearest point in the grid.
        var offGrid = Vector2.DistanceSquared(clamped, new Vector2(p.X, p.Z));
        int cx = Math.Clamp(grid.ColumnOf(clamped.X), 0, grid.Width - 1), cz = Math.Clamp(grid.RowOf(clamped.Y), 0, grid.Depth - 1);
        var rings = Math.Max(grid.Width, grid.Depth);
        if (float.IsFinite(maxDistance)) rings = Math.Min(rings, (int)MathF.Ceiling(maxDistance / c) + 1);
        var best = float.IsFinite(maxDistance) ? maxDistance * maxDistance : float.PositiveInfinity;
        var inset = c * 1e-3f;
        for (var k = 0; k <= rings; k++)
        {
            var near = Math.Max(k - 1, 0) * c;
            if (offGrid + near * near > best) break;
            for (var z = cz - k; z <= cz + k; z++)
            {
                var edgeRow = z == cz - k || z == cz + k;
                for (var x = cx - k; x <= cx + k; x += edgeRow || k == 0 ? 1 : 2 * k)
                {
                    if (!grid.IsWalkable(x, z)) continue;
                    var i = z * grid.Width + x;
                    if (region >= 0 && grid.Region[i] != region) continue;
                    var x0 = grid.OriginX + x * c;
                    var z0 = grid.OriginZ + z * c;
                    var q = new Vector3(Math.Clamp(p.X, x0 + inset, x0 + c - inset), grid.Height[i], Math.Clamp(p.Z, z0 + inset, z0 + c - inset));
                    var d = Vector3.DistanceSquared(p, q);
                    if (d > best || (d == best && cell >= 0)) continue;
                    best = d;
                    onMesh = q;
                    cell = i;
                }
            }
        }
        return cell >= 0;
    }

    /// <summary>Whether one may walk straight from one point to the other: over floor all the way, and clear of every grown obstacle.</summary>
    public bool Visible(Vector3 a, Vector3 b) => OverFloor(a, b) && grid.Obstacles.Clear(a, b, grid);

    /// <summary>
    /// Whether the straight line between two points crosses only floor cells. Where it passes exactly through a
    /// cell corner both cells beside it must be floor, as for a diagonal step of the search.
    /// </summary>
    private bool OverFloor(Vector3 a, Vector3 b)
    {
        var c = grid.CellSize;
        float ax = (a.X - grid.OriginX) / c, az = (a.Z - grid.OriginZ) / c;
        float dx = (b.X - grid.OriginX) / c - ax, dz = (b.Z - grid.OriginZ) / c - az;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        if (!grid.IsFloor(x, z)) return false;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        var stepX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var stepZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var nextX = sx > 0 ? (x + 1 - ax) * stepX : sx < 0 ? (ax - x) * stepX : float.PositiveInfinity;
        var nextZ = sz > 0 ? (z + 1 - az) * stepZ : sz < 0 ? (az - z) * stepZ : float.PositiveInfinity;
        // Closer than this (in cells) to a cell corner counts as through it.
        var cornerTolerance = 1e-3f / MathF.Max(MathF.Abs(dx), MathF.Abs(dz));
        var guard = (int)(MathF.Abs(dx) + MathF.Abs(dz)) + 4;
        while (guard-- > 0)
        {
            var t = MathF.Min(nextX, nextZ);
            if (t >= 1f) return true;
            if (MathF.Abs(nextX - nextZ) <= cornerTolerance)
            {
                if (!grid.IsFloor(x + sx, z) || !grid.IsFloor(x, z + sz)) return false;
                x += sx; z += sz;
                nextX += stepX; nextZ += stepZ;
            }
            else if (nextX < nextZ) { x += sx; nextX += stepX; }
            else { z += sz; nextZ += stepZ; }
            if (!grid.IsFloor(x, z)) return false;
        }
        return true;
    }

    /// <summary>A* from cell to cell (both walkable and in one region, so it always arrives); leaves the cells in <see cref="cells"/>.</summary>
    private void Search(int startCell, int goalCell)
    {
        if (++generation == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            generation = 1;
        }
        var w = grid.Width;
        var walkable = grid.Walkable;
        int gx = goalCell % w, gz = goalCell / w;
        open.Clear();
        cost[startCell] = 0f;
        parent[startCell] = -1;
        seen[startCell] = generation;
        open.Enqueue(startCell, Estimate(startCell % w, startCell / w, gx, gz));
        while (open.TryDequeue(out var n, out _))
        {
            if (closed[n] == generation) continue;
            closed[n] = generation;
            if (n == goalCell) break;
            int x = n % w, z = n / w;
            var east = walkable[n + 1];
            var west = walkable[n - 1];
            var north = walkable[n + w];
            var south = walkable[n - w];
            if (east) Relax(n, n + 1, 1f, Estimate(x + 1, z, gx, gz));
            if (west) Relax(n, n - 1, 1f, Estimate(x - 1, z, gx, gz));
            if (north) Relax(n, n + w, 1f, Estimate(x, z + 1, gx, gz));
            if (south) Relax(n, n - w, 1f, Estimate(x, z - 1, gx, gz));
            // No cutting a corner: a diagonal step needs both cells beside it.
            if (east && north && walkable[n + w + 1]) Relax(n, n + w + 1, Sqrt2, Estimate(x + 1, z + 1, gx, gz));
            if (west && north && walkable[n + w - 1]) Relax(n, n + w - 1, Sqrt2, Estimate(x - 1, z + 1, gx, gz));
            if (east && south && walkable[n - w + 1]) Relax(n, n - w + 1, Sqrt2, Estimate(x + 1, z - 1, gx, gz));
            if (west && south && walkable[n - w - 1]) Relax(n, n - w - 1, Sqrt2, Estimate(x - 1, z - 1, gx, gz));
        }
        if (closed[goalCell] != generation)
            throw new InvalidOperationException("navigation search missed a goal in its own region");
        cells.Clear();
        for (var i = goalCell; i >= 0; i = parent[i]) cells.Add(i);
        cells.Reverse();
    }

    private void Relax(int from, int to, float step, float estimate)
    {
        if (closed[to] == generation) return;
        var g = cost[from] + step;
        if (seen[to] == generation && g >= cost[to]) return;
        seen[to] = generation;
        cost[to] = g;
        parent[to] = from;
        open.Enqueue(to, g + estimate);
    }

    // Octile distance weighted a tenth over: the search looks at about half the cells, for paths (once pulled taut)
    // a few percent longer at worst and as long on average; it also tries the nearer of equally short ways first.
    private static float Estimate(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return (Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz)) * 1.1f;
    }

    /// <summary>
    /// Adds the turning points between start and end: walking the cells, a corner goes where the line of sight from
    /// the last corner breaks; each is then moved onto the obstacle corner it turns round, where that is shorter
    /// and still clear, and any corner whose neighbours see each other is dropped.
    /// </summary>
    private void Pull(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        // The chain start, cell centres..., end steps only between neighbours, so each link is in sight.
        points.Clear();
        points.Add(start);
        foreach (var i in cells) points.Add(grid.CellCenter(i));
        points.Add(end);

        var anchor = start;
        for (var k = 1; k < points.Count; k++)
        {
            if (Visible(anchor, points[k])) continue;
            anchor = points[k - 1];
            corners.Add(anchor);
        }
        corners.Add(end);
        for (var k = 1; k < corners.Count - 1; k++) Tighten(corners, k);
        for (var k = 1; k < corners.Count - 1;)
        {
            if (Visible(corners[k - 1], corners[k + 1])) corners.RemoveAt(k);
            else k++;
        }
        corners.RemoveAt(corners.Count - 1);
    }

    private void Tighten(List<Vector3> corners, int k)
    {
        Vector3 before = corners[k - 1], at = corners[k], after = corners[k + 1];
        var shortest = Vector3.Distance(before, at) + Vector3.Distance(at, after) - 1e-4f;
        // The corner it wraps lies between the turn and its neighbours, or just off it: the search keeps a cell or so away.
        grid.Obstacles.TurnPoints(new Vector2(before.X, before.Z), new Vector2(at.X, at.Z), new Vector2(after.X, after.Z), 3f * grid.CellSize, turns);
        foreach (var t in turns)
        {
            var floor = grid.HeightAt(t.X, t.Y);
            if (float.IsNaN(floor)) continue;
            var candidate = new Vector3(t.X, floor, t.Y);
            var length = Vector3.Distance(before, candidate) + Vector3.Distance(candidate, after);
            if (length >= shortest || !Visible(before, candidate) || !Visible(candidate, after)) continue;
            shortest = length;
            corners[k] = candidate;
        }
    }
}
