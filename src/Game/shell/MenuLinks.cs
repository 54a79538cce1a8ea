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
        // Whether it is one of the game's pages is the opener's to say, once links are followed: a check of the
        // text here would pass a link that leads out of the folder.
        return new Uri(Path.GetFullPath(Path.Combine(root, PrivacyPage))).AbsoluteUri;
    }
}
