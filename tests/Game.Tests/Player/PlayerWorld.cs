using System.Numerics;

namespace Schoolyard.Game.Tests.Player;

/// <summary>
/// A flat 40 m floor, the shipped player template at the origin facing +Z, a follow camera, and whatever boxes a
/// test adds (each a collider and a navigation obstacle).
/// </summary>
internal sealed class PlayerWorld : IDisposable
{
    public PlayerWorld(float cameraYaw, params (Vector3 Center, Vector3 Size)[] boxes)
    {
        var floor = new SceneObject("Floor");
        floor.AddComponent(new NavSurface { Size = new Vector3(40, 0, 40) });
        var roots = new List<SceneObject> { floor };
        foreach (var (center, size) in boxes)
        {
            var box = new SceneObject("Box");
            box.Transform.Position = center;
            box.Transform.LocalScale = size;
            Boxes.Add((BoxCollider)box.AddComponent(new BoxCollider()));
            box.AddComponent(new NavObstacle { UseCollider = true });
            roots.Add(box);
        }
        var player = new SceneLoader(GameHost.Content, GameSetup.CreateTypes(), GameSetup.CreateAssets()).LoadTemplate("Player");
        roots.Add(player);
        var cameraObject = new SceneObject("Camera");
        Camera = (Camera)cameraObject.AddComponent(new Camera());
        Follow = (ThirdPersonCamera)cameraObject.AddComponent(new ThirdPersonCamera
            { Target = player.Transform, Yaw = cameraYaw, StartBehindTarget = false });
        roots.Add(cameraObject);
        Game.Build(roots.ToArray());
        Player = player.GetComponent<PlayerController>()!;
    }

    public GameHost Game { get; } = new();
    public HeadlessHost Host => Game.Host;
    public ScriptedInput Input => Host.Input!;
    public PlayerController Player { get; }
    public Vector3 Position => Player.Transform.Position;
    public Camera Camera { get; }
    public ThirdPersonCamera Follow { get; }
    public List<BoxCollider> Boxes { get; } = new();

    /// <summary>Ground distance from the player's feet to the nearest box (the boxes stand square to the axes).</summary>
    public float Clearance()
    {
        var p = Position;
        return Boxes.Count == 0 ? float.MaxValue : Boxes.Min(b =>
        {
            var (min, max) = b.Bounds;
            var q = Vector3.Clamp(new Vector3(p.X, b.WorldCenter.Y, p.Z), min, max);
            return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z));
        });
    }

    /// <summary>Steps for a while, keeping the smallest clearance seen.</summary>
    public float StepWatching(double seconds)
    {
        var least = Clearance();
        var end = Host.Runtime.Time.UnscaledTime + seconds;
        while (Host.Runtime.Time.UnscaledTime < end)
        {
            Host.Step();
            least = MathF.Min(least, Clearance());
        }
        return least;
    }

    public void Dispose() => Game.Dispose();
}
