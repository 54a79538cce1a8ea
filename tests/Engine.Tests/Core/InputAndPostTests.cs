/*
 * Checks two services of the runtime: Post, which queues a call for the next frame, and the
 * capture that hides input from ordinary readers while an owner holds it.
 */
namespace Schoolyard.Engine.Tests;

public class InputAndPostTests
{
    [Fact]
    public void A_posted_call_runs_at_the_start_of_the_next_frame_before_any_update()
    {
        var f = new LoopFixture();
        f.Add("A", true, new Recorder());
        f.Host.Step();
        f.TakeJournal();
        f.Runtime.Post(() => Recorder.Journal.Add("posted"));
        // Still empty: Post queues the call and does not run it on the spot.
        Assert.Empty(f.TakeJournal());
        f.Host.Step();
        Assert.Equal(["posted", "A.Update", "A.LateUpdate"], f.TakeJournal());
    }

    [Fact]
    public void Captured_input_reads_as_nothing_except_through_the_raw_state()
    {
        var f = new LoopFixture();
        var owner = new object();
        f.Host.Input!.Hold(Key.Space);
        f.Host.Step();
        Assert.True(Input.GetKey(Key.Space));

        f.Runtime.Input.Capture(owner);
        Assert.False(Input.GetKey(Key.Space));
        Assert.True(Input.Raw.GetKey(Key.Space));
        // Release by an object that does not hold the capture changes nothing; the owner itself
        // has to let go.
        f.Runtime.Input.Release(new object());
        Assert.True(Input.IsCaptured);
        f.Runtime.Input.Release(owner);
        Assert.True(Input.GetKey(Key.Space));
    }
}
