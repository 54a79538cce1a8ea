namespace Schoolyard.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path ends at the requested point.</summary>
    PathComplete,

    /// <summary>The requested point is off the mesh or out of reach; the path ends at the nearest point reachable.</summary>
    PathPartial,

    /// <summary>There is no path: no mesh, or nothing walkable near the start.</summary>
    PathInvalid,
}
