using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Schoolyard.Engine;

/// <summary>
/// Lets a figure of named parts (<see cref="PartNames"/>: the hips "Body", torso, head, upper and lower arms and
/// legs) fall as a ragdoll and get up again. Each part with a collider of its own becomes a body of that shape;
/// shoulders, hips, neck and waist are ball joints held in a cone with a limited twist, elbows and knees hinges.
/// The parts' colliders stay what they were (triggers for hits, say) and move with the parts. While it lies, the
/// figure's animator is held still; getting up eases every part from where it lies into the animated pose, with the
/// animator's <see cref="GetUpParameter"/> on, and ends with <see cref="GotUp"/>. It goes after the component that
/// poses the figure, so that while it gets up its easing is laid over the pose of the same frame.
/// </summary>
public sealed class Ragdoll : Component
{
    public static readonly string[] PartNames = ["Body", "Torso", "Head", "ArmL", "ForearmL", "ArmR", "ForearmR", "LegL", "ShinL", "LegR", "ShinR"];

    private enum JointKind { None, Waist, Neck, Shoulder, Elbow, Hip, Knee }

    // Parents come before their children, so walking the table in order places every parent first.
    private static readonly (int Parent, JointKind Joint, float Share)[] Layout =
    [
        (-1, JointKind.None, 0.16f),
        (0, JointKind.Waist, 0.30f),
        (1, JointKind.Neck, 0.08f),
        (1, JointKind.Shoulder, 0.03f), (3, JointKind.Elbow, 0.025f),
        (1, JointKind.Shoulder, 0.03f), (5, JointKind.Elbow, 0.025f),
        (0, JointKind.Hip, 0.10f), (7, JointKind.Knee, 0.07f),
        (0, JointKind.Hip, 0.10f), (9, JointKind.Knee, 0.07f),
    ];

    /// <summary>How much a hit takes out of the character is 100 over this; above 0.</summary>
    public float HitResistance = 4f;

    /// <summary>The whole figure's weight in kilograms, shared among the parts roughly as a person's is.</summary>
    public float Mass = 40f;

    /// <summary>Seconds from lying to standing in the animated pose.</summary>
    public float GetUpTime = 1f;

    /// <summary>A push this soon after the one that felled the figure is dropped, unless the caller says otherwise.</summary>
    public float HitInterval = 0.25f;

    /// <summary>The animator's bool that is on while the figure gets up, for the animation to play its get-up.</summary>
    public string GetUpParameter = "GetUp";

    /// <summary>Raised once each time the figure has got up and the animation has it again.</summary>
    public event Action? GotUp;

    [NotInScene] public RagdollState State { get; private set; }

    /// <summary>Bodies in play now (falling or lying), the floor under the figure included.</summary>
    [NotInScene] public int BodyCount => inPlay ? bodies.Count(b => b is not null) + 1 : 0;

    private readonly Transform?[] parts = new Transform?[PartNames.Length];
    private readonly Collider?[] shapes = new Collider?[PartNames.Length];
    private readonly List<Collider>[] carried = Enumerable.Range(0, PartNames.Length).Select(_ => new List<Collider>()).ToArray();
    private readonly RigidBody?[] bodies = new RigidBody?[PartNames.Length];
    private readonly Vector3[] centres = new Vector3[PartNames.Length];
    private readonly (Vector3 Position, Quaternion Rotation)[] rest = new (Vector3, Quaternion)[PartNames.Length];
    private readonly (Vector3 Position, Quaternion Rotation)[] lying = new (Vector3, Quaternion)[PartNames.Length];
    private readonly (Vector3 Position, Quaternion Rotation)[] written = new (Vector3, Quaternion)[PartNames.Length];
    private readonly RigidBodyShape[]?[] bodyShapes = new RigidBodyShape[]?[PartNames.Length];
    private readonly Joint[] joints = new Joint[PartNames.Length];
    private readonly BoxShape floorShape = new(80f, 1f, 80f);
    private bool inPlay;
    // Bodies counted in the physics world's ragdoll bodies while they fall; a figure at rest is counted out.
    private int live;
    private bool resting;
    private RigidBody? floor;
    private PhysicsWorld? physics;
    private Animator? animator;
    private float heldSpeed = 1f;
    private float blendClock;
    private double lastPush = double.NegativeInfinity;

