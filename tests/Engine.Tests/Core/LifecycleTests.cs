/*
 * Pins down the order in which the loop calls components, and what activation, destruction and
 * failures do to it. The tests add Recorder components through LoopFixture, step the host a known
 * number of frames and compare the journal taken since the last read. Several act from inside an
 * update through OnUpdateDo, choosing the frame by FrameCount. SingletonProbe, at the end, serves
 * the test of static instances.
 */
namespace Schoolyard.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Calls_come_in_the_documented_order_and_objects_made_mid_frame_start_next_frame()
    {
        var f = new LoopFixture();
        var spawner = new Recorder();
        spawner.OnUpdateDo = r =>
        {
            // FrameCount already reads 2 during the update of the second step, so B is made in
            // that frame and in no other.
            if (r.SceneObject.Runtime!.Time.FrameCount != 2) return;
            var b = SceneObject.Create("B");
            b.AddComponent<Recorder>();
        };
        f.Add("A", true, spawner);
        Assert.Equal(["A.Create", "A.Enable"], f.TakeJournal());

        f.Host.Step();
        Assert.Equal(["A.Start", "A.Update", "A.LateUpdate"], f.TakeJournal());

        f.Host.Step();
        // B is created (and enabled) inside A's update, but gets no update in the frame that made it.
        Assert.Equal(["A.Update", "B.Create", "B.Enable", "A.LateUpdate"], f.TakeJournal());

        f.Host.Step();
        // Pending starts come before the frame's first update, so B.Start precedes A.Update
        // although A was added first. All updates then run before any late update.
        Assert.Equal(["B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"], f.TakeJournal());
    }

    [Fact]
    public void An_inactive_object_starts_only_once_activated_and_disable_enable_follow_the_hierarchy()
    {
        var f = new LoopFixture();
        var parent = f.Add("P", false);
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        f.Runtime.AddObject(child);
        f.Host.Step(3);
        // An inactive parent holds back enable, start and updates, but not create, which comes
        // once when the object is added.
        Assert.Equal(["C.Create"], f.TakeJournal());

        parent.SetActive(true);
        f.Host.Step();
        Assert.Equal(["C.Enable", "C.Start", "C.Update", "C.LateUpdate"], f.TakeJournal());

        parent.SetActive(false);
        f.Host.Step();
        parent.SetActive(true);
        // No frame has run since the second SetActive, so C.Enable was called inside it. The frame
        // spent switched off left no update.
        Assert.Equal(["C.Disable", "C.Enable"], f.TakeJournal());
        Assert.False(parent.GetComponentInChildren<Recorder>() is null);
        f.Host.Step();
        // Start comes once in a component's life; enabling it again does not repeat it.
        Assert.DoesNotContain("C.Start", f.TakeJournal());
    }

    [Fact]
    public void Below_a_switched_off_child_nothing_wakes_until_that_child_is_switched_on()
    {
        var f = new LoopFixture();
        var parent = f.Add("P", false);
        var middle = new SceneObject("M");
        middle.SetActive(false);
        middle.Transform.SetParent(parent.Transform);
        var leaf = new SceneObject("L");
        leaf.Transform.SetParent(middle.Transform);
        leaf.AddComponent<Recorder>();
        f.Runtime.AddObject(parent);
        // Neither list below holds L.Create, so creation belongs to the calls dropped here, before
        // P is switched on.
        f.TakeJournal();

        parent.SetActive(true);
        f.Host.Step();
        // M's own switch is still off, so turning P on does not reach L. An object is active when
        // it and all its ancestors are.
        Assert.Empty(f.TakeJournal());

        middle.SetActive(true);
        f.Host.Step();
        Assert.Equal(["L.Enable", "L.Start", "L.Update", "L.LateUpdate"], f.TakeJournal());
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_then_the_reference_tests_absent()
    {
        var f = new LoopFixture();
        var victim = f.Add("V", true, new Recorder());
        // V was added before K, so V has had its update by the time K destroys it.
        var killer = new Recorder { OnUpdateDo = r => { if (r.SceneObject.Runtime!.Time.FrameCount == 2) SceneObject.Destroy(victim); } };
        f.Add("K", true, killer);
        f.Host.Step();
        f.TakeJournal();
        f.Host.Step();
        var j = f.TakeJournal();
        // Marked during K's update: V misses its late update and goes at the end of the frame.
        Assert.Equal(["V.Update", "K.Update", "K.LateUpdate", "V.Disable", "V.Destroy"], j);
        // The variable still refers to the object, so a null check would not notice; IsAlive
        // tells, for the object and its components alike.
        Assert.False(victim.IsAlive());
        Assert.False(victim.GetComponent<Recorder>().IsAlive());
        Assert.DoesNotContain(victim, f.Runtime.Objects);
    }

    [Fact]
    public void A_singleton_registration_treats_a_destroyed_instance_as_none()
    {
        var f = new LoopFixture();
        var first = f.Add("First", true, new SingletonProbe());
        f.Add("Second", true, new SingletonProbe());
        // Second's OnCreate ran too, but found a living instance and left it in place.
        Assert.Same(first.GetComponent<SingletonProbe>(), SingletonProbe.Instance);

        SceneObject.Destroy(first);
        f.Host.Step();
        Assert.False(SingletonProbe.Instance.IsAlive());
        var third = f.Add("Third", true, new SingletonProbe());
        Assert.Same(third.GetComponent<SingletonProbe>(), SingletonProbe.Instance);
    }

    [Fact]
    public void An_exception_in_a_component_is_reported_and_the_others_still_run()
    {
        var f = new LoopFixture();
        // Bad is added first, so its exception comes before Good's turn and would cost Good its
        // update if it stopped the loop.
        f.Add("Bad", true, new Recorder { OnUpdateDo = _ => throw new InvalidOperationException("boom") });
        f.Add("Good", true, new Recorder());
        var reported = new List<string>();
        f.Runtime.UnhandledException += (where, e) => reported.Add($"{where}: {e.Message}");
        // The errors are expected here, so they are kept off the console.
        Log.ToConsole = false;
        f.Host.Step(2);
        Log.ToConsole = true;
        // One report for each of the two frames: a component that throws is not switched off, and
        // its next update is tried again.
        Assert.Equal(2, reported.Count);
        Assert.Contains("Bad.Recorder: boom", reported[0]);
        Assert.Equal(2, f.TakeJournal().Count(e => e == "Good.Update"));
    }

    [Fact]
    public void The_raw_frame_step_is_capped_so_a_stall_never_jumps_the_game()
    {
        var f = new LoopFixture();
        f.Runtime.Time.TimeScale = 2f;
        f.Runtime.Step(5f);
        // A 5 s step is cut to 0.1 s first and scaled afterwards, so the scale of 2 gives 0.2.
        Assert.Equal(0.1f, f.Runtime.Time.UnscaledDeltaTime);
        Assert.Equal(0.2f, f.Runtime.Time.DeltaTime);
        f.Runtime.Time.TimeScale = -1f;
        // A negative scale is stored as 0, so game time can stop but not run backwards.
        Assert.Equal(0f, f.Runtime.Time.TimeScale);
    }
}

public sealed class SingletonProbe : Component
{
    public static SingletonProbe? Instance;

    public override void OnCreate()
    {
        // Instance starts as null and later may hold a destroyed component. IsAlive is false for
        // both, so the next probe created takes the place.
        if (!Instance.IsAlive()) Instance = this;
    }
}
