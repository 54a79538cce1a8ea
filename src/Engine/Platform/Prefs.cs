namespace Schoolyard.Engine;

/// <summary>
/// The running game's preference store, read and written on the spot: a read sees a write at once. The writes
/// reach the disk together at the end of the frame, or at <see cref="Save"/> for code that runs outside the loop.
/// </summary>
public static class Prefs
{
    private static IPreferenceStore Store => Runtime.Current?.Preferences
        ?? throw new InvalidOperationException("no running loop");

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void Save() => Store.Save();
}
