using System.Collections;
using System.Reflection;

namespace Schoolyard.Engine;

/// <summary>Resumes the timed routines and the calls scheduled by name, once a frame after the updates.</summary>
public sealed class RoutineScheduler
{
    // A wait counts as done within this margin, so that 0.04 s of 0.01 s steps is four steps despite float sums.
    private const double Epsilon = 1e-6;

    private readonly Runtime runtime;
    private readonly List<Running> routines = new();
    private readonly List<Scheduled> scheduled = new();
    private readonly List<(EngineObject Target, double Due)> destroys = new();

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => routines.Count(r => r.Handle.IsRunning);

    private sealed class Running(RoutineHandle handle, IEnumerator body)
    {
        public RoutineHandle Handle { get; } = handle;
        public Stack<IEnumerator> Stack { get; } = new([body]);
        public Func<bool>? Ready { get; set; }
    }

    private sealed class Scheduled(Component owner, string method, double due, float interval)
    {
        public Component Owner { get; } = owner;
        public string Method { get; } = method;
        public double Due { get; set; } = due;
        public float Interval { get; } = interval;
        public bool Cancelled { get; set; }
    }

    internal RoutineHandle Start(Component owner, IEnumerator body, string? name)
    {
        var handle = new RoutineHandle(owner, name);
        var r = new Running(handle, body);
        routines.Add(r);
        Advance(r);
        return handle;
    }

    internal void StopByName(Component owner, string name)
    {
        foreach (var r in routines)
            if (r.Handle.Owner == owner && r.Handle.Name == name) r.Handle.Stop();
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.Handle.Owner == owner) r.Handle.Stop();
    }

    internal void Schedule(Component owner, string method, float delay, float interval)
    {
        if (owner.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw new MissingMethodException($"{owner.GetType().Name} has no method '{method}' without arguments");
        scheduled.Add(new Scheduled(owner, method, runtime.Time.Time + delay, interval));
    }

    internal void CancelScheduled(Component owner, string? method)
    {
        foreach (var s in scheduled)
            if (s.Owner == owner && (method is null || s.Method == method)) s.Cancelled = true;
    }

    /// <summary>Destroys the object or component once this much scaled time has passed; dropped if it goes first.</summary>
    internal void ScheduleDestroy(EngineObject target, float delay) => destroys.Add((target, runtime.Time.Time + delay));

    internal bool IsScheduled(Component owner, string method) =>
        scheduled.Any(s => !s.Cancelled && s.Owner == owner && s.Method == method);

    /// <summary>Resumes every routine whose wait is over; routines started meanwhile wait for the next frame.</summary>
    internal void Tick()
    {
        // By index up to the count at the start, with no copy: routines started meanwhile are added after it, and none
        // leaves the list until the removal below.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!Alive(r.Handle)) { r.Handle.IsRunning = false; continue; }
            if (r.Ready is not null && !r.Ready()) continue;
            Advance(r);
        }
        routines.RemoveAll(static r => !r.Handle.IsRunning);

        var now = runtime.Time.Time;
        count = scheduled.Count;
        for (var i = 0; i < count; i++)
        {
            var s = scheduled[i];
            if (s.Cancelled || !s.Owner.IsAlive() || s.Owner.SceneObject.IsDestroyed) { s.Cancelled = true; continue; }
            if (now + Epsilon < s.Due) continue;
            if (s.Interval > 0) s.Due += s.Interval; else s.Cancelled = true;
            Call(s);
        }
        scheduled.RemoveAll(static s => s.Cancelled);
        DestroyDue(now);
    }

    // The waits' closures are made in methods of their own: made where the switch or the loop is, the compiler would
    // allocate them on every pass, waited on or not.
    private void Call(Scheduled s) => runtime.Guard(s.Owner, () => MethodCalls.CallByName(s.Owner, s.Method));

    private Func<bool> ScaledWait(double due) => () => runtime.Time.Time + Epsilon >= due;

    private Func<bool> RealWait(double due) => () => runtime.Time.UnscaledTime + Epsilon >= due;

    private static Func<bool> Finished(RoutineHandle other) => () => !other.IsRunning;

    private void DestroyDue(double now)
    {
        var kept = 0;
        for (var i = 0; i < destroys.Count; i++)
        {
            var (target, due) = destroys[i];
            // Gone already (destroyed first, or with the scene it belonged to): nothing left to do.
            if (!target.IsAlive()) continue;
            if (now + Epsilon < due) { destroys[kept++] = destroys[i]; continue; }
            if (target is SceneObject obj) SceneObject.Destroy(obj);
            else if (target is Component c) SceneObject.Destroy(c);
        }
        destroys.RemoveRange(kept, destroys.Count - kept);
    }

    private static bool Alive(RoutineHandle h) => h.IsRunning && h.Owner.IsAlive() && !h.Owner.SceneObject.IsDestroyed;

    private void Advance(Running r)
    {
        r.Ready = null;
        while (Alive(r.Handle))
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                runtime.ReportException(r.Handle.Owner, e);
                r.Handle.IsRunning = false;
                return;
            }
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.Handle.IsRunning = false; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Ready = static () => true;
                    return;
                case WaitForSeconds w:
                    r.Ready = ScaledWait(runtime.Time.Time + w.Seconds);
                    return;
                case WaitForSecondsRealtime w:
                    r.Ready = RealWait(runtime.Time.UnscaledTime + w.Seconds);
                    return;
                case WaitUntil w:
                    r.Ready = w.Predicate;
                    return;
                case RoutineHandle other:
                    r.Ready = Finished(other);
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    r.Ready = static () => true;
                    return;
            }
        }
        r.Handle.IsRunning = false;
    }
}
