using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// The built navigation mesh: square cells on the ground plane, each with its floor height, whether it is floor
/// far enough from an edge, and whether an agent's centre may be anywhere in it (no grown obstacle touches it).
/// Neither kind of cell is ever on the border, so a cell's neighbours need no bounds check.
/// </summary>
internal sealed class NavGrid
{
    public NavGrid(float originX, float originZ, int width, int depth, float cellSize)
    {
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        var n = width * depth;
        Height = new float[n];
        Array.Fill(Height, float.NaN);
        Floor = new bool[n];
        Walkable = new bool[n];
        Region = new int[n];
    }

    public static NavGrid Empty()
    {
        var grid = new NavGrid(0f, 0f, 0, 0, 1f);
        grid.Obstacles = new NavObstacleIndex([], grid, 0f);
        return grid;
    }

    public float OriginX { get; }
    public float OriginZ { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }

    /// <summary>The floor's height per cell; NaN where there is no surface.</summary>
    public float[] Height { get; }

    /// <summary>On a surface, clear of its edges and drops by the agent's radius; obstacles aside.</summary>
    public bool[] Floor { get; }

    /// <summary>Floor that no grown obstacle touches: the cells the search walks.</summary>
    public bool[] Walkable { get; }

    /// <summary>Which connected walkable area a cell belongs to; -1 where it is not walkable.</summary>
    public int[] Region { get; }

    public int WalkableCount { get; set; }

    /// <summary>The grown obstacles, for exact lines of sight.</summary>
    public NavObstacleIndex Obstacles { get; set; } = null!;

    /// <summary>The cell column of a world x, clamped to one beyond the grid on either side.</summary>
    public int ColumnOf(float x) => Clamp(MathF.Floor((x - OriginX) / CellSize), Width);

    public int RowOf(float z) => Clamp(MathF.Floor((z - OriginZ) / CellSize), Depth);

    private static int Clamp(float cell, int count) => cell < -1f ? -1 : cell > count ? count : (int)cell;

    public bool Contains(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool IsWalkable(int x, int z) => Contains(x, z) && Walkable[z * Width + x];

    public bool IsFloor(int x, int z) => Contains(x, z) && Floor[z * Width + x];

    /// <summary>The walkable cell under a world point, ignoring its height.</summary>
    public bool TryWalkableCell(float x, float z, out int index)
    {
        int cx = ColumnOf(x), cz = RowOf(z);
        index = cz * Width + cx;
        return IsWalkable(cx, cz);
    }

    public Vector3 CellCenter(int index)
    {
        int x = index % Width, z = index / Width;
        return new Vector3(OriginX + (x + 0.5f) * CellSize, Height[index], OriginZ + (z + 0.5f) * CellSize);
    }

    /// <summary>The floor height under a world point, or NaN off every surface.</summary>
    public float HeightAt(float x, float z)
    {
        int cx = ColumnOf(x), cz = RowOf(z);
        return Contains(cx, cz) ? Height[cz * Width + cx] : float.NaN;
    }
}
