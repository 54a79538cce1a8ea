using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Schoolyard.Engine;

/// <summary>
/// The running scene's colliders as bodies of the physics engine. Scenery and triggers are static bodies placed
/// from their transforms; a collider with a <see cref="Rigidbody"/> is simulated and moves its object. Rays,
/// trigger overlaps and 2D point queries are all asked of these same bodies.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>The fixed step the simulation advances by; a frame runs as many as its scaled time holds.</summary>
    public const float FixedStep = 1f / 60f;

    // Past this, a slow frame lets simulated time fall behind instead of spending longer and longer catching up.
    private const int MaxStepsPerFrame = 4;

    private readonly ComponentList<Collider> colliders;
    private readonly Dictionary<Collider, Body> bodies = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<Collider> found = new();
    private readonly List<Body> moving = new();
    private readonly List<Collider> gone = new();
    // The bodies the last walk over the colliders found, in the colliders' order, and the triggers among them.
    private readonly List<Body> live = new();
    private readonly List<Collider> triggers = new();
    private bool triggersFresh;
    private int dynamic;
    // What the last walk over every collider saw: while no collider comes, goes or is switched, its list stands.
    private (int Colliders, int Switches) walked = (-1, -1);
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private (Vector3 Origin, bool Flat, bool HitTriggers, Predicate<Collider>? Skip) ray;
    // What the last sync saw: a ray cast since then with nothing moved, added, removed or switched reuses it.
    private (int Moves, int Colliders, int Switches) synced = (-1, -1, -1);
    private World? world;
    private int query;
    private Vector3 gravity = new(0f, -9.81f, 0f);
    private float accumulated;
    private int stamp;
    // A trigger has moved out of its entry in the tree since the tree last brought its moving entries up to date.
    private bool treeStale;

    internal PhysicsWorld(ComponentList<Collider> colliders)
    {
        this.colliders = colliders;
        rayFilter = RayFilter;
    }

    /// <summary>Counts components switched on or off and objects marked to go, which change what the world holds.</summary>
    internal int Switches;

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (world is not null) world.Gravity = PhysicsMath.ToJ(value);
        }
    }

    /// <summary>Bodies in the world now, for the debug overlay and tests.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Fixed steps simulated since the world was made.</summary>
    public long StepsTaken { get; private set; }

    private World Engine => world ??= NewEngine(gravity);

    private static World NewEngine(Vector3 gravity)
    {
        var w = new World { Gravity = PhysicsMath.ToJ(gravity), NarrowPhaseFilter = SolidOnly.Filter, BroadPhaseFilter = SolidOnly.Filter };
        // The tree keeps no pair that could never push: a step would walk every one it keeps, and the limbs of two
        // fighters (triggers all, their bodies' boxes overlapping) make a couple of hundred. A body is tagged
        // before it has a shape, so the tag is there to ask when its pairs are first found.
        w.DynamicTree.Filter = SolidOnly.KeepPair;
        return w;
    }

    /// <summary>
    /// The bodies of a scene not yet in any loop, made on a worker in a world of their own: for each active collider
    /// what the first sync would make. <see cref="Adopt"/> puts them in place of the old scene's world at its load.
    /// </summary>
    internal sealed class PreparedBodies : IDisposable
    {
        internal PreparedBodies(World world) => World = world;

        internal World World { get; }
        internal readonly Dictionary<Collider, Body> Bodies = new();

        /// <summary>Lets the bodies go when no load takes them: their colliders are left with none, for a sync to make.</summary>
        public void Dispose()
        {
            foreach (var (c, b) in Bodies)
            {
                if (!ReferenceEquals(c.WorldBody, b)) continue;
                c.WorldBody = null;
                b.Detach();
                // The collider's shapes can then join a body of the running world.
                World.Remove(b.Rigid);
            }
            Bodies.Clear();
            World.Dispose();
        }
    }

    internal static PreparedBodies PrepareBodies(IReadOnlyList<SceneObject> roots, Vector3 gravity)
    {
        var prepared = new PreparedBodies(NewEngine(gravity));
        foreach (var root in roots)
            foreach (var o in root.SelfAndDescendants())
                foreach (var component in o.Components)
                {
                    if (component is not Collider { IsActiveAndEnabled: true } c) continue;
                    var b = new Body(prepared.World.CreateRigidBody(), c, null);
                    prepared.Bodies.Add(c, b);
                    c.WorldBody = b;
                    b.Refresh();
                }
        return prepared;
    }

    /// <summary>
    /// Takes a scene's bodies made ahead in place of the world the old scene left, at that scene's load (its objects
    /// already in the loop, the old ones gone). Refused while ragdolls keep bodies of their own in the world; a
    /// collider that outlived the load (a persistent object's) is given a body in the new world by the next sync.
    /// </summary>
    internal bool Adopt(PreparedBodies prepared)
    {
        if (RagdollBodies > 0) return false;
        foreach (var (c, b) in bodies)
            if (b.Motion == MotionType.Dynamic && c.IsAlive()) return false;
        foreach (var (c, b) in bodies)
        {
            c.WorldBody = null;
            b.Detach();
            // Its shapes go with it to its body in the new world; the old one has to let them go first.
            if (c.IsAlive()) world!.Remove(b.Rigid);
        }
        bodies.Clear();
        foreach (var (c, b) in prepared.Bodies)
            if (ReferenceEquals(c.WorldBody, b))
            {
                b.Owner = this;
                bodies.Add(c, b);
            }
        world?.Dispose();
        world = prepared.World;
        world.Gravity = PhysicsMath.ToJ(gravity);
        synced = (-1, -1, -1);
        // The kept walk holds the old world's bodies: the next sync walks every collider again.
        walked = (-1, -1);
        // Triggers placed on the worker may sit outside their tree entries.
        treeStale = true;
        live.Clear();
        triggers.Clear();
        triggersFresh = false;
        accumulated = 0f;
        return true;
    }

    /// <summary>The engine's world, for ragdolls, which keep bodies and joints of their own in it.</summary>
    internal World JitterWorld => Engine;

    /// <summary>Simulated bodies that belong to no collider (ragdolls' parts); while there are any, the world steps.</summary>
    internal int RagdollBodies;

    /// <summary>Brings every body in line with its collider: added, removed, resized, moved.</summary>
    public void Sync()
    {
        triggersFresh = false;
        synced = (Transform.Changes, colliders.Version, Switches);
        if (walked == (synced.Colliders, synced.Switches))
        {
            // No collider came, went or was switched since the last walk: the bodies are the same ones, in the same
            // order, and only they are brought in line (the scene's switched-off colliders are not looked at again).
            dynamic = 0;
            triggers.Clear();
            foreach (var b in live) Refresh(b);
            triggersFresh = true;
            return;
        }
        walked = (synced.Colliders, synced.Switches);
        stamp++;
        live.Clear();
        dynamic = 0;
        triggers.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c is null || !c.IsActiveAndEnabled || c.SceneObject.PendingDestroy) continue;
            var b = c.WorldBody;
            if (b is null)
            {
                b = new Body(Engine.CreateRigidBody(), c, this);
                bodies.Add(c, b);
                c.WorldBody = b;
            }
            b.Seen = stamp;
            live.Add(b);
            Refresh(b);
        }
        triggersFresh = true;
        // Every body was seen: none has gone, and the walk over them all to find one can be left out.
        if (bodies.Count == 0 || live.Count == bodies.Count) return;
        gone.Clear();
        foreach (var (c, b) in bodies)
            if (b.Seen != stamp) gone.Add(c);
        foreach (var c in gone)
        {
            bodies.Remove(c, out var b);
            c.WorldBody = null;
            b!.Detach();
            world!.Remove(b.Rigid);
        }
        gone.Clear();
    }

    // Brings one body in line and notes what the step and the trigger pass want of it.
    private void Refresh(Body b)
    {
        b.Refresh();
        if (b.Motion == MotionType.Dynamic) dynamic++;
        if (b.Collider.IsTrigger) triggers.Add(b.Collider);
    }

    /// <summary>
    /// The active triggers the last sync found, in the colliders' order; null when that sync did not finish (a fault
    /// in it), and the trigger pass must look at every collider itself.
    /// </summary>
    internal List<Collider>? Triggers => triggersFresh ? triggers : null;

    /// <summary>
    /// Syncs unless nothing can have changed since the last sync: no transform moved, no collider came or went, none
    /// was switched. A change to a collider's own fields alone (its size) is taken up at the next frame's step.
    /// </summary>
    private void SyncIfChanged()
    {
        (int Moves, int Colliders, int Switches) now = (Transform.Changes, colliders.Version, Switches);
        if (synced == now) return;
        if (synced.Colliders != now.Colliders || synced.Switches != now.Switches)
        {
            Sync();
            return;
        }
        // Only things moved: the bodies whose objects moved (or were scaled) are brought in line again, the rest is
        // as the last sync left it.
        synced = now;
        foreach (var b in live)
            if (b.Transform.Version != b.PlacedAt) b.Refresh();
    }

    /// <summary>Advances the simulation by the frame's scaled time and moves simulated objects to their bodies.</summary>
    public void Step(float scaledDelta)
    {
        Sync();
        moving.Clear();
        // In the bodies' own order, as always: it is the order simulated objects are written back in.
        if (dynamic > 0)
            foreach (var b in bodies.Values)
                if (b.Motion == MotionType.Dynamic) moving.Add(b);
        if ((moving.Count == 0 && RagdollBodies == 0) || world is null)
        {
            accumulated = 0f;
            return;
        }
        accumulated += scaledDelta;
        var steps = 0;
        while (accumulated >= FixedStep - 1e-6f && steps < MaxStepsPerFrame)
        {
            foreach (var b in moving) b.ApplyPending();
            world.Step(FixedStep, false);
            treeStale = false;
            accumulated -= FixedStep;
            steps++;
            StepsTaken++;
        }
        if (steps == MaxStepsPerFrame) accumulated = MathF.Min(accumulated, FixedStep);
        if (steps > 0)
            foreach (var b in moving) b.WriteBack();
    }

    /// <summary>
    /// The nearest collider along the ray within the distance, of the 3D world or, when <paramref name="flat"/>, of
    /// the 2D one; a collider holding the origin is passed.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers = false,
        Predicate<Collider>? skip = null, bool flat = false)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return false;
        SyncIfChanged();
        if (world is null) return false;
        var dir = Vector3.Normalize(direction);
        var from = PhysicsMath.ToJ(origin);
        // The filter is made once; the ray's own terms are handed to it here (and put back, for a ray cast by a skip).
        var outer = ray;
        ray = (origin, flat, hitTriggers, skip);
        bool cast;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        RefreshTree();
        try
        {
            // The engine's bound is exclusive; a hit exactly at the distance still counts, as it does for every query here.
            var limit = MathF.BitIncrement(maxDistance);
            cast = world.DynamicTree.RayCast(from, PhysicsMath.ToJ(dir), limit, rayFilter, null, out proxy, out normal, out lambda);
        }
        finally { ray = outer; }
        if (!cast) return false;
        var n = PhysicsMath.ToV(normal);
        // A ray that starts right on a surface gets no normal from the engine; it faces back along the ray then.
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        hit = new RaycastHit(ColliderOf(proxy)!, origin + dir * lambda, n, lambda);
        return true;
    }

    private bool RayFilter(IDynamicTreeProxy proxy) =>
        ColliderOf(proxy) is { } c && c.Is2D == ray.Flat && (ray.HitTriggers || !c.IsTrigger) && !(ray.Skip?.Invoke(c) ?? false)
        && !c.Contains(ray.Origin);

    /// <summary>
    /// The 2D colliders covering a point of the picture plane, the one drawn on top first: the highest sorting order
    /// of the object's sprite, then the nearest the viewer (smallest z).
    /// </summary>
    public List<Collider2D> OverlapPoint2D(Vector2 point)
    {
        var found = new List<Collider2D>();
        OverlapPoint2D(point, found);
        return found;
    }

    /// <summary>As <see cref="OverlapPoint2D(Vector2)"/>, into a list the caller keeps (cleared first).</summary>
    public void OverlapPoint2D(Vector2 point, List<Collider2D> into)
    {
        SyncIfChanged();
        into.Clear();
        if (world is null) return;
        foreach (var c in Candidates(new Vector3(point, -1e6f), new Vector3(point, 1e6f)))
        {
            if (c is not Collider2D flat) continue;
            if (flat.Contains(new Vector3(point, flat.WorldCenter.Z))) into.Add(flat);
        }
        into.Sort(static (a, b) =>
        {
            var order = SpriteRenderer.SortingOrderOf(b.SceneObject).CompareTo(SpriteRenderer.SortingOrderOf(a.SceneObject));
            return order != 0 ? order : a.WorldCenter.Z.CompareTo(b.WorldCenter.Z);
        });
    }

    /// <summary>The colliders whose volumes meet this one's, by the engine's exact shape test.</summary>
    public IEnumerable<Collider> Overlapping(Collider collider)
    {
        var result = new List<Collider>();
        Overlapping(collider, result);
        return result;
    }

    /// <summary>Fills the list with the colliders whose volumes meet this one's (the trigger pass, with its own list).</summary>
    internal void Overlapping(Collider collider, List<Collider> into, Func<Collider, Collider, bool>? skip = null)
    {
        into.Clear();
        if (collider.WorldBody is null || !bodies.ContainsKey(collider)) return;
        var (min, max) = collider.Bounds;
        foreach (var other in Candidates(min, max))
            if (other != collider && other.Is2D == collider.Is2D && !(skip?.Invoke(collider, other) ?? false) && collider.Overlaps(other))
                into.Add(other);
    }

    /// <summary>
    /// As <see cref="Overlapping(Collider, List{Collider}, Func{Collider, Collider, bool}?)"/> for a trigger that is a
    /// part of a whole (<see cref="Collider.PartOf"/>), less the other parts of the same whole, which the trigger pass
    /// never pairs. The tree is searched once per pass for the whole, with the box around all its parts among
    /// <paramref name="triggers"/> from <paramref name="from"/> on; each part then looks only at the entries found
    /// whose boxes meet its own, which are the ones its own search would have found. A fighter's fifteen limbs made
    /// fifteen searches every frame, each finding the same few dozen entries, most of them its own limbs.
    /// </summary>
    internal void OverlappingPart(Collider trigger, List<Collider> triggers, int from, int pass, List<Collider> into,
        Func<Collider, Collider, bool>? skip = null)
    {
        into.Clear();
        if (!Holds(trigger)) return;
        if (pass != wholesPass)
        {
            wholesPass = pass;
            wholes.Clear();
            met.Clear();
        }
        var whole = trigger.PartOf!;
        var at = -1;
        for (var i = 0; i < wholes.Count && at < 0; i++)
            if (ReferenceEquals(wholes[i].Whole, whole)) at = i;
        if (at < 0)
        {
            var around = JBoundingBox.SmallBox;
            for (var i = from; i < triggers.Count; i++)
            {
                var part = triggers[i];
                if (!ReferenceEquals(part.PartOf, whole) || !Holds(part)) continue;
                part.PassBox = part.WorldBody!.PlacedBox() ?? BoxOf(part);
                part.BoxPass = pass;
                around = JBoundingBox.CreateMerged(around, part.PassBox);
            }
            var start = met.Count;
            RefreshTree();
            met.Whole = whole;
            var sink = new Sink(met);
            world!.DynamicTree.Query(ref sink, around);
            at = wholes.Count;
            wholes.Add((whole, start, met.Count - start));
        }
        var box = trigger.BoxPass == pass ? trigger.PassBox : BoxOf(trigger);
        var (first, count) = (wholes[at].Start, wholes[at].Count);
        query++;
        for (var i = first; i < first + count; i++)
        {
            ref readonly var entry = ref met.Items[i];
            // The tree's own test of an entry against a searched box, so what its own search would have found.
            if (JBoundingBox.Disjoint(entry.Box, box)) continue;
            var other = entry.Collider;
            if (other.QueryMark == query) continue;
            other.QueryMark = query;
            if (other.Is2D == trigger.Is2D && !(skip?.Invoke(trigger, other) ?? false) && trigger.Overlaps(other))
                into.Add(other);
        }
    }

    // The collider has a body in this world: the same answer as looking it up among the bodies, which hold a body
    // exactly while its collider points to it and it names this world as its owner.
    private bool Holds(Collider c) => c.WorldBody is { } b && ReferenceEquals(b.Owner, this);

    // The wholes the pass has searched for, each with its stretch of the entries met.
    private readonly List<(object Whole, int Start, int Count)> wholes = new();
    private readonly Entries met = new();
    private int wholesPass = -1;

    private static JBoundingBox BoxOf(Collider c)
    {
        var (min, max) = c.Bounds;
        return new JBoundingBox(PhysicsMath.ToJ(min), PhysicsMath.ToJ(max));
    }

    /// <summary>
    /// The colliders of the tree entries a search met, each with its entry's box, less the parts of the whole searched
    /// for; the array is kept from pass to pass.
    /// </summary>
    private sealed class Entries
    {
        public (Collider Collider, JBoundingBox Box)[] Items = new (Collider, JBoundingBox)[64];
        public int Count;
        public object? Whole;

        // The entries are let go, so a scene's colliders are not held after it is gone.
        public void Clear()
        {
            Array.Clear(Items, 0, Count);
            Count = 0;
            Whole = null;
        }

        public void Add(IDynamicTreeProxy proxy)
        {
            if (ColliderOf(proxy) is not { } c || ReferenceEquals(c.PartOf, Whole)) return;
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            Items[Count++] = (c, proxy.WorldBoundingBox);
        }
    }

    // Hands the tree's finds straight to the list, without a collection wrapper's calls through an interface.
    private readonly struct Sink(Entries into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }

    /// <summary>The colliders whose boxes meet the box, each once; the list is reused by the next query.</summary>
    private List<Collider> Candidates(Vector3 min, Vector3 max)
    {
        candidates.Clear();
        found.Clear();
        RefreshTree();
        world!.DynamicTree.Query(candidates, new JBoundingBox(PhysicsMath.ToJ(min), PhysicsMath.ToJ(max)));
        // A collider of several shapes comes once per shape: marked with the query's number as it is first taken, so
        // the list is not searched for each (the moving limbs of a fight meet many).
        query++;
        foreach (var p in candidates)
            if (ColliderOf(p) is { } c && c.QueryMark != query)
            {
                c.QueryMark = query;
                found.Add(c);
            }
        return found;
    }

    // The tree's own update of its moving entries, as a step makes: each is re-placed only once it has left the
    // margin the tree keeps around a moving entry, where placing one at once keeps none.
    private void RefreshTree()
    {
        if (!treeStale) return;
        treeStale = false;
        world!.DynamicTree.Update(false, FixedStep);
    }

    private static Collider? ColliderOf(IDynamicTreeProxy? proxy) =>
        proxy is RigidBodyShape { RigidBody.Tag: Collider c } && c.IsAlive() ? c : null;

    /// <summary>
    /// Triggers and picture outlines only report overlaps; they never push anything. A ragdoll's parts meet solid
    /// colliders, the floor under their own character and other ragdolls, never each other.
    /// </summary>
    private sealed class SolidOnly : INarrowPhaseFilter, IBroadPhaseFilter
    {
        public static readonly SolidOnly Filter = new();

        // The tree asks this of every pair it meets while re-placing a moved entry, and the sweeps of fast ragdoll
        // parts ask it of every entry near them: a fighter's limbs, triggers all, come up by the dozen each step.
        // The same answer as the engine's own filter (never two shapes of one body) and then the broad phase's.
        public static bool KeepPair(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            a is not RigidBodyShape sa || b is not RigidBodyShape sb || (sa.RigidBody != sb.RigidBody && Meets(sa.RigidBody.Tag, sb.RigidBody.Tag));

        bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal,
            ref float penetration) => Meets(shapeA.RigidBody.Tag, shapeB.RigidBody.Tag);

        // Pairs that could never push each other are not tested at all: a ragdoll's parts lie inside their own triggers.
        bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || Meets(a.RigidBody.Tag, b.RigidBody.Tag);

        // Parts of a ragdoll are asked about first, by their own (sealed) type, and a trigger is turned away on its flag.
        private static bool Meets(object? a, object? b)
        {
            if (a is Ragdoll.Bone ra)
                return b is Ragdoll.Bone rb
                    ? ra.Owner == rb.Owner ? ra.IsFloor != rb.IsFloor : !ra.IsFloor && !rb.IsFloor
                    : !ra.IsFloor && b is Collider cb && Solid(cb);
            if (b is Ragdoll.Bone r) return !r.IsFloor && a is Collider ca && Solid(ca);
            return a is Collider c1 && b is Collider c2 && Solid(c1) && Solid(c2);
        }

        private static bool Solid(Collider c) => c is { IsTrigger: false, Is2D: false };
    }

    /// <summary>One collider's body and what was last given to it.</summary>
    internal sealed class Body(RigidBody rigid, Collider collider, PhysicsWorld? owner)
    {
        // The world whose tree its moved triggers mark stale; none while the body waits in a prepared world.
        public PhysicsWorld? Owner = owner;
        public readonly RigidBody Rigid = rigid;
        public readonly Collider Collider = collider;
        // A component stays on the object it was put on: its transform is looked up once, not through two objects
        // for every body every frame.
        public readonly Transform Transform = collider.Transform;
        public int Seen;
        public MotionType Motion { get; private set; } = (MotionType)(-1);
        private RigidBodyShape[]? attached;
        private Rigidbody? driver;
        // The object's components when the rigid body was last looked for: while they are the same, so is the answer.
        private int lookedUpAt = -1;
        private float mass = -1f;
        private (Vector3 Position, Quaternion Rotation) written;

        public Vector3 Velocity
        {
            get => PhysicsMath.ToV(Rigid.Velocity);
            set => Rigid.Velocity = PhysicsMath.ToJ(value);
        }

        public Vector3 AngularVelocity => PhysicsMath.ToV(Rigid.AngularVelocity);

        public bool IsActive => Rigid.IsActive;

        public void Refresh()
        {
            // Scenery as it was last time (not moved, no rigid body come, its size as it was) needs nothing: most of
            // a scene's bodies, every frame.
            if (Motion == MotionType.Static && driver is null && Transform.Version == PlacedAt
                && Collider.SceneObject.ComponentsVersion == lookedUpAt && Collider.Keeps(attached))
                return;
            var obj = Collider.SceneObject;
            Rigid.Tag = Collider;
            var shapes = Collider.Shapes;
            if (!ReferenceEquals(shapes, attached))
            {
                Rigid.ClearShapes();
                if (shapes.Length > 0) Rigid.AddShapes(shapes);
                attached = shapes;
                mass = -1f;
            }

            lookedUpAt = obj.ComponentsVersion;
            var rb = Collider.AttachedRigidbody;
            if (!ReferenceEquals(rb, driver))
            {
                if (driver is not null) driver.Body = null;
                driver = rb;
                if (rb is not null) rb.Body = this;
            }
            var motion = rb is null ? MotionType.Static : rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (motion != Motion)
            {
                Rigid.MotionType = motion;
                Motion = motion;
                mass = -1f;
            }
            if (rb is not null)
            {
                var m = MathF.Max(rb.Mass, 1e-4f);
                if (m != mass && shapes.Length > 0)
                {
                    Rigid.SetMassInertia(m);
                    mass = m;
                }
                Rigid.AffectedByGravity = rb.UseGravity;
                Rigid.Damping = (PerStep(rb.Drag), PerStep(rb.AngularDrag));
                Rigid.Restitution = Math.Clamp(rb.Bounciness, 0f, 1f);
                if (rb.VelocityOverride is { } v)
                {
                    Velocity = v;
                    rb.VelocityOverride = null;
                }
            }

            // Scenery that has not moved since it was placed is where it was: the engine never moves a static body, and
            // setting it again would only cost the pose sums.
            if (Motion != MotionType.Static || Transform.Version != PlacedAt) Place();
        }

        /// <summary>The object's version when the body was last placed from it or wrote it back.</summary>
        public int PlacedAt = -1;

        public void Place()
        {
            var pose = Collider.Pose;
            PlacedAt = Collider.Transform.Version;
            // A simulated body owns its pose, unless something moved the object since the body last placed it.
            if (Motion == MotionType.Dynamic && Near(pose, written)) return;
            if (Motion == MotionType.Static && Collider.IsTrigger)
            {
                MoveTrigger(pose);
                return;
            }
            var moved = pose.Position != PhysicsMath.ToV(Rigid.Position);
            if (pose.Rotation != PhysicsMath.ToQ(Rigid.Orientation))
            {
                // Turned and moved: the turn goes in first untold, so the move's one update of the bounds (and of the
                // engine's tree, the costly part) takes up both.
                if (moved) Rigid.Data.Orientation = PhysicsMath.ToJ(pose.Rotation);
                else Rigid.Orientation = PhysicsMath.ToJ(pose.Rotation);
            }
            if (moved) Rigid.Position = PhysicsMath.ToJ(pose.Position);
            written = pose;
        }

        // A trigger meets nothing in the simulation, so moving it need not go through the body's pose, which wakes
        // what it could touch and re-places its entries in the tree at once, with no margin: a fighter's limbs,
        // moving every frame, were taken out of the tree and put back, their pairs searched twice, every frame.
        // Its pose is set as it is, and an entry it has left is brought up to date by the tree's own update.
        private void MoveTrigger((Vector3 Position, Quaternion Rotation) pose)
        {
            ref var data = ref Rigid.Data;
            data.Position = PhysicsMath.ToJ(pose.Position);
            data.Orientation = PhysicsMath.ToJ(pose.Rotation);
            written = pose;
            var tree = Rigid.World.DynamicTree;
            foreach (var shape in Rigid.Shapes)
            {
                shape.UpdateWorldBoundingBox(0f);
                var proxy = (IDynamicTreeProxy)shape;
                if (Holds(tree.Nodes[proxy.NodePtr].ExpandedBox.AsJBoundingBox(), shape.WorldBoundingBox)) continue;
                // Out of its entry: the tree re-places it (with a margin, as a moving entry) before anything asks it.
                if (!tree.IsActive(shape)) tree.ActivateProxy(shape);
                if (Owner is { } w) w.treeStale = true;
            }
        }

        /// <summary>
        /// The box around a trigger's shapes as its last placing worked them out, while the object has not moved since
        /// and the shapes are the ones its collider would make: then it is the collider's own box, to the bit. Null
        /// otherwise, or with no shapes.
        /// </summary>
        public JBoundingBox? PlacedBox()
        {
            if (Motion != MotionType.Static || !Collider.IsTrigger || Transform.Version != PlacedAt || attached is not { Length: > 0 } shapes
                || !Collider.Keeps(shapes))
                return null;
            var box = shapes[0].WorldBoundingBox;
            for (var i = 1; i < shapes.Length; i++) box = JBoundingBox.CreateMerged(box, shapes[i].WorldBoundingBox);
            return box;
        }

        private static bool Holds(in JBoundingBox outer, in JBoundingBox inner) =>
            outer.Min.X <= inner.Min.X && outer.Min.Y <= inner.Min.Y && outer.Min.Z <= inner.Min.Z
            && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

        public void ApplyPending()
        {
            if (driver is null) return;
            if (driver.PendingForce != Vector3.Zero)
            {
                Rigid.AddForce(PhysicsMath.ToJ(driver.PendingForce));
                driver.PendingForce = Vector3.Zero;
            }
            if (driver.PendingVelocityChange != Vector3.Zero)
            {
                Rigid.Velocity += PhysicsMath.ToJ(driver.PendingVelocityChange);
                Rigid.SetActivationState(true);
                driver.PendingVelocityChange = Vector3.Zero;
            }
        }

        public void WriteBack()
        {
            var t = Collider.Transform;
            var rotation = Quaternion.Normalize(PhysicsMath.ToQ(Rigid.Orientation));
            var offset = Vector3.Transform(Collider.Center * t.LossyScale, rotation);
            t.Rotation = rotation;
            t.Position = PhysicsMath.ToV(Rigid.Position) - offset;
            written = Collider.Pose;
            PlacedAt = t.Version;
        }

        public void Detach()
        {
            if (driver is not null) driver.Body = null;
            driver = null;
        }

        private static float PerStep(float perSecond) =>
            1f - MathF.Pow(1f - Math.Clamp(perSecond, 0f, 0.999f), FixedStep);

        private static bool Near((Vector3 P, Quaternion R) a, (Vector3 P, Quaternion R) b) =>
            Vector3.DistanceSquared(a.P, b.P) < 1e-10f && MathF.Abs(Quaternion.Dot(a.R, b.R)) > 1f - 1e-7f;
    }
}
