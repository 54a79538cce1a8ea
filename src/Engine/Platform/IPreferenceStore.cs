namespace Schoolyard.Engine;

/// <summary>
/// Integers under string keys that survive restarts. A read sees every write at once; the writes are kept on disk
/// together at <see cref="Save"/>, which the loop calls at the end of every frame, so what one handler writes lands
/// as one whole.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);

    /// <summary>Keeps the writes made since the last save; a store in memory has nothing to do.</summary>
    void Save() { }

    /// <summary>Why the writes are not being kept, in words for the player; null while they are.</summary>
    string? SaveProblem => null;
}
