using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Schoolyard.Engine;

/// <summary>
/// A field the code declares non-nullable is one it cannot do without: a built tree that leaves one unset is refused
/// at load, with the file, the object and the field named, instead of failing later in play. A nullable field is
/// optional. Records and lists in data are checked inside, element by element.
/// </summary>
internal static class RequiredReferences
{
    private const int MaxRecordDepth = 8;

    /// <summary>A member holding a reference: whether the value itself, and the items in it, must be set.</summary>
    private sealed record Member(MemberInfo Info, Type Type, bool ValueRequired, bool ItemsRequired);

    private static readonly ConcurrentDictionary<Type, Member[]> known = new();

    public static void Check(IEnumerable<SceneObject> roots, Func<SceneObject, string> fileOf)
    {
        foreach (var root in roots)
            foreach (var o in root.SelfAndDescendants())
                foreach (var c in o.Components)
                    if (FirstUnset(c, c.GetType().Name, 0) is { } unset)
                        throw new SceneLoadException(fileOf(o), o.Transform.Path, unset.Field, $"required, but not set (a {Describe(unset.Type)})");
    }

    private static (string Field, Type Type)? FirstUnset(object target, string prefix, int depth)
    {
        foreach (var m in MembersOf(target.GetType()))
        {
            var field = prefix + "." + m.Info.Name;
            var value = DataMembers.Get(m.Info, target);
            if (value is null)
            {
                if (m.ValueRequired) return (field, m.Type);
                continue;
            }
            if (value is IList list)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    var item = list[i];
                    if (item is null)
                    {
                        if (m.ItemsRequired) return ($"{field}[{i}]", ItemType(m.Type)!);
                    }
                    else if (depth < MaxRecordDepth && DataMembers.IsRecord(item.GetType())
                             && FirstUnset(item, $"{field}[{i}]", depth + 1) is { } inner) return inner;
                }
            }
            else if (depth < MaxRecordDepth && DataMembers.IsRecord(value.GetType())
                     && FirstUnset(value, field, depth + 1) is { } inner) return inner;
        }
        return null;
    }

    private static Member[] MembersOf(Type type) => known.GetOrAdd(type, static t =>
    {
        // The context caches what it reads and is not safe to share across threads, so each type gets its own.
        var nullability = new NullabilityInfoContext();
        var members = new List<Member>();
        foreach (var info in DataMembers.Of(t))
        {
            var mt = DataMembers.TypeOf(info);
            if (mt.IsValueType) continue;
            var n = info is FieldInfo f ? nullability.Create(f) : nullability.Create((PropertyInfo)info);
            var itemInfo = mt.IsArray ? n.ElementType : n.GenericTypeArguments.Length == 1 && typeof(IList).IsAssignableFrom(mt) ? n.GenericTypeArguments[0] : null;
            var itemsRequired = itemInfo is not null && !itemInfo.Type.IsValueType && itemInfo.ReadState == NullabilityState.NotNull;
            members.Add(new Member(info, mt, n.ReadState == NullabilityState.NotNull, itemsRequired));
        }
        return members.ToArray();
    });

    private static Type? ItemType(Type t) => t.IsArray ? t.GetElementType() : t.IsGenericType ? t.GetGenericArguments()[0] : null;

    private static string Describe(Type t) =>
        t.IsArray ? $"list of {t.GetElementType()!.Name}" : t.IsGenericType ? $"list of {t.GetGenericArguments()[0].Name}" : t.Name;
}
