using System.Numerics;

namespace Schoolyard.Engine.Tests;

/// <summary>
/// Triggers carried by a moving parent (a figure's limbs) and contacts that end because something was switched:
/// the physics keeps the bodies it found until a collider comes, goes or is switched, so each way of switching one
/// must still end the contact in the frame it happens, and a moved limb must be met where it is now.
/// </summary>
public class MovingTriggerTests
{
    [Fact]
    public void A_limb_trigger_moved_by_its_parent_enters_stays_and_exits_and_rays_meet_it_where_it_is()
    {
        var f = new LoopFixture();
        var figure = f.Add("Figure", true);
        var hand = new SceneObject("Hand");
        hand.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        hand.AddComponent(new Recorder());
        hand.Transform.SetParent(figure.Transform, keepWorld: false);
        hand.Transform.LocalPosition = new Vector3(0, 1, 0);
        f.Runtime.AddObject(hand);
        f.Add("Post", true, new BoxCollider { Size = new Vector3(0.5f, 4, 0.5f) }).Transform.Position = new Vector3(3, 0, 0);
        figure.Transform.Position = new Vector3(-3, 0, 0);
        f.Host.Step();
        f.TakeJournal();

        var seen = new List<string>();
        foreach (var x in new[] { 2.4f, 2.6f, 3f, 4f })
        {
            figure.Transform.Position = new Vector3(x, 0, 0);
            f.Host.Step();
            seen.AddRange(f.TakeJournal().Where(e => e.Contains("Trigger")));
        }
        Assert.Equal(["Hand.TriggerEnter:Post", "Hand.TriggerStay:Post", "Hand.TriggerExit:Post"], seen);

        // Moved after the frame's physics, the limb is met by a ray at its new place, not where the step left it.
        figure.Transform.Position = new Vector3(0, 0, 5);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 10f, out var hit, hitTriggers: true));
        Assert.Equal("Hand", hit.Collider.Name);
        Assert.Equal(4.7f, hit.Distance, 3);
    }

    public static TheoryData<string, string[], string[]> Switches => new()
    {
        // What is done during a contact; what the frame after it reports; what the frame after undoing it reports.
        { "trigger disabled", ["Gate.TriggerExit:Walker"], ["Gate.TriggerEnter:Walker"] },
        { "trigger object inactive", [], ["Gate.TriggerEnter:Walker"] },
        { "trigger's parent inactive", [], ["Gate.TriggerEnter:Walker"] },
        { "walker disabled", ["Gate.TriggerExit:Walker"], ["Gate.TriggerEnter:Walker"] },
        { "no longer a trigger", ["Gate.TriggerExit:Walker"], ["Gate.TriggerEnter:Walker"] },
        { "walker made a trigger too", ["Gate.TriggerStay:Walker"], ["Gate.TriggerStay:Walker"] },
        { "nothing", ["Gate.TriggerStay:Walker"], ["Gate.TriggerStay:Walker"] },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Switching_a_collider_during_a_contact_ends_it_that_frame_and_undoing_it_starts_it_again(
        string change, string[] after, string[] undone)
    {
        var f = new LoopFixture();
        var holder = f.Add("Holder", true);
        var gate = new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) };
        var gateObject = new SceneObject("Gate");
        gateObject.AddComponent(gate);
        gateObject.AddComponent(new Recorder());
        gateObject.Transform.SetParent(holder.Transform, keepWorld: false);
        f.Runtime.AddObject(gateObject);
        var body = new SphereCollider { Radius = 0.5f };
        var walker = f.Add("Walker", true, body);
        // Other colliders around, switched off and on, so the physics's lists are not just the two.
        var idle = f.Add("Idle", false, new BoxCollider());
        idle.Transform.Position = new Vector3(20, 0, 0);
        f.Host.Step();
        Assert.Equal(["Gate.TriggerEnter:Walker"], Triggers(f));
        f.Host.Step();
        Assert.Equal(["Gate.TriggerStay:Walker"], Triggers(f));

        void Set(bool on)
        {
            switch (change)
            {
                case "trigger disabled": gate.Enabled = !on; break;
                case "trigger object inactive": gateObject.SetActive(!on); break;
                case "trigger's parent inactive": holder.SetActive(!on); break;
                case "walker disabled": body.Enabled = !on; break;
                case "no longer a trigger": gate.IsTrigger = !on; break;
                case "walker made a trigger too": body.IsTrigger = on; break;
            }
        }
        Set(true);
        // Moving on a little each frame as well, so positions and switches change together.
        walker.Transform.Position = new Vector3(0.1f, 0, 0);
        f.Host.Step();
        Assert.Equal(after, Triggers(f));
        idle.SetActive(true);
        f.Host.Step();
        Triggers(f);
        Set(false);
        walker.Transform.Position = new Vector3(0.2f, 0, 0);
        f.Host.Step();
        Assert.Equal(undone, Triggers(f));
    }

    [Fact]
    public void A_collider_added_into_a_trigger_and_one_destroyed_in_it_are_told_at_once()
    {
        var f = new LoopFixture();
        f.Add("Gate", true, new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) }, new Recorder());
        f.Host.Step();
        var walker = f.Add("Walker", true, new SphereCollider { Radius = 0.5f });
        f.Host.Step();
        Assert.Equal(["Gate.TriggerEnter:Walker"], Triggers(f));
        SceneObject.Destroy(walker);
        f.Host.Step();
        Assert.Equal(["Gate.TriggerExit:Walker"], Triggers(f));
        f.Host.Step();
        Assert.Empty(Triggers(f));
    }

    /// <summary>
    /// Scenery that stays put is not placed again each frame, but a change to its own size, or a rigid body put on
    /// it, is still taken up at the next step.
    /// </summary>
    [Fact]
    public void Scenery_that_does_not_move_still_takes_up_a_new_size_and_a_rigid_body()
    {
        var f = new LoopFixture();
        f.Add("Gate", true, new BoxCollider { IsTrigger = true }, new Recorder());
        var size = new BoxCollider();
        var crate = f.Add("Crate", true, size);
        crate.Transform.Position = new Vector3(3, 5, 0);
        f.Host.Step();
        f.Host.Step();
        Assert.Empty(Triggers(f));

        // Grown to reach the gate, the crate is found there by its place among the bodies, and by a ray.
        size.Size = new Vector3(6, 12, 1);
        f.Host.Step();
        Assert.Equal(["Gate.TriggerEnter:Crate"], Triggers(f));
        Assert.True(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 20f, out var hit));
        Assert.Equal("Crate", hit.Collider.Name);
        size.Size = Vector3.One;
        f.Host.Step();
        Assert.Equal(["Gate.TriggerExit:Crate"], Triggers(f));

        crate.AddComponent(new Rigidbody());
        for (var i = 0; i < 60; i++) f.Host.Step();
        Assert.True(crate.Transform.Position.Y < 4f, $"the crate stayed at {crate.Transform.Position.Y}");
    }

    /// <summary>
    /// The parts of a figure are found together, by one search around them all: every part must still meet what
    /// its own box meets, as the exact test over every pair finds it. Two figures with a far-reaching arm, their
    /// parts registered out of order among other triggers, a post and a loose trigger; moving and turning.
    /// </summary>
    [Fact]
    public void Parts_of_figures_meet_what_the_exact_test_over_every_pair_meets()
    {
        var f = new LoopFixture();
        var whole = new[] { new object(), new object() };
        var figures = new[] { f.Add("FigureA"), f.Add("FigureB") };
        var all = new List<Collider>();
        void Part(int figure, string name, Collider c, Vector3 at)
        {
            var o = new SceneObject(name);
            c.IsTrigger = true;
            c.PartOf = whole[figure];
            o.AddComponent(c);
            o.AddComponent(new Recorder());
            o.Transform.SetParent(figures[figure].Transform, keepWorld: false);
            o.Transform.LocalPosition = at;
            f.Runtime.AddObject(o);
            all.Add(c);
        }
        Part(0, "A.Body", new BoxCollider { Size = new Vector3(0.6f, 1f, 0.4f) }, new Vector3(0, 1, 0));
        Part(1, "B.Body", new BoxCollider { Size = new Vector3(0.6f, 1f, 0.4f) }, new Vector3(0, 1, 0));
        all.Add(f.Add("Loose", true, new SphereCollider { Radius = 0.4f, IsTrigger = true }, new Recorder()).GetComponent<Collider>()!);
        // A long arm reaching well outside the rest of its figure, and a hand at its end.
        Part(0, "A.Arm", new CapsuleCollider { Radius = 0.1f, Height = 2.4f }, new Vector3(0, 1.4f, 1.2f));
        Part(1, "B.Head", new SphereCollider { Radius = 0.25f }, new Vector3(0, 1.8f, 0));
        Part(0, "A.Hand", new SphereCollider { Radius = 0.15f }, new Vector3(0, 1.4f, 2.5f));
        Part(1, "B.Foot", new SphereCollider { Radius = 0.2f }, new Vector3(0.3f, 0.2f, 0.3f));
        var post = f.Add("Post", true, new BoxCollider { Size = new Vector3(0.3f, 3f, 0.3f) });
        post.Transform.Position = new Vector3(0.5f, 1.5f, 4f);
        all.Add(post.GetComponent<Collider>()!);
        all[2].Transform.Position = new Vector3(-1.2f, 1.4f, 3f);
        figures[1].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        var met = 0;
        for (var frame = 0; frame < 40; frame++)
        {
            var t = frame / 39f;
            figures[0].Transform.Position = new Vector3(MathF.Sin(t * 9f) * 0.8f, 0, -2f + 4f * t);
            figures[0].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(t * 5f) * 0.9f);
            figures[1].Transform.Position = new Vector3(0, 0, 5f - 3f * t);
            f.Host.Step();
            var told = Triggers(f).Where(e => !e.Contains("Exit")).Select(e => e[..e.IndexOf(".Trigger")] + "|" + e[(e.IndexOf(':') + 1)..]).ToHashSet();
            var expected = new HashSet<string>();
            foreach (var a in all)
            foreach (var b in all)
                if (a != b && (a.IsTrigger || b.IsTrigger) && (a.PartOf is null || a.PartOf != b.PartOf) && a is { SceneObject: var o } && o.GetComponent<Recorder>() is not null && a.Overlaps(b))
                    expected.Add(a.Name + "|" + b.Name);
            Assert.True(expected.SetEquals(told), $"frame {frame}: expected [{string.Join(", ", expected.Order())}], told [{string.Join(", ", told.Order())}]");
            met += expected.Count;
        }
        // The walk is one where parts meet parts, the post and the loose trigger, not one where nothing meets.
        Assert.True(met > 20, $"only {met} contacts in the walk");
    }

    private static List<string> Triggers(LoopFixture f) => f.TakeJournal().Where(e => e.Contains("Trigger")).ToList();
}
