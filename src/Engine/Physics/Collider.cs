using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Schoolyard.Engine;

/// <summary>
/// A volume in the world; as a trigger it reports what enters, stays in and leaves it. Its geometry is a set of
/// physics-engine shapes, so ray casts, triggers, point queries and rigid bodies all meet the same surfaces.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
    public Vector3 Center;

    private ShapeKey builtFor;

    /// <summary>This collider's body in the running world, found without a lookup; null while it has none.</summary>
    internal PhysicsWorld.Body? WorldBody;

    /// <summary>The number of the last box query that took this collider in, so it is taken once.</summary>
    internal int QueryMark;

    /// <summary>The number of the last trigger pass that tested this trigger against what it overlaps.</summary>
    internal int TriggerPass;

    /// <summary>The box the trigger pass worked out for this part of a whole, and the number of that pass.</summary>
    internal JBoundingBox PassBox;
    internal int BoxPass;

    /// <summary>
    /// What this collider is a part of, when it is one of several of one thing (a ragdoll's figure): the trigger
    /// pass never pairs two colliders of the same thing, as it never pairs two of one object.
    /// </summary>
    internal object? PartOf;
    private RigidBodyShape[]? shapes;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>The rigid body on the same object, which moves this collider; null for scenery.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            // Looked up again only when the object's components changed or the one found was destroyed: the physics
            // asks for it for every collider every frame.
            var version = SceneObject.ComponentsVersion;
            if (version != rigidbodyAt || rigidbody is { IsDestroyed: true })
            {
                rigidbody = SceneObject.GetComponent<Rigidbody>();
                rigidbodyAt = version;
            }
            return rigidbody is { } body && body.IsAlive() ? body : null;
        }
    }

    private Rigidbody? rigidbody;
    private int rigidbodyAt = -1;

    /// <summary>A collider of the flat 2D world (pictures, sprites), met only by 2D queries.</summary>
    public virtual bool Is2D => false;

    /// <summary>World-space box that holds the volume.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var (position, rotation) = Pose;
            // An outline that covers nothing has no shapes: a point box, not the engine's inside-out empty one.
            if (Shapes.Length == 0) return (position, position);
            var q = PhysicsMath.ToJ(rotation);
            var p = PhysicsMath.ToJ(position);
            var box = JBoundingBox.SmallBox;
            foreach (var s in Shapes)
            {
                s.CalculateBoundingBox(q, p, out var b);
                box = JBoundingBox.CreateMerged(box, b);
            }
            return (PhysicsMath.ToV(box.Min), PhysicsMath.ToV(box.Max));
        }
    }

    public bool Contains(Vector3 worldPoint)
    {
        var (position, rotation) = Pose;
        var local = PhysicsMath.ToJ(Vector3.Transform(worldPoint - position, Quaternion.Inverse(rotation)));
        foreach (var s in Shapes)
            if (NarrowPhase.PointTest(s, local)) return true;
        return false;
    }

    /// <summary>Whether the two volumes touch, by the same exact test the trigger pass uses.</summary>
    public bool Overlaps(Collider other)
    {
        var (pa, ra) = Pose;
        var (pb, rb) = other.Pose;
        JQuaternion qa = PhysicsMath.ToJ(ra), qb = PhysicsMath.ToJ(rb);
        JVector ja = PhysicsMath.ToJ(pa), jb = PhysicsMath.ToJ(pb);
        foreach (var a in Shapes)
        foreach (var b in other.Shapes)
            if (NarrowPhase.Overlap(a, b, qa, qb, ja, jb)) return true;
        return false;
    }

    /// <summary>Where the shapes sit in the world: at the centre, turned with the object.</summary>
    internal (Vector3 Position, Quaternion Rotation) Pose => (WorldCenter, Transform.Rotation);

    /// <summary>The shapes for the current size and scale, made again only when either changed.</summary>
    internal RigidBodyShape[] Shapes
    {
        get
        {
            var key = Key(AbsoluteScale);
            if (shapes is null || key != builtFor)
            {
                shapes = Build(key.Scale);
                builtFor = key;
            }
            return shapes;
        }
    }

    /// <summary>
    /// Whether these are still the shapes to use, asked when the object's scale is known to be the one they were made
    /// for (its transform has not changed since): only the collider's own size is compared.
    /// </summary>
    internal bool Keeps(RigidBodyShape[]? made) => made is not null && ReferenceEquals(shapes, made) && Key(builtFor.Scale) == builtFor;

    /// <summary>What the geometry depends on, compared each frame to tell whether to rebuild.</summary>
    private protected abstract ShapeKey Key(Vector3 scale);

    private protected abstract RigidBodyShape[] Build(Vector3 scale);

    /// <summary>New shapes of the current size, for a second body of the same volume (a ragdoll's part).</summary>
    internal RigidBodyShape[] BuildCopies() => Build(AbsoluteScale);

    private protected const float Thin = 1e-3f;

    /// <summary>The shapes take the scale's size, never its mirroring.</summary>
    internal Vector3 AbsoluteScale => Vector3.Abs(Transform.LossyScale);

    internal readonly record struct ShapeKey(Vector3 Scale, Vector4 Size, int Detail = 0)
    {
        // Compared for every collider every frame: the vectors' own equality, not the generic field-by-field one
        // (the same answers, NaN equal to itself included).
        public bool Equals(ShapeKey other) => Scale.Equals(other.Scale) && Size.Equals(other.Size) && Detail == other.Detail;

        public override int GetHashCode() => HashCode.Combine(Scale, Size, Detail);
    }
}
