/*
 * Looks methods up by reflection on the component's runtime type, private ones included, and
 * throws MissingMethodException when none fits. One entry point hands back a routine for its
 * caller to start; the other calls a method and starts any routine it returns.
 */
using System.Collections;
using System.Reflection;

namespace Schoolyard.Engine;

/// <summary>Finds and calls a component's methods by name, for routines and calls scheduled by name.</summary>
internal static class MethodCalls
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static IEnumerator CallRoutine(Component target, string name, object? argument)
    {
        // A null argument selects a method without parameters, so null can't be passed to a
        // one-parameter routine.
        var wanted = argument is null ? 0 : 1;
        var method = target.GetType().GetMethods(Flags)
            .FirstOrDefault(m => m.Name == name && typeof(IEnumerator).IsAssignableFrom(m.ReturnType)
                && m.GetParameters().Length == wanted
                && (wanted == 0 || m.GetParameters()[0].ParameterType.IsInstanceOfType(argument)))
            ?? throw new MissingMethodException($"{target.GetType().Name} has no routine '{name}'" + (argument is null ? "" : $" taking {argument.GetType().Name}"));
        return (IEnumerator)method.Invoke(target, argument is null ? null : [argument])!;
    }

    public static void CallByName(Component target, string name)
    {
        var method = target.GetType().GetMethod(name, Flags, Type.EmptyTypes)
            ?? throw new MissingMethodException($"{target.GetType().Name} has no method '{name}' without arguments");
        var result = method.Invoke(target, null);
        // Calling an iterator method only creates its enumerator; without this start its body
        // would not run.
        if (result is IEnumerator routine) target.StartRoutine(routine);
    }
}