    /// <summary>The tag on a ragdoll's bodies: the physics world lets them meet solid colliders and their own floor only.</summary>
    internal sealed record Bone(Ragdoll Owner, bool IsFloor);

    /// <summary>The transform of a part, or null when the figure has no part of that name.</summary>
    public Transform? PartTransform(int index) => index >= 0 && index < parts.Length ? parts[index] : null;

    public static int PartIndexOf(string name) => Array.IndexOf(PartNames, name);

    public override void OnCreate()
    {
        for (var i = 0; i < PartNames.Length; i++)
        {
            parts[i] = SceneObject.SelfAndDescendants().Skip(1).FirstOrDefault(o => o.Name == PartNames[i])?.Transform;
            shapes[i] = parts[i]?.SceneObject.GetComponents<Collider>().FirstOrDefault(c => !c.Is2D);
        }
        MarkColliders();
    }

    public override void OnStart()
    {
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        if (!(HitResistance > 0f))
        {
            Log.Warning($"{Name}: Ragdoll.HitResistance must be above 0 (it is {HitResistance}); using 1");
            HitResistance = 1f;
        }
    }

    /// <summary>
    /// Falls as a ragdoll from the pose it is in, pushed by <paramref name="hitForce"/> (an impulse, N·s) at each of
    /// <paramref name="hitParts"/> and by <paramref name="overallForce"/> shared over the whole figure. Already down,
    /// the figure takes the push, unless it comes within <see cref="HitInterval"/> of the last one.
    /// </summary>
    public void StartRagdoll(IReadOnlyList<int>? hitParts, Vector3 hitForce, Vector3? overallForce = null, bool ignoreHitInterval = false)
    {
        if (!IsActiveAndEnabled || SceneObject.Runtime is not { } runtime) return;
        var now = runtime.Time.Time;
        if (State == RagdollState.Ragdolled && !ignoreHitInterval && now - lastPush < HitInterval) return;
        if (State != RagdollState.Ragdolled && !Build(runtime.Physics)) return;
        lastPush = now;
        Wake();
        for (var h = 0; h < (hitParts?.Count ?? 0); h++)
            if (BodyFor(hitParts![h]) is { } body)
            {
                var push = PhysicsMath.ToJ(hitForce);
                body.ApplyImpulse(push);
            }
        if (overallForce is { } all && all != Vector3.Zero)
        {
            var total = bodies.Sum(b => b?.Mass ?? 0f);
            foreach (var b in bodies)
            {
                if (b is null) continue;
                var share = PhysicsMath.ToJ(all * (b.Mass / total));
                b.ApplyImpulse(share);
            }
        }
        LimitCcd();
    }

    /// <summary>
    /// Gets up from lying: the figure is set on its feet where its hips lie and eases from there into the animated
    /// pose over <see cref="GetUpTime"/>; then <see cref="GotUp"/> is raised. Nothing happens unless it lies.
    /// </summary>
    public void BlendToAnimation()
    {
        if (State != RagdollState.Ragdolled) return;
        for (var i = 0; i < parts.Length; i++)
            if (parts[i] is { } t) lying[i] = (t.Position, t.Rotation);
        RigidBody? hips = null;
        for (var i = 0; i < bodies.Length && hips is null; i++) hips = bodies[i];
        if (hips is not null)
        {
            var at = PhysicsMath.ToV(hips.Position);
            Transform.Position = new Vector3(at.X, Transform.Position.Y, at.Z);
        }
        Park();
        if (animator.IsAlive())
        {
            animator.speed = heldSpeed;
            animator.SetBool(GetUpParameter, true);
        }
        blendClock = 0f;
        State = RagdollState.GettingUp;
    }

