/*
 * Raises handlers in a fixed order while containing their failures. Invoke runs the reflected
 * bindings, then the plain delegates, and hands what it catches to Report. CopyWith rebuilds the
 * bindings around remapped targets and arguments.
 */
using System.Reflection;

namespace Schoolyard.Engine;

/// <summary>An ordered list of handlers: those wired in scene data first, then those added in code.</summary>
public sealed class EventList
{
    private readonly List<EventBinding> bindings = new();
    private readonly List<Action> listeners = new();

    public IReadOnlyList<EventBinding> Bindings => bindings;
    public int Count => bindings.Count + listeners.Count;

    public void AddBinding(EventBinding binding) => bindings.Add(binding);
    public void AddListener(Action listener) => listeners.Add(listener);
    /// <summary>
    /// Takes off one matching entry, so a listener added twice still runs once.
    /// </summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Raises every handler in order. A handler that throws is reported and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var b in bindings.ToArray())
        {
            try { b.Invoke(); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reflection wraps what the handler threw; the inner exception is the real
                // failure.
                Report(b.ToString(), e.InnerException);
            }
            catch (Exception e) when (e is ArgumentException or TargetException)
            {
                Report(b.ToString(), e);
            }
        }
        // Copied only after the bindings ran: a listener added by a binding runs in this same
        // raise, one added by a listener waits for the next.
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Report("listener", e); }
        }
    }

    private static void Report(string where, Exception e)
    {
        if (Runtime.Current is { } rt) rt.ReportException(where, e);
        else Log.Error($"event handler {where} failed: {e}");
    }

    internal EventList CopyWith(Func<EngineObject, EngineObject> remap, Func<object?, object?> remapArg)
    {
        var copy = new EventList();
        foreach (var b in bindings) copy.bindings.Add(b.WithTarget(remap(b.Target), remapArg(b.Argument)));
        // Delegates are shared, not remapped: they still act on whatever they captured.
        copy.listeners.AddRange(listeners);
        return copy;
    }
}
