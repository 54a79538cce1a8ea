/*
 * Finds by reflection which fields and properties of a type data may set, and reads or writes them
 * without the caller caring which kind a member is. Of and Find both go through For, which scans a
 * type when it is first asked for and keeps the result in a static cache. Callers take a member
 * from either and pass it to TypeOf, Get or Set.
 */
using System.Reflection;

namespace Schoolyard.Engine;

/// <summary>The members data files may set on a type: public fields, [SceneField] fields and public settable properties.</summary>
public static class DataMembers
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Reflection over a type's members and their attributes is slow and never changes: asked once per type.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Members> Cache = new();

    private sealed class Members(MemberInfo[] list)
    {
        public readonly MemberInfo[] List = list;
        /// <summary>
        /// ToDictionary throws on a repeated name, so Scan must yield each name once.
        /// </summary>
        public readonly Dictionary<string, MemberInfo> ByName = list.ToDictionary(m => m.Name, StringComparer.Ordinal);
    }

    private static Members For(Type type) => Cache.GetOrAdd(type, t => new Members(Scan(t).ToArray()));

    public static IReadOnlyList<MemberInfo> Of(Type type) => For(type).List;

    private static IEnumerable<MemberInfo> Scan(Type type)
    {
        var seen = new HashSet<string>();
        // Reflection on a derived type does not return the private fields of its bases, so each
        // level is asked for its own members. The walk stops before EngineObject, which keeps that
        // class's members out of data.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Instance | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotInSceneAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SceneFieldAttribute))) continue;
                // The backing field of an auto-property has a name like <Speed>k__BackingField; it
                // gets this far only if it carries [SceneField].
                if (f.Name.Contains('<')) continue;
                // The most derived type comes first, so its member hides a base member of the same
                // name.
                if (seen.Add(f.Name)) yield return f;
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                // Both accessors are needed because cloning reads a member and then writes it;
                // indexers have no single value to copy.
                if (p.SetMethod is not { IsPublic: true } || p.GetMethod is null || p.GetIndexParameters().Length > 0) continue;
                if (p.IsDefined(typeof(NotInSceneAttribute))) continue;
                if (p.SetMethod.IsAssembly || p.SetMethod.IsFamilyOrAssembly) continue;
                if (seen.Add(p.Name)) yield return p;
            }
        }
    }

    public static MemberInfo? Find(Type type, string name) => For(type).ByName.GetValueOrDefault(name);

    public static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    public static object? Get(MemberInfo m, object target) => m is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)m).GetValue(target);

    public static void Set(MemberInfo m, object target, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }

    /// <summary>A plain record that data may nest in a component (a class with a parameterless constructor).</summary>
    public static bool IsRecord(Type t) =>
        t.IsClass && !t.IsAbstract && t != typeof(string) && !typeof(EngineObject).IsAssignableFrom(t)
        && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null
        && t != typeof(EventList);
}
