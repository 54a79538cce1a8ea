namespace Schoolyard.Engine;

/// <summary>The app's identity: its store identifier and the key that makes its device id its own.</summary>
public sealed class AppSettings : SettingsAsset
{
    public string AppId = "com.brightpebble.schoolyard";

    /// <summary>Keys the hash of the machine id, so no two apps see the same id; set in the settings file.</summary>
    public string DeviceIdKey = "";
}
