namespace Schoolyard.Game.Tests;

/// <summary>A preference store that remembers every write in order, so tests see what was written and when.</summary>
internal sealed class RecordingPreferenceStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore inner = new();

    public RecordingPreferenceStore(string saved = "")
    {
        foreach (var pair in saved.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            inner.SetInt(kv[0], int.Parse(kv[1]));
        }
    }

    public List<(string Key, int Value)> Writes { get; } = new();

    public bool HasKey(string key) => inner.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Writes.Add((key, value));
        inner.SetInt(key, value);
    }
}
