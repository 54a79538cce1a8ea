namespace Schoolyard.Engine;

/// <summary>
/// Components of one kind in the order they joined the loop. A removal leaves a gap that is closed after the pass,
/// so a pass can go on over the list by index while components come and go, with no copy of it.
/// </summary>
internal sealed class ComponentList<T> where T : Component
{
    private readonly List<T?> items = new();
    private int gaps;

    /// <summary>Goes up with every addition and removal.</summary>
    public int Version { get; private set; }

    /// <summary>Slots, gaps included: a pass reads up to here and skips the nulls.</summary>
    public int Count => items.Count;

    public T? this[int index] => items[index];

    public void Add(T component)
    {
        items.Add(component);
        Version++;
    }

    public void Remove(T component)
    {
        var i = items.IndexOf(component);
        if (i < 0) return;
        items[i] = null;
        gaps++;
        Version++;
    }

    /// <summary>Clears the slot at an index a pass is on (cheaper than finding it again).</summary>
    public void RemoveAt(int index)
    {
        if (items[index] is null) return;
        items[index] = null;
        gaps++;
        Version++;
    }

    public void Compact()
    {
        if (gaps == 0) return;
        items.RemoveAll(static c => c is null);
        gaps = 0;
    }

    public void Clear()
    {
        items.Clear();
        gaps = 0;
        Version++;
    }
}
