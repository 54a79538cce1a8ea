namespace Schoolyard.Engine;

/// <summary>Integers under string keys that survive restarts; every write is kept at once.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
}
