using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Schoolyard.Engine;

namespace Schoolyard.Physics.Bench;

/// <summary>
/// A Jitter2 world made directly, with no scene behind it: the baseline our physics world is measured against.
/// Each body's tag says whether it is a trigger, which rays pass through.
/// </summary>
internal sealed class BareWorld
{
    private static readonly object Solid = "solid";
    private static readonly object Trigger = "trigger";

    private readonly List<RigidBody> triggers = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly Dictionary<Collider, RigidBody> byCollider = new();

    private BareWorld(World world) => World = world;

    public World World { get; }
    public int Bodies { get; private set; }
    public int Triggers => triggers.Count;

    /// <summary>
    /// Every active 3D box, sphere and capsule of the scene as a body of the same size and pose: simulated, with the
    /// same mass and damping, where the collider has a rigid body, else static.
    /// </summary>
    public static BareWorld Of(Runtime runtime)
    {
        var bare = new BareWorld(new World());
        foreach (var c in runtime.FindObjectsOfType<Collider>())
        {
            if (!c.IsActiveAndEnabled || c.Is2D || ShapeOf(c) is not { } shape) continue;
            var body = bare.World.CreateRigidBody();
            body.AddShape(shape);
            body.Position = J(c.WorldCenter);
            body.Orientation = J(c.Transform.Rotation);
            body.Tag = c.IsTrigger ? Trigger : Solid;
            if (c.AttachedRigidbody is { IsKinematic: false } rb)
            {
                body.SetMassInertia(MathF.Max(rb.Mass, 1e-4f));
                body.AffectedByGravity = rb.UseGravity;
                body.Damping = (PerStep(rb.Drag), PerStep(rb.AngularDrag));
                body.Restitution = Math.Clamp(rb.Bounciness, 0f, 1f);
            }
            else body.MotionType = c.AttachedRigidbody is null ? MotionType.Static : MotionType.Kinematic;
            bare.byCollider[c] = body;
            if (c.IsTrigger) bare.triggers.Add(body);
            bare.Bodies++;
        }
        return bare;
    }

    /// <summary>A 60 x 60 ground box and a unit box of this mass at each place, damped as our rigid bodies are by default.</summary>
    public static World Pile(IEnumerable<Vector3> crates, float mass, Rigidbody defaults)
    {
        var world = new World();
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(60f, 1f, 60f));
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0f, -0.5f, 0f);
        foreach (var p in crates)
        {
            var crate = world.CreateRigidBody();
            crate.AddShape(new BoxShape(1f, 1f, 1f));
            crate.Position = J(p);
            crate.SetMassInertia(mass);
            crate.Damping = (PerStep(defaults.Drag), PerStep(defaults.AngularDrag));
            crate.Restitution = defaults.Bounciness;
        }
        return world;
    }

    /// <summary>Changes the speed of the collider's body, as an impulse on our rigid body does.</summary>
    public void Push(Collider collider, Vector3 velocityChange)
    {
        var body = byCollider[collider];
        body.Velocity += J(velocityChange);
        body.SetActivationState(true);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance)
    {
        var dir = Vector3.Normalize(direction);
        return World.DynamicTree.RayCast(J(origin), J(dir), maxDistance, IsSolid, null, out _, out _, out _);
    }

    private static bool IsSolid(IDynamicTreeProxy proxy) => proxy is RigidBodyShape { RigidBody.Tag: var tag } && tag == Solid;

    /// <summary>For each trigger, the other bodies whose shapes meet its own; returns how many pairs.</summary>
    public int TriggerPass()
    {
        var pairs = 0;
        foreach (var trigger in triggers)
        {
            var shape = trigger.Shapes[0];
            candidates.Clear();
            World.DynamicTree.Query(candidates, shape.WorldBoundingBox);
            foreach (var proxy in candidates)
            {
                if (proxy is not RigidBodyShape other || other.RigidBody == trigger) continue;
                var (qa, qb) = (trigger.Orientation, other.RigidBody.Orientation);
                var (pa, pb) = (trigger.Position, other.RigidBody.Position);
                if (NarrowPhase.Overlap(shape, other, qa, qb, pa, pb)) pairs++;
            }
        }
        return pairs;
    }

    // The same sizes our colliders give their shapes: the scale's size, never its mirroring.
    private static RigidBodyShape? ShapeOf(Collider c)
    {
        var scale = Vector3.Abs(c.Transform.LossyScale);
        const float thin = 1e-3f;
        switch (c)
        {
            case BoxCollider b:
                var s = Vector3.Abs(b.Size * scale);
                return new BoxShape(MathF.Max(thin, s.X), MathF.Max(thin, s.Y), MathF.Max(thin, s.Z));
            case SphereCollider sphere:
                return new SphereShape(MathF.Max(thin, sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
            case CapsuleCollider capsule:
                var r = MathF.Max(thin, capsule.Radius * MathF.Max(scale.X, scale.Z));
                return new CapsuleShape(r, MathF.Max(0f, capsule.Height * scale.Y - 2f * r));
            default:
                return null;
        }
    }

    private static float PerStep(float perSecond) => 1f - MathF.Pow(1f - Math.Clamp(perSecond, 0f, 0.999f), PhysicsWorld.FixedStep);

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    private static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
