using System.Runtime.CompilerServices;

namespace Schoolyard.Engine;

/// <summary>Finds which colliders touch which triggers each frame and sends enter, stay and exit.</summary>
internal sealed class TriggerSystem
{
    private HashSet<(Collider Trigger, Collider Other)> previous = new(SamePair.Instance);
    private HashSet<(Collider Trigger, Collider Other)> current = new(SamePair.Instance);
    private readonly List<Collider> touching = new();
    private readonly Func<Collider, Collider, bool> skip;

    // Numbers the passes of every trigger system alike, so a collider's mark is never taken for another's pass.
    private static int passes;
    private int pass;

    public TriggerSystem() => skip = Skip;

    // Pairs the loop below would pass over anyway are left out before the exact shape test, the costly part: parts of
    // one object, and two triggers of which the other was tested already this pass: the test is the same from either
    // side, and had they touched the pair would be in already. Parts of one thing (a fighter's limbs, which touch
    // one another all the time) are never a pair either.
    private bool Skip(Collider trigger, Collider other) =>
        other.SceneObject == trigger.SceneObject || (other.IsTrigger && other.TriggerPass == pass)
        || (other.PartOf is { } whole && ReferenceEquals(whole, trigger.PartOf));

    public void Step(Runtime runtime, ComponentList<Collider> colliders)
    {
        // Two sets take turns, so a frame makes no new one.
        (previous, current) = (current, previous);
        current.Clear();
        pass = Interlocked.Increment(ref passes);
        // The physics step has just listed the active triggers; only if it failed midway are all colliders looked at.
        if (runtime.Physics.Triggers is { } triggers)
            for (var i = 0; i < triggers.Count; i++)
            {
                var trigger = triggers[i];
                // The parts of one whole share a search of the tree: they are found together, from the first on.
                if (trigger.PartOf is not null) runtime.Physics.OverlappingPart(trigger, triggers, i, pass, touching, skip);
                else runtime.Physics.Overlapping(trigger, touching, skip);
                Found(trigger);
            }
        else
            for (var i = 0; i < colliders.Count; i++)
                if (colliders[i] is { IsTrigger: true } trigger && trigger.IsActiveAndEnabled && !trigger.SceneObject.PendingDestroy)
                    Test(runtime, trigger);

        foreach (var pair in current)
        {
            var entered = !previous.Contains(pair);
            Send(runtime, pair.Item1, pair.Item2, entered ? Kind.Enter : Kind.Stay);
        }
        foreach (var pair in previous)
            if (!current.Contains(pair)) Send(runtime, pair.Trigger, pair.Other, Kind.Exit);
    }

    private void Test(Runtime runtime, Collider trigger)
    {
        runtime.Physics.Overlapping(trigger, touching, skip);
        Found(trigger);
    }

    private void Found(Collider trigger)
    {
        trigger.TriggerPass = pass;
        // Two triggers that meet are one pair, reported once: the skip has left out the other side of each.
        foreach (var other in touching) current.Add((trigger, other));
    }

    private enum Kind { Enter, Stay, Exit }

    // Pairs are the very colliders: compared and hashed by reference, without the general tuple comparer's calls.
    private sealed class SamePair : IEqualityComparer<(Collider Trigger, Collider Other)>
    {
        public static readonly SamePair Instance = new();

        public bool Equals((Collider Trigger, Collider Other) a, (Collider Trigger, Collider Other) b) =>
            ReferenceEquals(a.Trigger, b.Trigger) && ReferenceEquals(a.Other, b.Other);

        public int GetHashCode((Collider Trigger, Collider Other) pair) =>
            RuntimeHelpers.GetHashCode(pair.Trigger) * 31 + RuntimeHelpers.GetHashCode(pair.Other);
    }

    private static void Send(Runtime runtime, Collider trigger, Collider other, Kind kind)
    {
        Deliver(runtime, trigger.SceneObject, other, kind);
        Deliver(runtime, other.SceneObject, trigger, kind);
    }

    private static void Deliver(Runtime runtime, SceneObject to, Collider other, Kind kind)
    {
        if (to.IsDestroyed || !to.ActiveInHierarchy) return;
        // By index: a handler may add a component to this object, which is not told of this contact.
        var components = to.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled || !c.Started) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: c.OnTriggerEnter(other); break;
                    case Kind.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { runtime.ReportException(c, e); }
        }
    }
}
