/*
 * Checks routines, which are iterators the loop resumes frame by frame, and methods called by name
 * after a delay. Ticker holds the routines and a counter, and its Marks show how far each routine
 * got. Make adds one to a fresh loop, and the tests step 0.01 s frames and compare marks or calls.
 */
using System.Collections;

namespace Schoolyard.Engine.Tests;

public class RoutineTests
{
    private sealed class Ticker : Component
    {
        public readonly List<string> Marks = new();
        public int Calls;

        public IEnumerator Scaled(float s)
        {
            // Everything up to the first yield runs inside StartRoutine, so this mark is there
            // before any frame is stepped.
            Marks.Add("begin");
            yield return new WaitForSeconds(s);
            Marks.Add("scaled");
        }

        public IEnumerator Real(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            Marks.Add("real");
        }

        public IEnumerator Named()
        {
            while (true)
            {
                Marks.Add("tick");
                // Yielding null waits for the next frame, so this gives one tick at the start and
                // one per frame after it.
                yield return null;
            }
        }

        public IEnumerator WithArg(int i)
        {
            yield return new WaitForSeconds(0.02f);
            Marks.Add("arg" + i);
        }

        public void Ping() => Calls++;
    }

    private static (LoopFixture F, Ticker T) Make()
    {
        var f = new LoopFixture();
        var t = new Ticker();
        f.Add("T", true, t);
        f.Host.Step();
        return (f, t);
    }

    [Fact]
    public void A_scaled_wait_stands_still_at_time_scale_zero_and_a_real_wait_does_not()
    {
        var (f, t) = Make();
        t.StartRoutine(t.Scaled(0.05f));
        t.StartRoutine(t.Real(0.05f));
        Assert.Equal(["begin"], t.Marks);

        f.Runtime.Time.TimeScale = 0f;
        // Ten paused frames are 0.1 s of real time and no game time: the real wait ends, the
        // scaled one has its whole 0.05 s left.
        f.Host.Step(10);
        Assert.Equal(["begin", "real"], t.Marks);

        f.Runtime.Time.TimeScale = 1f;
        // Four frames make 0.04 s, one frame short of the wait.
        f.Host.Step(4);
        Assert.Equal(["begin", "real"], t.Marks);
        f.Host.Step();
        Assert.Equal(["begin", "real", "scaled"], t.Marks);
    }

    [Fact]
    public void Routines_stop_by_handle_by_name_and_with_their_object()
    {
        var (f, t) = Make();
        var h = t.StartRoutine(t.Named());
        f.Host.Step(2);
        t.StopRoutine(h);
        f.Host.Step(2);
        // One tick at the start and one in each of the first two frames; the two frames after the
        // stop add none.
        Assert.Equal(3, t.Marks.Count);
        Assert.False(h.IsRunning);

        t.Marks.Clear();
        t.StartRoutine(nameof(Ticker.Named));
        t.StartRoutine(nameof(Ticker.WithArg), 7);
        f.Host.Step();
        t.StopRoutine(nameof(Ticker.Named));
        f.Host.Step(3);
        // Named ticks at its start and in one frame before it is stopped. Stopping by name leaves
        // WithArg running, and its 0.02 s wait ends a frame later.
        Assert.Equal(["tick", "tick", "arg7"], t.Marks);

        t.Marks.Clear();
        t.StartRoutine(t.Named());
        SceneObject.Destroy(t.SceneObject);
        f.Host.Step(3);
        // The object lives to the end of the frame that destroyed it, so the routine ticks once more.
        Assert.Equal(["tick", "tick"], t.Marks);
    }

    [Fact]
    public void Calls_by_name_run_after_their_delay_repeat_and_cancel()
    {
        var (f, t) = Make();
        t.Invoke(nameof(Ticker.Ping), 0.03f);
        f.Host.Step(2);
        Assert.Equal(0, t.Calls);
        f.Host.Step();
        Assert.Equal(1, t.Calls);

        t.InvokeRepeating(nameof(Ticker.Ping), 0.01f, 0.02f);
        f.Host.Step(5);
        // The first call comes after 0.01 s and the next ones every 0.02 s, so frames 1, 3 and 5
        // give three, added to the one from Invoke.
        Assert.Equal(1 + 3, t.Calls);
        Assert.True(t.IsInvoking(nameof(Ticker.Ping)));
        t.CancelInvoke(nameof(Ticker.Ping));
        f.Host.Step(5);
        Assert.Equal(4, t.Calls);
        Assert.False(t.IsInvoking(nameof(Ticker.Ping)));

        f.Runtime.Time.TimeScale = 0f;
        t.Invoke(nameof(Ticker.Ping), 0.01f);
        // Delayed calls count scaled time, so at scale 0 even a one-frame delay does not run out.
        f.Host.Step(5);
        Assert.Equal(4, t.Calls);
    }
}
