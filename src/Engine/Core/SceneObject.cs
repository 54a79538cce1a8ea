using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>A thing in a scene: a name, a tag, an active flag, a transform and its components.</summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>The list itself, for the engine's per-frame walks: read through no interface.</summary>
    internal List<Component> ComponentsList => components;

    /// <summary>Set once the object belongs to a running loop; detached templates have none.</summary>
    public Runtime? Runtime { get; internal set; }

    /// <summary>Kept when another scene is loaded.</summary>
    public bool Persistent { get; private set; }

    /// <summary>Marked for destruction at the end of this frame.</summary>
    public bool PendingDestroy { get; internal set; }

    public bool ActiveSelf => activeSelf;

    // Every component asks this of its object each frame, so it is kept until any object anywhere is switched or
    // re-parented (that is rare: a frame of play usually does neither).
    private static int hierarchyChanges;
    private int activeAt = -1;
    private bool activeKept;

    public bool ActiveInHierarchy
    {
        get
        {
            var now = Volatile.Read(ref hierarchyChanges);
            if (activeAt == now) return activeKept;
            var active = true;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject.activeSelf) { active = false; break; }
            activeKept = active;
            activeAt = now;
            return active;
        }
    }

    /// <summary>Some object's own flag or parent changed: every kept answer may be out of date.</summary>
    internal static void HierarchyChanged() => Interlocked.Increment(ref hierarchyChanges);

    /// <summary>Goes up whenever any object's own flag or parent changes, for what is kept about the whole hierarchy.</summary>
    internal static int HierarchyVersion => Volatile.Read(ref hierarchyChanges);

    private static int componentChanges;

    /// <summary>Goes up whenever a component is put on or taken off any object.</summary>
    internal static int ComponentChanges => Volatile.Read(ref componentChanges);

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var was = ActiveInHierarchy;
        activeSelf = value;
        HierarchyChanged();
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        if (Runtime is null || IsDestroyed) return;
        var now = ActiveInHierarchy;
        if (now == wasActive) return;
        NotifyTree(this, now);
    }

    // Below a child that is itself switched off nothing changes, so the walk stops there.
    private void NotifyTree(SceneObject obj, bool now)
    {
        foreach (var c in obj.components.ToArray())
            if (c.Enabled) Runtime!.NotifyEnabledChanged(c, now);
        foreach (var child in obj.Transform.Children.ToArray())
            if (child.SceneObject.activeSelf) NotifyTree(child.SceneObject, now);
    }

    /// <summary>This object and all below it, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children.ToArray())
            foreach (var o in child.SceneObject.SelfAndDescendants())
                yield return o;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.SceneObject is not null) throw new InvalidOperationException("component already belongs to an object");
        component.Attach(this);
        components.Add(component);
        ComponentsVersion++;
        Interlocked.Increment(ref componentChanges);
        Runtime?.RegisterComponent(component);
        return component;
    }

    internal void RemoveComponentInternal(Component c)
    {
        components.Remove(c);
        ComponentsVersion++;
        Interlocked.Increment(ref componentChanges);
    }

    /// <summary>Goes up each time a component is added or taken off, for lookups kept between frames.</summary>
    internal int ComponentsVersion { get; private set; }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => components.OfType<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SelfAndDescendants().Where(o => includeInactive || o.ActiveInHierarchy).SelectMany(o => o.GetComponents<T>());

    /// <summary>Keeps this object (a root) when the next scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        Transform.SetParent(null);
        Persistent = true;
    }

    public static SceneObject Create(string name, Transform? parent = null, Vector3? position = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorld: false);
        if (position is { } p) obj.Transform.Position = p;
        var runtime = parent?.SceneObject.Runtime ?? Runtime.Current;
        runtime?.AddObject(obj);
        return obj;
    }

    /// <summary>Destroys the object and everything below it at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (!obj.IsAlive()) return;
        if (obj.Runtime is null) { obj.IsDestroyed = true; return; }
        obj.Runtime.MarkForDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (!component.IsAlive()) return;
        if (component.SceneObject.Runtime is null) { component.IsDestroyed = true; return; }
        component.SceneObject.Runtime.MarkForDestroy(component);
    }

    /// <summary>
    /// Destroys the object after this many seconds of scaled time (a pause holds it), at the end of that frame; a
    /// delay of zero or less is the end of this frame. Nothing happens if the object is gone by then.
    /// </summary>
    public static void Destroy(SceneObject? obj, float delay)
    {
        if (!obj.IsAlive()) return;
        if (delay > 0f && obj.Runtime is { } loop) loop.Routines.ScheduleDestroy(obj, delay);
        else Destroy(obj);
    }

    /// <summary>
    /// <see cref="Destroy(SceneObject?, float)"/> on this object: an event list can only call a method of its
    /// target, so a button that should clear something away a moment later names this one.
    /// </summary>
    public void DestroyAfter(float seconds) => Destroy(this, seconds);

    /// <summary>Removes the component after this many seconds of scaled time, as <see cref="Destroy(SceneObject?, float)"/>.</summary>
    public static void Destroy(Component? component, float delay)
    {
        if (!component.IsAlive()) return;
        if (delay > 0f && component.SceneObject.Runtime is { } loop) loop.Routines.ScheduleDestroy(component, delay);
        else Destroy(component);
    }

    /// <summary>Copies a template (or any object) with its children and components into the running scene.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(original);
        if (parent is not null) copy.Transform.SetParent(parent, keepWorld: false);
        var runtime = parent?.SceneObject.Runtime ?? original.Runtime ?? Runtime.Current
            ?? throw new InvalidOperationException("no running loop to instantiate into");
        runtime.AddObject(copy);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(original);
        if (parent is not null) copy.Transform.SetParent(parent, keepWorld: false);
        copy.Transform.SetPositionAndRotation(position, rotation);
        var runtime = parent?.SceneObject.Runtime ?? original.Runtime ?? Runtime.Current
            ?? throw new InvalidOperationException("no running loop to instantiate into");
        runtime.AddObject(copy);
        return copy;
    }

    internal void SetActiveSilently(bool value) => activeSelf = value;

    public override string ToString() => Name;
}
