using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// A scene built on a worker ahead of its load: its objects, arranged by their components' <see cref="Component.OnPrepare"/>;
/// the bodies of their colliders, in a physics world of their own; and what the host made of them.
/// </summary>
internal sealed class PreparedScene
{
    private PreparedScene(List<SceneObject> objects) => Objects = objects;

    public List<SceneObject> Objects { get; }

    public PhysicsWorld.PreparedBodies? Bodies { get; private set; }

    public object? Host { get; private set; }

    /// <summary>On the worker: the objects are nobody else's yet, so nothing here needs a lock.</summary>
    public static PreparedScene Make(List<SceneObject> objects, Vector3 gravity, Func<IReadOnlyList<SceneObject>, object?>? host)
    {
        var scene = new PreparedScene(objects);
        foreach (var root in objects)
            foreach (var o in root.SelfAndDescendants())
                foreach (var c in o.Components.ToArray())
                {
                    // A preparation is only a head start: the component's start does the same again.
                    try { c.OnPrepare(); }
                    catch (Exception e) { Log.Warning($"{c} not prepared ahead: {e.GetType().Name}: {e.Message}"); }
                }
        try { scene.Bodies = PhysicsWorld.PrepareBodies(objects, gravity); }
        catch (Exception e) { Log.Warning($"bodies not made ahead: {e.GetType().Name}: {e.Message}"); }
        if (host is not null)
        {
            try { scene.Host = host(objects); }
            catch (Exception e) { Log.Warning($"the host's preparation left out: {e.GetType().Name}: {e.Message}"); }
        }
        return scene;
    }
}
