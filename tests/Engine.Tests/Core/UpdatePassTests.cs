namespace Schoolyard.Engine.Tests;

/// <summary>
/// The update pass visits only what was due at its last full look while nothing has been switched; what one
/// component switches during the pass must still be met as a walk over the whole list in order would meet it.
/// </summary>
public class UpdatePassTests
{
    [Theory]
    // What the first object's update does to the other one, whether the other comes after it in the list, and which
    // updates the frame of the change and the frame after it hold.
    [InlineData("enables", true, "A B", "A B")]
    [InlineData("enables", false, "A", "B A")]
    [InlineData("activates", true, "A B", "A B")]
    [InlineData("activates", false, "A", "B A")]
    [InlineData("disables", true, "A", "A")]
    [InlineData("destroys", true, "A", "A")]
    [InlineData("adds to", true, "A", "A B")]
    [InlineData("nothing to", true, "A", "A")]
    public void What_an_update_switches_is_met_in_the_same_pass_if_it_comes_later(string act, bool later, string frame, string after)
    {
        var f = new LoopFixture();
        SceneObject? b = null;
        var first = new Recorder();
        if (!later) b = Other(f, act);
        var a = f.Add("A", true, first);
        if (later) b = Other(f, act);
        // Started once, then switched off: a component that has started updates as soon as it is switched back on.
        f.Host.Step();
        if (act == "enables") b!.GetComponent<Recorder>()!.Enabled = false;
        if (act == "activates") b!.SetActive(false);
        // A few quiet frames, so the pass has settled on what is due.
        f.Host.Step(3);
        f.TakeJournal();

        var done = false;
        first.OnUpdateDo = _ =>
        {
            if (done) return;
            done = true;
            switch (act)
            {
                case "enables": b!.GetComponent<Recorder>()!.Enabled = true; break;
                case "activates": b!.SetActive(true); break;
                case "disables": b!.GetComponent<Recorder>()!.Enabled = false; break;
                case "destroys": SceneObject.Destroy(b!); break;
                case "adds to": b!.AddComponent(new Recorder()); break;
            }
        };
        f.Host.Step();
        Assert.Equal(frame, Updates(f));
        f.Host.Step();
        Assert.Equal(after, Updates(f));
    }

    private static SceneObject Other(LoopFixture f, string act) => act switch
    {
        "adds to" => f.Add("B", true),
        "nothing to" => f.Add("B", true, new Recorder { Enabled = false }),
        _ => f.Add("B", true, new Recorder()),
    };

    private static string Updates(LoopFixture f) =>
        string.Join(" ", f.TakeJournal().Where(e => e.EndsWith(".Update", StringComparison.Ordinal)).Select(e => e[..e.IndexOf('.')]));
}
