using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>The result of a path query, reused between queries: the corners from start to end and how it ended.</summary>
public sealed class NavMeshPath
{
    public Vector3[] corners { get; private set; } = [];

    public NavMeshPathStatus status { get; private set; } = NavMeshPathStatus.PathInvalid;

    public void ClearCorners()
    {
        corners = [];
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many it copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        var n = Math.Min(results.Length, corners.Length);
        Array.Copy(corners, results, n);
        return n;
    }

    internal void Set(List<Vector3> points, NavMeshPathStatus result)
    {
        corners = points.ToArray();
        status = result;
    }
}
