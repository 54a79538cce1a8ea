using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform : EngineObject
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // The world placement, worked out when first read after a change here or in any parent. A stale transform's
    // children are all stale too, so marking stops at the first one already marked.
    private bool stale = true;
    private Matrix4x4 worldMatrix;
    private Vector3 position;
    private Quaternion rotation;
    private Vector3 lossyScale;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Moved();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            Moved();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Moved();
        }
    }

    /// <summary>
    /// Goes up each time the world placement may have changed since it was last read (a change here or above):
    /// equal numbers at two reads mean the same placement.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>Goes up whenever any transform's world placement may have changed, for caches of the whole scene.</summary>
    public static int Changes => Volatile.Read(ref changes);

    private static int changes;

    private void Moved()
    {
        if (stale) return;
        // Once for the whole subtree: the count only has to go up, and a limb's children each counting it again made
        // posing a crowd pay for a locked add per part.
        Interlocked.Increment(ref changes);
        MarkStale();
    }

    private void MarkStale()
    {
        if (stale) return;
        stale = true;
        Version++;
        foreach (var child in children) child.MarkStale();
    }

    private void Refresh()
    {
        if (!stale) return;
        // The same sums as working it out up the chain each time, so a cached value is the very same number.
        if (Parent is null)
        {
            worldMatrix = LocalMatrix;
            position = localPosition;
            rotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            var p = Parent;
            p.Refresh();
            worldMatrix = LocalMatrix * p.worldMatrix;
            position = Vector3.Transform(localPosition, p.worldMatrix);
            rotation = Quaternion.Normalize(p.rotation * localRotation);
            lossyScale = localScale * p.lossyScale;
        }
        stale = false;
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll), as designers write them.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return worldMatrix;
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return position;
        }
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return rotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Scale along the world axes, ignoring shear; enough for drawing and triggers.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return lossyScale;
        }
    }

    /// <summary>The object's forward axis (+Z) in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the forward axis toward a world point; a point on top of us leaves the rotation as it is.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// Turns about the vertical towards a direction on the ground (x, z), by at most this many degrees: how walkers
    /// turn, so they swing round rather than snap.
    /// </summary>
    public void TurnTowards(Vector2 groundDirection, float maxDegrees)
    {
        if (groundDirection.LengthSquared() < 1e-8f) return;
        var facing = MathF.Atan2(Forward.X, Forward.Z);
        var wanted = MathF.Atan2(groundDirection.X, groundDirection.Y);
        var delta = MathF.IEEERemainder(wanted - facing, 2f * MathF.PI);
        var most = maxDegrees * MathUtil.Deg2Rad;
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing + Math.Clamp(delta, -most, most));
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Re-parents; keeps the world placement when asked, as moving a thing in an editor does.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant");
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        SceneObject.HierarchyChanged();
        Moved();
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    internal void DetachFromParentSilently()
    {
        Parent?.children.Remove(this);
        Parent = null;
        SceneObject.HierarchyChanged();
        Moved();
    }

    /// <summary>The path from the root, as scene files name objects.</summary>
    public string Path => Parent is null ? SceneObject.Name : Parent.Path + "/" + SceneObject.Name;
}
