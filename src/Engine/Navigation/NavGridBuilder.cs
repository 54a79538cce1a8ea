using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>Rasterises surfaces and obstacles into a <see cref="NavGrid"/>.</summary>
internal static class NavGridBuilder
{
    // Past this many cells (about 100 MB with the search's buffers; 500 m x 500 m at 0.25 m), or this many along
    // either side, the cells are made coarser rather than run out of memory: a long thin surface has little area
    // but would still need a row of millions of cells.
    internal const long MaxCells = 4_000_000;
    internal const long MaxSide = 16_384;

    // The grid reaches a cell beyond the surfaces on each side, and one more for the alignment to whole cells.
    private const int Padding = 4;

    public static NavGrid Build(IReadOnlyList<SurfaceFootprint> surfaces, IReadOnlyList<ObstacleFootprint> obstacles, NavMeshSettings settings)
    {
        var usable = new List<SurfaceFootprint>();
        foreach (var s in surfaces)
        {
            if (!Finite(s.Center) || !Finite(s.HalfU) || !Finite(s.HalfV) || !float.IsFinite(s.Top))
                Log.Warning($"navigation surface '{s.Name}' is not at a finite place or size; it is left out");
            else if (Math.Abs(WideCross(s.HalfU, s.HalfV)) > 1e-9) usable.Add(s);
        }
        if (usable.Count == 0) return NavGrid.Empty();

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in usable)
        {
            var ext = Vector2.Abs(s.HalfU) + Vector2.Abs(s.HalfV);
            min = Vector2.Min(min, s.Center - ext);
            max = Vector2.Max(max, s.Center + ext);
        }

        double spanX = (double)max.X - min.X, spanZ = (double)max.Y - min.Y;
        if (!Finite(min) || !Finite(max))
        {
            Log.Warning("navigation surfaces reach past the largest coordinate; no navigation mesh is built");
            return NavGrid.Empty();
        }
        var fine = (double)MathF.Max(settings.CellSize, 0.01f);
        var cell = Math.Max(fine, Math.Max(spanX, spanZ) / (MaxSide - Padding));
        for (var i = 0; i < 100 && Cells(spanX, cell) * Cells(spanZ, cell) > MaxCells; i++) cell *= 1.05;
        if (cell > fine)
            Log.Warning($"navigation surfaces span {spanX:0} m x {spanZ:0} m: cells of {cell:0.00} m instead of {fine:0.00} m");
        var cellSize = (float)cell;

        // Aligned to whole cells and padded by one, so that no walkable cell sits on the border.
        var originX = MathF.Floor(min.X / cellSize) * cellSize - cellSize;
        var originZ = MathF.Floor(min.Y / cellSize) * cellSize - cellSize;
        var width = (int)MathF.Ceiling((max.X - originX) / cellSize) + 2;
        var depth = (int)MathF.Ceiling((max.Y - originZ) / cellSize) + 2;
        var grid = new NavGrid(originX, originZ, width, depth, cellSize);

