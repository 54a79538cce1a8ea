namespace Schoolyard.Game;

/// <summary>The three outside pages of the main menu, kept in a settings file so they change without a build.</summary>
public sealed class MenuLinks : SettingsAsset
{
    public const string AssetName = "Menu Links";

    /// <summary>The store's rating page for an app, up to where the app's identifier follows.</summary>
    public string RatePrefix = "";
    public string DeveloperPage = "";

    /// <summary>A web address, or a page shipped in the content folder (a path inside it).</summary>
    public string PrivacyPage = "";

    public static MenuLinks Load() => Resources.Load<MenuLinks>(AssetName) ?? new MenuLinks();

    /// <summary>The privacy page as an address: a shipped page becomes a file address inside the content folder.</summary>
    public string PrivacyAddress()
    {
        if (Uri.TryCreate(PrivacyPage, UriKind.Absolute, out var uri) && !uri.IsFile) return PrivacyPage;
        var root = Runtime.Current?.Services.Content?.Root;
        if (root is null || string.IsNullOrWhiteSpace(PrivacyPage)) return "";
        var full = Path.GetFullPath(Path.Combine(root, PrivacyPage));
        // A page outside the content folder is not ours to open.
        if (!full.StartsWith(Path.GetFullPath(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return "";
        return new Uri(full).AbsoluteUri;
    }
}
