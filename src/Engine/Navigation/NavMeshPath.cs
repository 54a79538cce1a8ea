using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// The result of a path query, reused between queries: the corners from start to end and how it ended. A query
/// with as many corners as the last writes into the same array (paths asked for again and again make no garbage).
/// </summary>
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
        if (corners.Length != points.Count) corners = new Vector3[points.Count];
        points.CopyTo(corners);
        status = result;
    }
}