    public override void OnLateUpdate()
    {
        if (GameTime.DeltaTime <= 0f) return;
        if (State == RagdollState.Ragdolled) FollowBodies();
        else if (State == RagdollState.GettingUp) EaseUp(GameTime.DeltaTime);
    }

    public override void OnDisable() => Settle();

    public override void OnDestroy()
    {
        Settle();
        Discard();
    }

    // Gone or switched off while down: no bodies are left in play, and the figure is the animation's again.
    private void Settle()
    {
        if (State == RagdollState.Animated) return;
        Park();
        for (var i = 0; i < parts.Length; i++)
            if (parts[i] is { } t && t.IsAlive()) (t.LocalPosition, t.LocalRotation) = rest[i];
        if (animator.IsAlive())
        {
            animator.speed = heldSpeed;
            animator.SetBool(GetUpParameter, false);
        }
        State = RagdollState.Animated;
    }

    private bool Build(PhysicsWorld world)
    {
        if (Array.TrueForAll(shapes, s => s is null)) return false;
        // Bodies, shapes and joints are made at the first fall and kept for the next ones: each fall places them
        // where the figure stands and lets them go, each getting-up takes them out of play again.
        if (physics != world) Discard();
        physics = world;
        var jitter = world.JitterWorld;
        if (State == RagdollState.Animated)
        {
            for (var i = 0; i < parts.Length; i++)
                if (parts[i] is { } t) rest[i] = (t.LocalPosition, t.LocalRotation);
            if (animator.IsAlive()) heldSpeed = animator.speed;
        }
        if (animator.IsAlive())
        {
            animator.speed = 0f;
            animator.SetBool(GetUpParameter, false);
        }
        var shareSum = 0f;
        for (var i = 0; i < parts.Length; i++)
            if (shapes[i] is not null) shareSum += Layout[i].Share;
        var live = 0;
        for (var i = 0; i < parts.Length; i++)
        {
            if (shapes[i] is not { } c || parts[i] is not { } t) continue;
            if (bodies[i] is null)
            {
                var made = jitter.CreateRigidBody();
                // Tagged before it has a shape: the physics tree asks the tag whether to keep each new pair.
                made.Tag = new Bone(this, false);
                made.Friction = 0.8f;
                made.EnableCcd = false;
                made.MotionType = MotionType.Static;
                bodies[i] = made;
                bodyShapes[i] = ShapesOf(i, c, t).ToArray();
            }
            var body = bodies[i]!;
            body.Position = PhysicsMath.ToJ(c.WorldCenter);
            body.Orientation = PhysicsMath.ToJ(t.Rotation);
            foreach (var shape in bodyShapes[i]!) body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.MotionType = MotionType.Dynamic;
            body.SetMassInertia(MathF.Max(0.05f, Mass) * Layout[i].Share / shareSum);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            // A little damping takes the jitter out of limbs at rest without making the fall look slow.
            body.Damping = (0.002f, 0.02f);
            body.SetActivationState(true);
            // Lying still, the figure soon sleeps: its bodies cost nothing more until the next push or getting up.
            body.DeactivationTime = TimeSpan.FromSeconds(RestTime);
            body.DeactivationThreshold = (RestTurn, RestSpeed);
            centres[i] = c.Center * t.LossyScale;
            written[i] = (t.LocalPosition, t.LocalRotation);
            live++;
        }
        for (var i = 0; i < parts.Length; i++)
            if (bodies[i] is not null && ParentBody(i) is { } parent) Join(jitter, i, parent);
        this.live = live;
        resting = false;
        world.RagdollBodies += live;
        inPlay = true;
        // The ground a character stands on is the level its feet are at: the fall ends there, whatever the scene
        // has for a floor.
        if (floor is null)
        {
            floor = jitter.CreateRigidBody();
            floor.Tag = new Bone(this, true);
            floor.MotionType = MotionType.Static;
            floor.Friction = 0.8f;
        }
        floor.Position = PhysicsMath.ToJ(Transform.Position - new Vector3(0f, 0.5f, 0f));
        floor.AddShape(floorShape, MassInertiaUpdateMode.Preserve);
        State = RagdollState.Ragdolled;
        return true;
    }

