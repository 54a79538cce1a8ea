/*
 * Copies an object tree in two passes. CopyTree first creates all the objects and empty components
 * and records each original with its copy in a map; CopyMembers then fills the components through
 * DataMembers, with CloneValue redirecting references by that map. The order matters: a reference
 * may point to an object later in the tree, whose copy must already exist.
 */
using System.Collections;

namespace Schoolyard.Engine;

/// <summary>
/// Deep copy of an object tree with its components' data; references that point inside the tree are moved to
/// the copy, references outside it (and assets) are shared.
/// </summary>
public static class ObjectCloner
{
    public static SceneObject Clone(SceneObject original)
    {
        var map = new Dictionary<SceneObject, SceneObject>();
        var copy = CopyTree(original, null, map);
        foreach (var (from, to) in map)
            for (var i = 0; i < from.Components.Count; i++)
                CopyMembers(from.Components[i], to.Components[i], map);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<SceneObject, SceneObject> map)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag };
        dst.SetActiveSilently(src.ActiveSelf);
        // With keepWorld false the parent's placement is not compensated for; the local values are
        // copied just below.
        if (parent is not null) dst.Transform.SetParent(parent, keepWorld: false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        foreach (var c in src.Components)
            dst.AddComponent((Component)Activator.CreateInstance(c.GetType())!);
        foreach (var child in src.Transform.Children)
            CopyTree(child.SceneObject, dst.Transform, map);
        return dst;
    }

    private static void CopyMembers(object from, object to, Dictionary<SceneObject, SceneObject> map)
    {
        foreach (var m in DataMembers.Of(from.GetType()))
            DataMembers.Set(m, to, CloneValue(DataMembers.Get(m, from), map));
    }

    private static object? CloneValue(object? value, Dictionary<SceneObject, SceneObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject so:
                return map.TryGetValue(so, out var mapped) ? mapped : so;
            case Transform t:
                return map.TryGetValue(t.SceneObject, out var mt) ? mt.Transform : t;
            case Component c:
                // A component is found in the copy by its position: the third component of the
                // original owner becomes the third of the mapped one. If there is no such
                // position, the original reference is kept.
                if (!map.TryGetValue(c.SceneObject, out var owner)) return c;
                var index = IndexOf(c.SceneObject.Components, c);
                return index >= 0 && index < owner.Components.Count ? owner.Components[index] : c;
            case EventList list:
                // Targets and arguments go through the same mapping, so an event aimed inside the
                // tree calls the copy.
                return list.CopyWith(t => (EngineObject)CloneValue(t, map)!, a => CloneValue(a, map));
            case Array arr:
            {
                // Arrays come before the IList case because they are ILists too, but of fixed
                // size, so Add would throw.
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (var i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when list.GetType().IsGenericType:
            {
                var copy = (IList)Activator.CreateInstance(list.GetType())!;
                foreach (var item in list) copy.Add(CloneValue(item, map));
                return copy;
            }
            default:
                // Numbers, strings and assets are not records and are returned as they are; a
                // record gets a new instance, so editing the copy leaves the original's data
                // alone.
                if (!DataMembers.IsRecord(value.GetType())) return value;
                var record = Activator.CreateInstance(value.GetType())!;
                CopyMembers(value, record, map);
                return record;
        }
    }

    private static int IndexOf(IReadOnlyList<Component> list, Component c)
    {
        // Compares by reference, so an overridden Equals cannot match a different component.
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], c)) return i;
        return -1;
    }
}
