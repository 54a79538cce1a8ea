using System.Numerics;

namespace Schoolyard.Engine.Tests;

public class TriggerTests
{
    [Fact]
    public void A_body_walking_through_a_trigger_enters_stays_and_exits_once_each_way()
    {
        var f = new LoopFixture();
        f.Add("Gate", true, new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) }, new Recorder());
        var walker = f.Add("Walker", true, new SphereCollider { Radius = 0.5f });
        walker.Transform.Position = new Vector3(-5, 0, 0);
        f.Host.Step();
        f.TakeJournal();

        var seen = new List<string>();
        foreach (var x in new[] { -1.4f, 0f, 1.4f, 5f })
        {
            walker.Transform.Position = new Vector3(x, 0, 0);
            f.Host.Step();
            seen.AddRange(f.TakeJournal().Where(e => e.Contains("Trigger")));
        }
        Assert.Equal(["Gate.TriggerEnter:Walker", "Gate.TriggerStay:Walker", "Gate.TriggerStay:Walker", "Gate.TriggerExit:Walker"], seen);
    }

    /// <summary>
    /// Triggers meeting triggers: each touching pair is one contact, told to both sides once, whichever of the two
    /// the pass comes to first; a pair that stopped touching ends while the others stay.
    /// </summary>
    [Fact]
    public void Triggers_that_meet_are_told_of_each_other_once_a_frame_from_both_sides()
    {
        var f = new LoopFixture();
        var a = f.Add("A", true, new SphereCollider { Radius = 1f, IsTrigger = true }, new Recorder());
        f.Add("B", true, new SphereCollider { Radius = 1f, IsTrigger = true }, new Recorder());
        var c = f.Add("C", true, new SphereCollider { Radius = 1f, IsTrigger = true }, new Recorder());
        a.Transform.Position = new Vector3(-10, 0, 0);
        c.Transform.Position = new Vector3(1.5f, 0, 0);
        f.Host.Step();
        f.TakeJournal();

        List<string> StepTo(float x)
        {
            a.Transform.Position = new Vector3(x, 0, 0);
            f.Host.Step();
            return f.TakeJournal().Where(e => e.Contains("Trigger")).Order().ToList();
        }

        // B and C touch throughout; A comes over B, reaching C as well, then leaves both.
        Assert.Equal(["A.TriggerEnter:B", "B.TriggerEnter:A", "B.TriggerStay:C", "C.TriggerStay:B"], StepTo(-1f));
        Assert.Equal(["A.TriggerEnter:C", "A.TriggerStay:B", "B.TriggerStay:A", "B.TriggerStay:C", "C.TriggerEnter:A", "C.TriggerStay:B"],
            StepTo(0.5f));
        Assert.Equal(["A.TriggerExit:B", "A.TriggerExit:C", "B.TriggerExit:A", "B.TriggerStay:C", "C.TriggerExit:A", "C.TriggerStay:B"],
            StepTo(10f));
    }
}
