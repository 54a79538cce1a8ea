/*
 * Indexes the types that data may name once, at construction, and answers Resolve from that index.
 * Add files each type under its simple and its full name. Resolve gives a type only when exactly
 * one carries the name, else null and a reason.
 */
using System.Reflection;

namespace Schoolyard.Engine;

/// <summary>The component and settings types that data files may name, by simple or full name.</summary>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    public TypeRegistry(IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies.Distinct())
            foreach (var t in asm.GetTypes())
            {
                if (t.IsAbstract || !(typeof(Component).IsAssignableFrom(t) || typeof(SettingsAsset).IsAssignableFrom(t))) continue;
                // Instances are made with Activator.CreateInstance, which needs a public
                // constructor without parameters.
                if (t.GetConstructor(Type.EmptyTypes) is null) continue;
                Add(t.Name, t);
                if (t.FullName is { } full) Add(full, t);
            }
    }

    public static TypeRegistry ForEngine() => new([typeof(Component).Assembly]);

    private void Add(string name, Type t)
    {
        if (!byName.TryGetValue(name, out var list)) byName[name] = list = new List<Type>();
        // A type outside any namespace has the same simple and full name; added twice, it would
        // look ambiguous.
        if (!list.Contains(t)) list.Add(t);
    }

    /// <summary>The type of that name, or a reason why there is none.</summary>
    public Type? Resolve(string name, out string? problem)
    {
        problem = null;
        if (!byName.TryGetValue(name, out var list))
        {
            problem = $"unknown type '{name}'";
            return null;
        }
        // Two types called Door in different namespaces share the entry "Door", while their full
        // names stay distinct.
        if (list.Count > 1)
        {
            problem = $"type name '{name}' is ambiguous ({string.Join(", ", list.Select(t => t.FullName))}); use the full name";
            return null;
        }
        return list[0];
    }
}