        RasteriseSurfaces(grid, usable, settings);
        Erode(grid, settings);
        Array.Copy(grid.Walkable, grid.Floor, grid.Walkable.Length);
        var grown = obstacles.Select(o => GrownObstacle.From(o, settings.AgentRadius)).ToList();
        foreach (var o in grown) Block(grid, o, settings);
        grid.Obstacles = new NavObstacleIndex(grown, grid, settings.AgentHeight);
        LabelRegions(grid);
        return grid;
    }

    private static long Cells(double span, double cell) => (long)Math.Ceiling(span / cell) + Padding;

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    private static double WideCross(Vector2 a, Vector2 b) => (double)a.X * b.Y - (double)a.Y * b.X;

    private static void RasteriseSurfaces(NavGrid grid, List<SurfaceFootprint> surfaces, NavMeshSettings settings)
    {
        var owner = new int[grid.Height.Length];
        string? clash = null;
        for (var k = 0; k < surfaces.Count; k++)
        {
            var s = surfaces[k];
            // In doubles: the products of a vast surface's sides are past the range of a float.
            var det = WideCross(s.HalfU, s.HalfV);
            var ext = Vector2.Abs(s.HalfU) + Vector2.Abs(s.HalfV);
            ForCells(grid, s.Center - ext, s.Center + ext, (i, p) =>
            {
                var d = p - s.Center;
                var a = WideCross(d, s.HalfV) / det;
                var b = WideCross(s.HalfU, d) / det;
                if (Math.Abs(a) > 1 + 1e-5 || Math.Abs(b) > 1 + 1e-5) return;
                var h = grid.Height[i];
                if (!float.IsNaN(h) && MathF.Abs(h - s.Top) > settings.MaxStep)
                    clash ??= $"'{surfaces[owner[i]].Name}' and '{s.Name}'";
                // One floor per spot: where surfaces overlap, the higher one is the floor.
                if (float.IsNaN(h) || s.Top > h)
                {
                    grid.Height[i] = s.Top;
                    owner[i] = k;
                }
            });
        }
        if (clash is not null)
            Log.Warning($"navigation surfaces {clash} overlap at different heights; only the higher one is walkable there");
    }

    /// <summary>
    /// A cell is walkable when nothing within the agent's radius of its centre is off the surface or across a
    /// drop; the eight neighbours are always looked at, so that a drop never joins two cells.
    /// </summary>
    private static void Erode(NavGrid grid, NavMeshSettings settings)
    {
        var c = grid.CellSize;
        var r = MathF.Max(settings.AgentRadius, 0.75f * c);
        var reach = (int)MathF.Ceiling(r / c) + 1;
        var offsets = new List<int>();
        var reaches = new List<(int X, int Z)>();
        for (var dz = -reach; dz <= reach; dz++)
            for (var dx = -reach; dx <= reach; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                // In cells, so that the squares stay finite however coarse the cells had to be.
                var gx = MathF.Max(MathF.Abs(dx) - 0.5f, 0f);
                var gz = MathF.Max(MathF.Abs(dz) - 0.5f, 0f);
                if (gx * gx + gz * gz >= (r / c) * (r / c)) continue;
                offsets.Add(dz * grid.Width + dx);
                reaches.Add((dx, dz));
            }
        var maxReach = reaches.Max(o => Math.Max(Math.Abs(o.X), Math.Abs(o.Z)));
        var count = 0;
        for (var z = maxReach; z < grid.Depth - maxReach; z++)
            for (var x = maxReach; x < grid.Width - maxReach; x++)
            {
                var i = z * grid.Width + x;
                var h = grid.Height[i];
                if (float.IsNaN(h)) continue;
                var ok = true;
                foreach (var o in offsets)
                {
                    var hn = grid.Height[i + o];
                    // A NaN neighbour fails this test too: it is off the surface.
                    if (!(MathF.Abs(hn - h) <= settings.MaxStep)) { ok = false; break; }
                }
                grid.Walkable[i] = ok;
                if (ok) count++;
            }
        grid.WalkableCount = count;
    }

    /// <summary>
    /// Marks the cells whose square touches the grown obstacle, so that every point of a walkable cell keeps the
    /// agent's radius clear of it.
    /// </summary>
    private static void Block(NavGrid grid, GrownObstacle o, NavMeshSettings settings)
    {
        var half = grid.CellSize / 2f;
        var range = o.Extent + new Vector2(half);
        ForCells(grid, o.Center - range, o.Center + range, (i, p) =>
        {
            if (grid.Walkable[i] && o.Reaches(grid.Height[i], settings.AgentHeight) && o.TouchesCell(p, half)) Unwalk(grid, i);
        });
    }

    private static void Unwalk(NavGrid grid, int i)
    {
        grid.Walkable[i] = false;
        grid.WalkableCount--;
    }

    /// <summary>Calls back with the index and centre of every cell whose centre lies in the world box.</summary>
    private static void ForCells(NavGrid grid, Vector2 min, Vector2 max, Action<int, Vector2> visit)
    {
        int x0 = Math.Max(grid.ColumnOf(min.X), 0), x1 = Math.Min(grid.ColumnOf(max.X), grid.Width - 1);
        int z0 = Math.Max(grid.RowOf(min.Y), 0), z1 = Math.Min(grid.RowOf(max.Y), grid.Depth - 1);
        var c = grid.CellSize;
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
                visit(z * grid.Width + x, new Vector2(grid.OriginX + (x + 0.5f) * c, grid.OriginZ + (z + 0.5f) * c));
    }

    private static void LabelRegions(NavGrid grid)
    {
        Array.Fill(grid.Region, -1);
        var queue = new int[Math.Max(grid.WalkableCount, 1)];
        var region = 0;
        int[] steps = [1, -1, grid.Width, -grid.Width];
        for (var seed = 0; seed < grid.Region.Length; seed++)
        {
            if (!grid.Walkable[seed] || grid.Region[seed] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            grid.Region[seed] = region;
            while (head < tail)
            {
                var i = queue[head++];
                foreach (var s in steps)
                {
                    var n = i + s;
                    if (!grid.Walkable[n] || grid.Region[n] >= 0) continue;
                    grid.Region[n] = region;
                    queue[tail++] = n;
                }
            }
            region++;
        }
    }
}