    // The part's own collider is the body; a hand or a shoe it carries rides along as part of the same shape, so
    // it cannot sink into the ground either.
    private List<RigidBodyShape> ShapesOf(int i, Collider main, Transform part)
    {
        var list = new List<RigidBodyShape>(main.BuildCopies());
        var inverse = Quaternion.Inverse(part.Rotation);
        foreach (var extra in carried[i])
        {
            if (extra == main || !extra.IsAlive()) continue;
            var offset = PhysicsMath.ToJ(Vector3.Transform(extra.WorldCenter - main.WorldCenter, inverse));
            var turn = JMatrix.CreateFromQuaternion(PhysicsMath.ToJ(inverse * extra.Transform.Rotation));
            foreach (var shape in extra.BuildCopies()) list.Add(new TransformedShape(shape, offset, turn));
        }
        return list;
    }

    private int? ParentBody(int i)
    {
        for (var p = Layout[i].Parent; p >= 0; p = Layout[p].Parent)
            if (bodies[p] is not null) return p;
        return null;
    }

    private RigidBody? BodyFor(int index)
    {
        for (var p = index; p >= 0 && p < parts.Length; p = Layout[p].Parent)
            if (bodies[p] is { } b) return b;
        return null;
    }

    // The joint's constraints are made once and set up again for each fall, from the pose it falls in.
    private void Join(Jitter2.World jitter, int child, int parent)
    {
        var a = bodies[parent]!;
        var b = bodies[child]!;
        var anchor = PhysicsMath.ToJ(parts[child]!.Position);
        var parentTurn = parts[parent]!.Rotation;
        var childTurn = parts[child]!.Rotation;
        var kind = Layout[child].Joint;
        ref var joint = ref joints[child];
        if (!joint.Made)
        {
            joint.Made = true;
            if (kind is JointKind.Elbow or JointKind.Knee)
            {
                // As a hinge joint makes them: the hinge's angle, then its ball socket.
                joint.Hinge = jitter.CreateConstraint<HingeAngle>(a, b);
                joint.Socket = jitter.CreateConstraint<BallSocket>(a, b);
            }
            else
            {
                joint.Socket = jitter.CreateConstraint<BallSocket>(a, b);
                joint.Cone = jitter.CreateConstraint<ConeLimit>(a, b);
                joint.Twist = jitter.CreateConstraint<TwistAngle>(a, b);
            }
        }
        if (kind is JointKind.Elbow or JointKind.Knee)
        {
            // Limits count from the pose it falls in: the bend now is where the hinge reads zero.
            var relative = Quaternion.Inverse(parentTurn) * childTurn;
            var bend = MathF.IEEERemainder(2f * MathF.Atan2(relative.X, relative.W), 2f * MathF.PI) * MathUtil.Rad2Deg;
            var (low, high) = kind == JointKind.Elbow ? (-150f, 5f) : (-5f, 150f);
            low = MathF.Min(low, bend);
            high = MathF.Max(high, bend);
            var axis = PhysicsMath.ToJ(Vector3.Transform(Vector3.UnitX, childTurn));
            joint.Hinge!.Initialize(axis, AngularLimit.FromDegree(low - bend, high - bend));
            joint.Socket!.Initialize(anchor);
            joint.Restart();
            return;
        }
        var (along, cone, twist) = kind switch
        {
            JointKind.Waist => (Vector3.UnitY, 35f, 25f),
            JointKind.Neck => (Vector3.UnitY, 45f, 50f),
            JointKind.Shoulder => (-Vector3.UnitY, 130f, 50f),
            _ => (-Vector3.UnitY, 110f, 30f),
        };
        var axisA = Vector3.Transform(along, parentTurn);
        var axisB = Vector3.Transform(along, childTurn);
        // A pose already past the cone (a punch at full stretch) widens it, so the fall starts without a jolt.
        var now = MathF.Acos(Math.Clamp(Vector3.Dot(axisA, axisB), -1f, 1f)) * MathUtil.Rad2Deg;
        cone = MathF.Min(175f, MathF.Max(cone, now + 5f));
        joint.Socket!.Initialize(anchor);
        joint.Cone!.Initialize(PhysicsMath.ToJ(axisA), PhysicsMath.ToJ(axisB), AngularLimit.FromDegree(0f, cone));
        joint.Twist!.Initialize(PhysicsMath.ToJ(axisA), PhysicsMath.ToJ(axisB), AngularLimit.FromDegree(-twist, twist));
        joint.Restart();
    }

