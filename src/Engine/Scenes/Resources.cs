/*
 * Builds a new ResourceLoader over the current runtime's services for each call, and gives null
 * when there is no runtime or content.
 */
namespace Schoolyard.Engine;

/// <summary>Settings assets of the running game, by name.</summary>
public static class Resources
{
    public static SettingsAsset? Load(string name)
    {
        var rt = Runtime.Current;
        if (rt?.Services.Content is not { } content) return null;
        return new ResourceLoader(content, rt.Services.Types, rt.Assets).Load(name);
    }

    public static T? Load<T>(string name) where T : SettingsAsset => Load(name) as T;
}
