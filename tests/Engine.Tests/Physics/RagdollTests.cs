/*
 * Drives a fifteen-part figure through falls, pushes, sleep and getting up, and checks what shows
 * from outside: part positions, states, the GotUp event and the body counts. Figure builds the
 * hierarchy, steps it once and hands back the fixture, root and ragdoll; Part finds a part's
 * transform by name and Lowest the deepest point of the colliders. The usual path is StartRagdoll,
 * a run of steps, BlendToAnimation, then about 70 more steps until the state is Animated. Waits
 * are counted in steps of 1/60 s, so changing FixedDelta changes what they mean in seconds.
 */
using System.Numerics;

namespace Schoolyard.Engine.Tests.Collisions;

/// <summary>A figure of named parts falling as a ragdoll, coming to rest on the ground, and getting up again.</summary>
public class RagdollTests
{
    /// <summary>A schoolkid-sized figure laid out as the game's are: trigger colliders on its parts, a shoe under each shin.</summary>
    private static (LoopFixture F, SceneObject Root, Ragdoll Ragdoll) Figure(Vector3? at = null, LoopFixture? into = null)
    {
        // With `into` given, the figure joins a world that already holds another, so that the two
        // can meet; otherwise it gets a world of its own. No ground object is added here: the
        // tests measure against height 0.
        var f = into ?? new LoopFixture();
        f.Host.FixedDelta = 1f / 60f;
        var root = new SceneObject("Kid");
        root.Transform.Position = at ?? Vector3.Zero;
        Transform Part(string name, Transform parent, Vector3 position, Collider? collider)
        {
            var o = new SceneObject(name);
            // The parent comes first, so that the position set next is read in its frame. The
            // offsets then add up down the tree: the head's pivot stands at 0.62 + 0.06 + 0.46 =
            // 1.14 m, which the height limits in the tests rely on.
            o.Transform.SetParent(parent, false);
            o.Transform.LocalPosition = position;
            if (collider is not null)
            {
                collider.IsTrigger = true;
                o.AddComponent(collider);
            }
            return o.Transform;
        }
        var body = Part("Body", root.Transform, new(0, 0.62f, 0), new BoxCollider { Size = new(0.36f, 0.16f, 0.23f) });
        var torso = Part("Torso", body, new(0, 0.06f, 0), new BoxCollider { Size = new(0.38f, 0.42f, 0.24f), Center = new(0, 0.21f, 0) });
        Part("Head", torso, new(0, 0.46f, 0), new SphereCollider { Radius = 0.2f, Center = new(0, 0.21f, 0) });
        // x only mirrors the sideways offsets, so both sides hang from the same heights and a
        // change to one limb changes its twin.
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            var arm = Part("Arm" + side, torso, new(0.245f * x, 0.4f, 0), new CapsuleCollider { Radius = 0.065f, Height = 0.26f, Center = new(0, -0.1f, 0) });
            var forearm = Part("Forearm" + side, arm, new(0, -0.21f, 0), new CapsuleCollider { Radius = 0.055f, Height = 0.3f, Center = new(0, -0.13f, 0) });
            Part("Hand" + side, forearm, new(0, -0.2f, 0), new SphereCollider { Radius = 0.06f });
            var leg = Part("Leg" + side, body, new(0.095f * x, -0.06f, 0), new CapsuleCollider { Radius = 0.075f, Height = 0.3f, Center = new(0, -0.135f, 0) });
            var shin = Part("Shin" + side, leg, new(0, -0.27f, 0), new CapsuleCollider { Radius = 0.065f, Height = 0.28f, Center = new(0, -0.14f, 0) });
            // The shoe's pivot stands at 0.62 - 0.06 - 0.27 - 0.245 = 0.045 m; less half its
            // height of 0.08 m, the sole is 0.005 m above the ground. Longer legs need a higher
            // Body, or the figure starts sunk in.
            Part("Shoe" + side, shin, new(0, -0.245f, 0.035f), new BoxCollider { Size = new(0.14f, 0.08f, 0.23f) });
        }
        root.AddComponent<Animator>();
        var ragdoll = root.AddComponent<Ragdoll>();
        // The whole tree and both components are in place before the root enters the runtime, and
        // one step is run so that a test gets a figure that has already been through a frame.
        f.Runtime.AddObject(root);
        f.Host.Step();
        return (f, root, ragdoll);
    }

    private static Transform Part(Ragdoll r, string name) => r.PartTransform(Ragdoll.PartIndexOf(name))!;

    /// <summary>
    /// Measured on the colliders and not on the pivots, so the thickness of the limbs counts, and
    /// so do the hands and shoes.
    /// </summary>
    private static float Lowest(SceneObject root) =>
        root.GetComponentsInChildren<Collider>().Min(c => c.Bounds.Min.Y);

    /// <summary>
    /// Each row names the pushed part, the push, and which fall is judged: 1 is the first, 3 the
    /// third, after two full rounds of falling and getting up. The push of -120 is almost five
    /// times the usual -25, to show that a hard one neither sinks the figure nor throws it far
    /// away.
    /// </summary>
    [Theory]
    [InlineData("Torso", 0f, 0f, -25f, 1)]
    [InlineData("Head", 12f, 0f, -12f, 1)]
    [InlineData("ShinR", 0f, 0f, 20f, 1)]
    [InlineData("Torso", 0f, 0f, -120f, 1)]
    // The bodies and joints of the first fall serve again, set up afresh from the pose of the second.
    [InlineData("Torso", 0f, 0f, -25f, 2)]
    [InlineData("ShinR", 0f, 0f, 20f, 3)]
    public void A_pushed_ragdoll_falls_and_comes_to_rest_on_the_ground_in_one_piece(string part, float x, float y, float z, int falls)
    {
        var (f, root, ragdoll) = Figure(new Vector3(3, 0, -2));
        // Taken before any fall, so that an error in the joints which grew from one fall to the
        // next would show at the end too.
        var rest = Ragdoll.PartNames.Select(n => Part(ragdoll, n).LocalPosition).ToArray();
        for (var fall = 1; fall < falls; fall++)
        {
            ragdoll.StartRagdoll([Ragdoll.PartIndexOf("Head")], new Vector3(-8, 0, 10));
            f.Host.Step(120);
            ragdoll.BlendToAnimation();
            f.Host.Step(70);
            Assert.Equal(RagdollState.Animated, ragdoll.State);
            // Turns the figure by 1 radian after the first round and 2 after the second, so the
            // next fall starts from a heading that the bodies have not had before.
            root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, fall);
            f.Host.Step();
        }
        var start = root.Transform.Position;
        ragdoll.StartRagdoll([Ragdoll.PartIndexOf(part)], new Vector3(x, y, z));
        Assert.Equal(RagdollState.Ragdolled, ragdoll.State);

        var lowest = float.MaxValue;
        // Four seconds are watched step by step, because a part may dip into the ground on impact
        // and be back above it by the end.
        for (var i = 0; i < 60 * 4; i++)
        {
            f.Host.Step();
            lowest = MathF.Min(lowest, Lowest(root));
        }
        var before = Ragdoll.PartNames.Select(n => Part(ragdoll, n).Position).ToArray();
        f.Host.Step(15);
        var after = Ragdoll.PartNames.Select(n => Part(ragdoll, n).Position).ToArray();

        Assert.True(lowest > -0.04f, $"a part sank to {lowest:F3} below the ground");
        // Standing, the head's pivot is at 1.14 m; below 0.6 m the figure can be neither upright
        // nor still on its way down.
        Assert.True(Part(ragdoll, "Head").Position.Y < 0.6f, "it is not lying down");
        var hips = Part(ragdoll, "Body").Position;
        Assert.True(Vector2.Distance(new(hips.X, hips.Z), new(start.X, start.Z)) < 3f, $"it flew off to {hips}");
        // The part that moved furthest decides. Under 0.005 m in 15 steps, a quarter second, is an
        // average of less than 2 cm a second.
        var moved = before.Zip(after, Vector3.Distance).Max();
        Assert.True(moved < 0.005f, $"four seconds on, pushed at {part}, it still moves {moved:F4} m in a quarter second");
        // Every joint holds its parts together: each part's pivot stays where its parent's frame puts it.
        for (var i = 1; i < rest.Length; i++)
        {
            var gap = Vector3.Distance(Part(ragdoll, Ragdoll.PartNames[i]).LocalPosition, rest[i]);
            Assert.True(gap < 0.03f, $"{Ragdoll.PartNames[i]} came {gap:F3} m off its joint");
        }
    }

    [Fact]
    public void Getting_up_eases_the_figure_from_where_it_lies_into_its_animated_pose_and_says_so_once()
    {
        var (f, root, ragdoll) = Figure();
        var animator = root.GetComponent<Animator>()!;
        var rest = Ragdoll.PartNames.Select(n => (Part(ragdoll, n).LocalPosition, Part(ragdoll, n).LocalRotation)).ToArray();
        // Counts the event instead of noting that it came, so that a second call would be caught
        // as well.
        var gotUp = 0;
        ragdoll.GotUp += () => gotUp++;
        ragdoll.StartRagdoll([Ragdoll.PartIndexOf("Torso")], new Vector3(0, 0, -25));
        // The animator is stopped within the call to StartRagdoll, before any step, so animation
        // and physics do not both pose the parts.
        Assert.Equal(0f, animator.speed);
        f.Host.Step(120);
        var hipsLay = Part(ragdoll, "Body").Position;
        var headLay = Part(ragdoll, "Head").Position;

        ragdoll.BlendToAnimation();
        Assert.Equal(RagdollState.GettingUp, ragdoll.State);
        // No step has run since BlendToAnimation: the animator's speed and get-up parameter, the
        // emptied body count and the root's new place under the hips must be there on return. The
        // root follows in x and z only, since the hips' height belongs to the pose.
        Assert.Equal((1f, true), (animator.speed, animator.GetBool(ragdoll.GetUpParameter)));
        Assert.Equal(0, f.Runtime.Physics.RagdollBodies);
        Assert.Equal(new Vector2(hipsLay.X, hipsLay.Z), new Vector2(root.Transform.Position.X, root.Transform.Position.Z));
        f.Host.Step();
        // The root has just moved under the hips, so the parts must be held back to where they
        // lay; otherwise the head would leap with it in the first frame.
        Assert.True(Vector3.Distance(headLay, Part(ragdoll, "Head").Position) < 0.1f, "it jumped up instead of easing");
        f.Host.Step(30);
        var head = Part(ragdoll, "Head").Position.Y;
        // After 31 steps the head must be at least 0.2 m above where it lay, and no higher than
        // just over its standing 1.14 m. The event has not come yet: the blend ends somewhere
        // between step 31 and step 71.
        Assert.InRange(head, headLay.Y + 0.2f, 1.2f);
        Assert.Equal(0, gotUp);

        f.Host.Step(40);
        Assert.Equal(RagdollState.Animated, ragdoll.State);
        Assert.False(animator.GetBool(ragdoll.GetUpParameter));
        Assert.Equal(1, gotUp);
        for (var i = 0; i < rest.Length; i++)
        {
            var p = Part(ragdoll, Ragdoll.PartNames[i]);
            // Compared without a tolerance: once Animated, nothing of the fall may be left in the
            // local pose, not even a rounding error.
            Assert.Equal(rest[i], (p.LocalPosition, p.LocalRotation));
        }
        // Called on a figure that is already up, it must do nothing: the state stays Animated and
        // the event is not raised a second time.
        ragdoll.BlendToAnimation();
        f.Host.Step(90);
        Assert.Equal((RagdollState.Animated, 1), (ragdoll.State, gotUp));
    }

    [Fact]
    public void Every_collider_of_the_figure_is_marked_with_its_character_and_the_part_it_moves_with()
    {
        var (_, root, ragdoll) = Figure();
        var markers = root.GetComponentsInChildren<Collider>().Select(c => (c.SceneObject.Name, c.GetComponent<RagdollPart>())).ToList();
        // Body, torso and head make 3, and each side adds arm, forearm, hand, leg, shin and shoe:
        // 3 + 2 * 6 = 15. A shoe carries the index of its shin and a hand that of its forearm,
        // because those are the parts they move with.
        Assert.Equal(15, markers.Count);
        Assert.All(markers, m => Assert.Same(root, m.Item2!.Root));
        Assert.Equal(Ragdoll.PartIndexOf("ShinL"), markers.Single(m => m.Name == "ShoeL").Item2!.Index);
        Assert.Equal(Ragdoll.PartIndexOf("ForearmR"), markers.Single(m => m.Name == "HandR").Item2!.Index);
        Assert.Equal(Ragdoll.PartIndexOf("Head"), markers.Single(m => m.Name == "Head").Item2!.Index);
    }

    /// <summary>
    /// The second push comes 6 steps, a tenth of a second, after the first. With the interval
    /// respected it is dropped and the fall equals one that never had it; with the interval ignored
    /// it must change where the head ends up.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_second_push_soon_after_the_first_is_dropped_unless_the_interval_is_ignored(bool ignoreInterval, bool sameFall)
    {
        Vector3 FallWith(bool second)
        {
            var (f, _, ragdoll) = Figure();
            var torso = Ragdoll.PartIndexOf("Torso");
            ragdoll.StartRagdoll([torso], new Vector3(0, 0, -20));
            f.Host.Step(6);
            if (second) ragdoll.StartRagdoll([torso], new Vector3(30, 0, 0), ignoreHitInterval: ignoreInterval);
            f.Host.Step(30);
            return Part(ragdoll, "Head").Position;
        }
        // An exact comparison, which works only because two fresh worlds given the same pushes and
        // steps come to the same floats. Anything random in a fall would break the first case.
        Assert.Equal(sameFall, FallWith(false) == FallWith(true));
    }

    /// <summary>
    /// The bodies, shapes and joints are made at the first fall and serve every later one: a later fall costs only
    /// the few bytes the physics engine takes to put shapes back in its tree, and getting up costs nothing.
    /// </summary>
    [Fact]
    public void A_fall_after_the_first_reuses_its_bodies_and_joints()
    {
        var (f, _, ragdoll) = Figure();
        // Made before the measuring starts, so that the array is not counted as part of a fall.
        var torso = new[] { Ragdoll.PartIndexOf("Torso") };
        var falls = new List<(long Fall, long GetUp)>();
        for (var fall = 0; fall < 3; fall++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            ragdoll.StartRagdoll(torso, new Vector3(0, 0, -25));
            var fell = GC.GetAllocatedBytesForCurrentThread() - before;
            f.Host.Step(120);
            before = GC.GetAllocatedBytesForCurrentThread();
            ragdoll.BlendToAnimation();
            // The difference is worked out before Add runs, so the list's own growth is not
            // charged to getting up.
            falls.Add((fell, GC.GetAllocatedBytesForCurrentThread() - before));
            f.Host.Step(70);
        }
        Assert.True(falls[0].Fall > 10_000, $"the first fall made only {falls[0].Fall} B");
        Assert.True(falls[2].Fall < falls[0].Fall / 10, $"the third fall took {falls[2].Fall} B, the first {falls[0].Fall} B");
        Assert.Equal(0L, falls[2].GetUp);
    }

    private sealed class Touches : Component
    {
        public readonly List<Collider> Entered = new();

        public override void OnTriggerEnter(Collider other) => Entered.Add(other);
    }

    /// <summary>A figure's limbs overlap one another all the time: no trigger pass pairs them, while another figure's still meet them.</summary>
    [Fact]
    public void The_parts_of_one_figure_never_meet_as_triggers_but_another_figures_parts_do()
    {
        // The first figure's right arm is at x = 0.245 and the second's left arm at 0.4 - 0.245 =
        // 0.155. That is 0.09 m apart with two radii of 0.065 m, so the arms overlap by 0.04 m.
        var (f, root, _) = Figure();
        // Side by side, the right arm of the one over the left arm of the other.
        var (_, other, _) = Figure(new Vector3(0.4f, 0, 0), f);
        var colliders = root.GetComponentsInChildren<Collider>().ToList();
        // Only the first figure listens, so whatever is recorded was met by one of its own parts.
        var touches = colliders.Select(c => c.SceneObject.AddComponent<Touches>()).ToList();
        // Switched off and on again, every pair it is in is new.
        foreach (var c in colliders) c.Enabled = false;
        // The step between off and on matters: it lets a pass run without these colliders, so that
        // their pairs are entered anew after it.
        f.Host.Step();
        foreach (var c in colliders) c.Enabled = true;
        f.Host.Step();

        var met = touches.SelectMany(t => t.Entered).ToList();
        // Without this the check below would pass on an empty list, even if no trigger was met at
        // all.
        Assert.NotEmpty(met);
        Assert.All(met, c => Assert.Same(other, c.GetComponent<RagdollPart>()!.Root));
    }

    /// <summary>
    /// A figure that has come to rest sleeps: the world is no longer stepped for it. A push wakes it, and after it
    /// has got up from lying still its next fall is a fall like the first (a figure frozen standing would pass
    /// the rest but not this).
    /// </summary>
    [Fact]
    public void A_figure_lying_still_sleeps_until_a_push_or_its_next_fall()
    {
        var (f, root, ragdoll) = Figure();
        var physics = f.Runtime.Physics;
        var torso = new[] { Ragdoll.PartIndexOf("Torso") };
        for (var fall = 0; fall < 2; fall++)
        {
            ragdoll.StartRagdoll(torso, new Vector3(0, 0, -25));
            f.Host.Step(60 * 4);
            Assert.True(Part(ragdoll, "Head").Position.Y < 0.6f, $"fall {fall + 1}: it is not lying down");
            // Sleeping bodies drop out of RagdollBodies although the figure is still down, and
            // with none awake StepsTaken stands still through 30 frames.
            Assert.Equal(0, physics.RagdollBodies);
            var steps = physics.StepsTaken;
            f.Host.Step(30);
            Assert.Equal(steps, physics.StepsTaken);

            // Pushed where it lies, it moves again, and the world with it.
            var torsoAt = Part(ragdoll, "Torso").Position;
            // On a figure that is already down the same call acts as a push: its 11 bodies count
            // again and the world is stepped once more.
            ragdoll.StartRagdoll(torso, new Vector3(15, 0, 0));
            f.Host.Step(10);
            Assert.Equal(11, physics.RagdollBodies);
            Assert.True(physics.StepsTaken > steps);
            var moved = Vector3.Distance(torsoAt, Part(ragdoll, "Torso").Position);
            Assert.True(moved > 0.005f, $"the push moved it only {moved:F4} m");

            f.Host.Step(60 * 3);
            Assert.Equal(0, physics.RagdollBodies);
            ragdoll.BlendToAnimation();
            f.Host.Step(70);
            Assert.Equal(RagdollState.Animated, ragdoll.State);
            Assert.True(Part(ragdoll, "Head").Position.Y > 1f, "it did not get up");
        }
        // Gone while it sleeps, it leaves the count as it found it.
        ragdoll.StartRagdoll(torso, new Vector3(0, 0, -25));
        f.Host.Step(60 * 4);
        SceneObject.Destroy(root);
        f.Host.Step();
        Assert.Equal(0, physics.RagdollBodies);
    }

    /// <summary>
    /// Here the bodies are still awake, as no step has run since the push. Both counts must fall to
    /// zero: the ragdoll's own, and the one in the physics world, which outlives the figure.
    /// </summary>
    [Fact]
    public void A_figure_destroyed_while_down_takes_its_bodies_with_it()
    {
        var (f, root, ragdoll) = Figure();
        ragdoll.StartRagdoll([0], new Vector3(0, 0, -10));
        Assert.Equal(12, ragdoll.BodyCount);
        Assert.Equal(11, f.Runtime.Physics.RagdollBodies);
        SceneObject.Destroy(root);
        f.Host.Step();
        Assert.Equal(0, f.Runtime.Physics.RagdollBodies);
        Assert.Equal(0, ragdoll.BodyCount);
    }
}