    /// <summary>The constraints that hold one part to its parent.</summary>
    private struct Joint
    {
        public bool Made;
        public BallSocket? Socket;
        public HingeAngle? Hinge;
        public ConeLimit? Cone;
        public TwistAngle? Twist;

        // Set up afresh for a new fall: nothing carried over from the last one's solving.
        public readonly void Restart()
        {
            Socket?.ResetWarmStart();
            Hinge?.ResetWarmStart();
            Cone?.ResetWarmStart();
            Twist?.ResetWarmStart();
            Enable(true);
        }

        public readonly void Enable(bool on)
        {
            if (Socket is not null) Socket.IsEnabled = on;
            if (Hinge is not null) Hinge.IsEnabled = on;
            if (Cone is not null) Cone.IsEnabled = on;
            if (Twist is not null) Twist.IsEnabled = on;
        }
    }

    // Every part slower than these (rad/s, m/s) for this long (s): the figure lies still, and its bodies sleep.
    // Slow enough that stopping shows nothing; the growing damping brings most falls there before getting up.
    private const float RestTime = 0.2f, RestTurn = 0.5f, RestSpeed = 0.1f;

    // A sleeping figure woken by a push counts in the world's stepping again.
    private void Wake()
    {
        if (!resting) return;
        resting = false;
        if (physics is not null) physics.RagdollBodies += live;
        foreach (var b in bodies) b?.SetActivationState(true);
    }

    private void FollowBodies()
    {
        if (resting) return;
        var down = SceneObject.Runtime!.Time.Time - lastPush;
        // Once down, a figure settles: the damping grows, so it does not rock on the ground for ever.
        if (down > 1.2)
        {
            var k = (float)Math.Min(1.0, (down - 1.2) / 1.5);
            foreach (var b in bodies)
                if (b is not null) b.Damping = (0.002f + 0.05f * k, 0.02f + 0.15f * k);
        }
        for (var i = 0; i < parts.Length; i++)
        {
            if (bodies[i] is not { } b || parts[i] is not { } t) continue;
            var rotation = Quaternion.Normalize(PhysicsMath.ToQ(b.Orientation));
            t.SetPositionAndRotation(PhysicsMath.ToV(b.Position) - Vector3.Transform(centres[i], rotation), rotation);
            written[i] = (t.LocalPosition, t.LocalRotation);
        }
        LimitCcd();
        // Every body asleep: the figure lies where it came to rest, its pose written above, and the world needs no
        // stepping for it. A push wakes the bodies only at the world's next step, and none can fall asleep again
        // sooner than the rest time after it.
        if (down > RestTime + 0.05 && Array.TrueForAll(bodies, b => b is null || !b.IsActive))
        {
            resting = true;
            if (physics is not null) physics.RagdollBodies -= live;
        }
    }

    // Continuous collision sweeps the physics tree for a body every step. Only a part fast enough to sink into the
    // ground or pass through something within a step needs it (the blow, the fall itself); below 1.5 m/s a part
    // moves 2.5 cm a step, well within its own thickness, and the contacts hold it. Once it lies, none needs it.
    private void LimitCcd()
    {
        const float fast = 1.5f;
        foreach (var b in bodies)
        {
            if (b is null) continue;
            var on = PhysicsMath.ToV(b.Velocity).LengthSquared() > fast * fast;
            if (b.EnableCcd != on) b.EnableCcd = on;
        }
    }

