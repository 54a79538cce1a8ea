namespace Schoolyard.Engine.Tests;

/// <summary>Game code reading keys in its update: what it sees is what the interface left for it.</summary>
public sealed class KeyWatcher(params Key[] keys) : Component
{
    private readonly List<string> seen = new();

    public KeyWatcher() : this([]) { }

    public override void OnUpdate()
    {
        foreach (var k in keys)
            if (Input.GetKeyDown(k)) seen.Add(k.ToString());
    }

    public List<string> TakeSeen()
    {
        var copy = seen.ToList();
        seen.Clear();
        return copy;
    }
}
