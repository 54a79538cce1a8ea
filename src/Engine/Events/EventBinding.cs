using System.Reflection;

namespace Schoolyard.Engine;

/// <summary>One handler of an event list as scene data names it: a target, a public method, an optional constant.</summary>
public sealed class EventBinding
{
    public EventBinding(EngineObject target, MethodInfo method, object? argument)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    /// <summary>A scene object or a component.</summary>
    public EngineObject Target { get; }
    public MethodInfo Method { get; }

    /// <summary>The constant passed to a one-argument handler: bool, int, float, string, or an object reference.</summary>
    public object? Argument { get; }

    public bool TakesArgument => Method.GetParameters().Length == 1;

    public EventBinding WithTarget(EngineObject target, object? argument) => new(target, Method, argument);

    /// <summary>Calls the handler; a target destroyed since the wiring is skipped.</summary>
    public void Invoke()
    {
        if (!Target.IsAlive()) return;
        if (Argument is EngineObject o && o.IsDestroyed)
        {
            Method.Invoke(Target, [null]);
            return;
        }
        Method.Invoke(Target, TakesArgument ? [Argument] : null);
    }

    public override string ToString()
    {
        var name = Target switch
        {
            SceneObject so => so.Name,
            Component c => c.ToString(),
            _ => Target.ToString(),
        };
        return $"{name}.{Method.Name}";
    }
}
