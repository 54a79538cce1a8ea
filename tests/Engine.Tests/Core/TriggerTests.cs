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
}
