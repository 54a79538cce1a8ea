namespace Schoolyard.Engine;

/// <summary>A settings object kept as a data file in content/resources and loaded by name.</summary>
public abstract class SettingsAsset : Asset
{
}
