/*
 * Lays out navigation scenes in code and asks for paths in them. A test makes its objects with
 * Floor, Box or Make, hands them to Add, then calls Path, which asks the static NavMesh.
 */
using System.Numerics;

namespace Schoolyard.Engine.Tests.Navigation;

/// <summary>A headless loop stepping at 0.01 s, with helpers to lay out floors and obstacles in code.</summary>
public sealed class NavFixture
{
    /// <summary>
    /// Not passed to the engine here: tests grow obstacles by it, so it must agree with the
    /// clearance the mesh keeps.
    /// </summary>
    public const float Radius = 0.35f;

    public NavFixture() => Host = new HeadlessHost(new RuntimeServices(), fixedDelta: 0.01f);

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    public static SceneObject Make(string name, Vector3 position, float yaw = 0f, params Component[] components)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        foreach (var c in components) obj.AddComponent(c);
        return obj;
    }

    public static SceneObject Floor(Vector3 center, float sizeX, float sizeZ) =>
        Make("Floor", center, 0f, new NavSurface { Size = new Vector3(sizeX, 0f, sizeZ) });

    public static SceneObject Box(Vector3 center, Vector3 size, float yaw = 0f) =>
        Make("Box", center, yaw, new NavObstacle { Size = size });

    public SceneObject Add(SceneObject obj)
    {
        Runtime.AddObject(obj);
        return obj;
    }

    public NavMeshPath Path(Vector3 from, Vector3 to, out bool complete)
    {
        var path = new NavMeshPath();
        complete = NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        return path;
    }

    /// <summary>
    /// Pairs each corner with the next, so n corners give n - 1 segments, and an empty path gives
    /// none.
    /// </summary>
    public static IEnumerable<(Vector3 A, Vector3 B)> Segments(NavMeshPath path) =>
        path.corners.Zip(path.corners.Skip(1));
}