    private void EaseUp(float dt)
    {
        blendClock += dt;
        var t = MathUtil.Clamp01(blendClock / MathF.Max(1e-3f, GetUpTime));
        var s = t * t * (3f - 2f * t);
        // What the animation left alone this frame still holds the ragdoll's pose: back to rest before reading the
        // animated pose from it.
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i] is not { } p) continue;
            if (p.LocalPosition == written[i].Position) p.LocalPosition = rest[i].Position;
            if (p.LocalRotation == written[i].Rotation) p.LocalRotation = rest[i].Rotation;
        }
        Span<(Vector3 Position, Quaternion Rotation)> animated = stackalloc (Vector3, Quaternion)[parts.Length];
        Span<(Vector3 Position, Quaternion Rotation)> local = stackalloc (Vector3, Quaternion)[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (parts[i] is { } p)
            {
                animated[i] = (p.Position, p.Rotation);
                local[i] = (p.LocalPosition, p.LocalRotation);
            }
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i] is not { } p) continue;
            if (t >= 1f) (p.LocalPosition, p.LocalRotation) = local[i];
            else p.SetPositionAndRotation(Vector3.Lerp(lying[i].Position, animated[i].Position, s), Quaternion.Slerp(lying[i].Rotation, animated[i].Rotation, s));
            written[i] = (p.LocalPosition, p.LocalRotation);
        }
        if (t < 1f) return;
        State = RagdollState.Animated;
        if (animator.IsAlive()) animator.SetBool(GetUpParameter, false);
        GotUp?.Invoke();
    }

    // Out of play until the next fall: no shapes in the physics tree, nothing simulated, the joints switched off.
    private void Park()
    {
        if (!inPlay) return;
        inPlay = false;
        var parked = 0;
        for (var i = 0; i < bodies.Length; i++)
        {
            if (bodies[i] is not { IsValid: true } b) continue;
            foreach (var shape in bodyShapes[i]!) b.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            b.EnableCcd = false;
            b.MotionType = MotionType.Static;
            joints[i].Enable(false);
            parked++;
        }
        if (physics is not null && !resting) physics.RagdollBodies -= parked;
        resting = false;
        if (floor is { IsValid: true }) floor.RemoveShape(floorShape, MassInertiaUpdateMode.Preserve);
    }

    // Gone for good: the kept bodies and joints leave the world.
    private void Discard()
    {
        Park();
        var jitter = physics?.JitterWorld;
        for (var i = 0; i < bodies.Length; i++)
        {
            // A body takes its joints with it.
            if (bodies[i] is { IsValid: true } b) jitter?.Remove(b);
            bodies[i] = null;
            bodyShapes[i] = null;
            joints[i] = default;
        }
        if (floor is { IsValid: true }) jitter?.Remove(floor);
        floor = null;
    }

    // Every collider of the figure says whose part it is: a hand's or a shoe's belongs to the part it hangs from.
    private void MarkColliders()
    {
        foreach (var obj in SceneObject.SelfAndDescendants().Skip(1))
        {
            if (!obj.GetComponents<Collider>().Any(c => !c.Is2D)) continue;
            var index = -1;
            for (var t = obj.Transform; t is not null && t != Transform && index < 0; t = t.Parent)
                index = Array.IndexOf(parts, t);
            if (index < 0) continue;
            var marker = obj.GetComponent<RagdollPart>() ?? obj.AddComponent<RagdollPart>();
            marker.Root = SceneObject;
            marker.Ragdoll = this;
            marker.Index = index;
            carried[index].AddRange(obj.GetComponents<Collider>().Where(c => !c.Is2D));
            // The figure's parts touch one another all the time; nothing comes of it, so no trigger pass pairs them.
            foreach (var c in obj.GetComponents<Collider>()) c.PartOf = this;
        }
    }
}
