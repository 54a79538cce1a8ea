/*
 * Feeds web addresses and file URLs to UrlOpener.Check and compares the address it returns, where
 * null means refused. The constructor builds a temporary tree with the game's pages, a folder
 * beside the game and links that join the two, and the file cases name paths in that tree. xUnit
 * makes a new instance of the class for each case, so the tree is built afresh each time and
 * Dispose ends it.
 */
namespace Schoolyard.Engine.Tests.Platform;

/// <summary>What the browser may be handed: web pages, and local files only when they are the game's own pages.</summary>
public sealed class UrlOpenerTests : IDisposable
{
    private readonly TempDir dir = new();

    public UrlOpenerTests()
    {
        Directory.CreateDirectory(dir["game/content/pages"]);
        Directory.CreateDirectory(dir["elsewhere"]);
        File.WriteAllText(dir["game/content/pages/privacy.html"], "<p>privacy</p>");
        File.WriteAllText(dir["game/content/pages/notes.txt"], "notes");
        // Inside the folder but refused below, while notes.txt beside it is accepted: the right
        // place is not enough, the kind of file counts too.
        File.WriteAllText(dir["game/content/pages/tool.sh"], "#!/bin/sh");
        File.WriteAllText(dir["elsewhere/page.html"], "<p>not ours</p>");
        // Target of link.html: the link's name ends in .html, but it leads to a script outside the
        // game.
        File.WriteAllText(dir["elsewhere/run.sh"], "#!/bin/sh");
        // Links inside the pages folder that lead out of it, by name, by relative path and by a linked folder.
        File.CreateSymbolicLink(dir["game/content/pages/link.html"], dir["elsewhere/run.sh"]);
        // A relative target counts from the link's own folder: three steps up from
        // game/content/pages is the temporary root, then down into elsewhere.
        File.CreateSymbolicLink(dir["game/content/pages/away.html"], "../../../elsewhere/page.html");
        Directory.CreateSymbolicLink(dir["game/content/pages/more"], dir["elsewhere"]);
        // A link loop, which must end in a refusal rather than a hang.
        File.CreateSymbolicLink(dir["game/content/pages/loop-a.html"], dir["game/content/pages/loop-b.html"]);
        File.CreateSymbolicLink(dir["game/content/pages/loop-b.html"], dir["game/content/pages/loop-a.html"]);
        // The whole game reached through a linked folder is still the game.
        Directory.CreateSymbolicLink(dir["linked-game"], dir["game"]);
    }

    public void Dispose() => dir.Dispose();

    private string Pages => dir["game/content/pages"];
    private string FileUrl(string relative) => new Uri(dir[relative]).AbsoluteUri;

    [Theory]
    [InlineData("https://games.example.com/rate?app=com.example.game", "https://games.example.com/rate?app=com.example.game")]
    [InlineData("HTTPS://Games.Example.com/a/../b", "https://games.example.com/b")]
    [InlineData("http://games.example.com", "http://games.example.com/")]
    [InlineData(" https://games.example.com/", null)]
    [InlineData("https://games.example.com/\n--new-window", null)]
    [InlineData("https://games.example.com/a b", null)]
    [InlineData("https://games.example.com/\t", null)]
    [InlineData("https://games.example.com/\u0000", null)]
    [InlineData("", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("mailto:someone@example.com", null)]
    [InlineData("ftp://games.example.com/page.html", null)]
    [InlineData("privacy.html", null)]
    [InlineData("file://server/share/page.html", null)]
    public void WebAddressesAreHandedOverNormalisedAndAnythingWithSpacesOrControlCharactersIsRefused(string url, string? handed)
    {
        Assert.Equal(handed, UrlOpener.Check(url, Pages, out var refusal));
        // A reason must come with a null and with nothing else: an accepted address has to leave
        // the refusal text empty.
        Assert.Equal(handed is null, refusal.Length > 0);
    }

    [Theory]
    [InlineData("game/content/pages/privacy.html", "game/content/pages/privacy.html")]
    [InlineData("game/content/pages/notes.txt", "game/content/pages/notes.txt")]
    [InlineData("linked-game/content/pages/privacy.html", "game/content/pages/privacy.html")]
    [InlineData("game/content/pages/../pages/privacy.html", "game/content/pages/privacy.html")]
    [InlineData("game/content/pages/tool.sh", null)]
    [InlineData("game/content/pages/missing.html", null)]
    [InlineData("game/content/pages/link.html", null)]
    [InlineData("game/content/pages/away.html", null)]
    [InlineData("game/content/pages/more/page.html", null)]
    [InlineData("game/content/pages/loop-a.html", null)]
    [InlineData("elsewhere/page.html", null)]
    [InlineData("game/content/pages", null)]
    public void ALocalFileIsOpenedOnlyWhenItIsOneOfTheGamesPagesOnceLinksAreFollowed(string relative, string? handed)
    {
        var address = UrlOpener.Check(FileUrl(relative), Pages, out _);

        // The expected path goes through FileUrl too, so both sides have the same form. For
        // linked-game/content/pages/privacy.html the answer is the address under game: the
        // resolved path is handed over, not the one asked for.
        Assert.Equal(handed is null ? null : FileUrl(handed), address);
    }

    [Fact]
    public void WithNoPagesFolderNoLocalFileIsOpened()
    {
        // The same page is accepted above when the folder is given, so here the null folder alone
        // causes the refusal.
        Assert.Null(UrlOpener.Check(FileUrl("game/content/pages/privacy.html"), null, out var refusal));
        Assert.Contains("game's own pages", refusal);
    }
}
