using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Schoolyard.Engine;

/// <summary>
/// The navigation mesh of one running loop: built from its active surfaces and obstacles at the first query after
/// any of them came or went (a scene load replaces them all) or after <see cref="NavMesh.Rebuild"/>.
/// </summary>
internal sealed class NavWorld
{
    private static readonly ConditionalWeakTable<Runtime, NavWorld> Worlds = new();

    private readonly Runtime runtime;
    private readonly List<Vector3> scratch = new();
    private NavMeshSettings settings = new();
    private NavSearch? search;

    private NavWorld(Runtime runtime) => this.runtime = runtime;

    public static NavWorld Of(Runtime runtime) => Worlds.GetValue(runtime, r => new NavWorld(r));

    /// <summary>Marks the loop's mesh as out of date; a loop that never asked for one has nothing to mark.</summary>
    public static void Invalidate(Runtime? runtime)
    {
        if (runtime is not null && Worlds.TryGetValue(runtime, out var world)) world.search = null;
    }

    public NavMeshSettings Settings
    {
        get => settings;
        set
        {
            settings = value;
            search = null;
        }
    }

    public void Rebuild() => search = null;

    public NavSearch Search => search ??= Build();

    private NavSearch Build()
    {
        var watch = Stopwatch.StartNew();
        var surfaces = runtime.FindObjectsOfType<NavSurface>().Where(s => s.IsActiveAndEnabled).Select(s => s.Footprint()).ToList();
        var obstacles = runtime.FindObjectsOfType<NavObstacle>().Where(o => o.IsActiveAndEnabled).Select(o => o.Footprint()).ToList();
        var grid = NavGridBuilder.Build(surfaces, obstacles, settings);
        Log.Debug($"navigation mesh: {surfaces.Count} surfaces, {obstacles.Count} obstacles, {grid.Width}x{grid.Depth} cells of {grid.CellSize:0.00} m, "
            + $"{grid.WalkableCount} walkable, {watch.Elapsed.TotalMilliseconds:0} ms");
        return new NavSearch(grid);
    }

    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path)
    {
        var status = (areaMask & NavMesh.WalkableArea) == 0 ? NavMeshPathStatus.PathInvalid : Search.FindPath(from, to, scratch);
        if (status == NavMeshPathStatus.PathInvalid) scratch.Clear();
        path.Set(scratch, status);
        return status == NavMeshPathStatus.PathComplete;
    }

    public bool SamplePosition(Vector3 near, out Vector3 onMesh, float maxDistance, int areaMask)
    {
        onMesh = default;
        return (areaMask & NavMesh.WalkableArea) != 0 && Search.Sample(near, maxDistance, out onMesh);
    }

    /// <summary>The floor height under a point, or NaN where there is no floor.</summary>
    public float HeightAt(Vector3 p) => Search.Grid.HeightAt(p.X, p.Z);
}
