using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// Path queries on the running scene's navigation mesh: a grid of walkable cells built from its
/// <see cref="NavSurface"/>s and <see cref="NavObstacle"/>s. Moving one after the mesh is built needs <see cref="Rebuild"/>.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>The one area there is: everything walkable is in it.</summary>
    public const int WalkableArea = 1;

    private static NavWorld World => NavWorld.Of(Runtime.Current ?? throw new InvalidOperationException("no running loop"));

    /// <summary>The running loop's build settings; setting them rebuilds the mesh at the next query.</summary>
    public static NavMeshSettings Settings
    {
        get => World.Settings;
        set => World.Settings = value;
    }

    /// <summary>Builds the mesh again from the scene as it is now, at the next query.</summary>
    public static void Rebuild() => World.Rebuild();

    /// <summary>
    /// Fills <paramref name="path"/> with the corners from <paramref name="from"/> (snapped to the mesh) to
    /// <paramref name="to"/>, at the mesh's heights. True only when the path reaches the target; when the target is
    /// off the mesh or out of reach the path ends at the nearest point reachable and the answer is false.
    /// </summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path) =>
        World.CalculatePath(from, to, areaMask, path);

    /// <summary>The walkable point nearest to <paramref name="near"/>, if there is one within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 near, out Vector3 onMesh, float maxDistance, int areaMask = AllAreas) =>
        World.SamplePosition(near, out onMesh, maxDistance, areaMask);
}
