/*
 * Tries to load scenes, templates, includes and settings under names that lead out of their
 * folder, and expects them to be refused. The constructor puts loadable files outside the content
 * folder and in its root, so a name that got through would find something and the load would not
 * fail. Load turns a kind and a name into one attempt and returns the exception, or null when the
 * load went well. Other tests show what must still work: links that stay inside, and a running
 * game that keeps its scene.
 */
namespace Schoolyard.Engine.Tests;

/// <summary>
/// Names of scenes, templates, includes and settings stay inside their folder, whether they come from data, code or
/// the command line, and links inside the content cannot lead out of it either.
/// </summary>
public sealed class ContentPathTests : IDisposable
{
    private readonly TempContent content = new();
    // Beside the content folder, not in it: a file the game must never read.
    private readonly string outside = Path.Combine(Path.GetTempPath(), "schoolyard-outside-" + Guid.NewGuid().ToString("N"));

    public ContentPathTests()
    {
        Directory.CreateDirectory(outside);
        // The object name Stolen is what the last test looks for to see whether outside content
        // got in.
        foreach (var f in new[] { "x.scene.json", "x.objects.json" }) File.WriteAllText(Path.Combine(outside, f), """{ "objects": [ { "name": "Stolen" } ] }""");
        File.WriteAllText(Path.Combine(outside, "x.prefab.json"), """{ "name": "Stolen" }""");
        File.WriteAllText(Path.Combine(outside, "x.asset.json"), """{ "type": "Tuning", "Gain": 7 }""");
        // The same files one step above each folder, where ".." reaches.
        foreach (var f in Directory.GetFiles(outside)) File.Copy(f, Path.Combine(content.Root, Path.GetFileName(f)));
    }

    public void Dispose()
    {
        content.Dispose();
        Directory.Delete(outside, recursive: true);
    }

    private string Outside(string file) => Path.Combine(outside, file);

    /// <summary>
    /// Scenes and settings take the name directly; templates and includes are named in the JSON of
    /// a wrapper scene, as data would name them. The name is put into that JSON unescaped, so a
    /// backslash in it would be read as an escape; the backslash case uses settings, which has no
    /// JSON around the name.
    /// </summary>
    private Exception? Load(string kind, string name)
    {
        var types = new LoopFixture().Runtime.Services.Types;
        var loader = new SceneLoader(content.Store, types, new AssetRegistry());
        return Record.Exception(() =>
        {
            switch (kind)
            {
                case "scene": loader.LoadScene(name); break;
                case "template": loader.LoadScene(Wrapper($$"""{ "template": "{{name}}" }""")); break;
                case "template kept for code":
                    loader.LoadScene(Wrapper($$"""{ "name": "A", "components": [ { "type": "Everything", "Template": { "template": "{{name}}" } } ] }"""));
                    break;
                case "include": loader.LoadScene(Wrapper($$"""{ "include": "{{name}}" }""")); break;
                default: new ResourceLoader(content.Store, types, new AssetRegistry()).LoadOrThrow(name); break;
            }
        });
    }

    /// <summary>
    /// Writes a scene with the entry as its only object and returns the scene's name, ready for
    /// LoadScene.
    /// </summary>
    private string Wrapper(string entry)
    {
        content.Scene("Wrapper", $$"""{ "objects": [ {{entry}} ] }""");
        return "Wrapper";
    }

    [Theory]
    [InlineData("scene", "../x")]
    [InlineData("scene", "Gameplay/../../x")]
    [InlineData("template", "../x")]
    [InlineData("template", "../../../../../../../../tmp/x")]
    [InlineData("template kept for code", "../x")]
    [InlineData("include", "../x")]
    [InlineData("settings", "../x")]
    [InlineData("settings", "a\\..\\..\\x")]
    public void A_name_with_dots_up_is_refused(string kind, string name)
    {
        var e = Assert.IsType<SceneLoadException>(Load(kind, name));
        Assert.Contains($"'{name}' is not a name inside the", e.Message);
    }

    [Theory]
    [InlineData("scene", ".scene.json")]
    [InlineData("template", ".prefab.json")]
    [InlineData("include", ".objects.json")]
    [InlineData("settings", ".asset.json")]
    public void A_rooted_name_is_refused(string kind, string suffix)
    {
        // The full path of x without its ending, since the loader adds the ending for each kind.
        var name = Outside("x.scene.json")[..^".scene.json".Length];
        // With the file present, a missing file cannot be the reason for the refusal.
        Assert.True(File.Exists(name + suffix));
        Assert.IsType<SceneLoadException>(Load(kind, name));
    }

    [Theory]
    [InlineData("scene", "scenes/Linked.scene.json", "x.scene.json", "Linked")]
    [InlineData("template", "prefabs/Linked.prefab.json", "x.prefab.json", "Linked")]
    [InlineData("include", "scenes/Linked.objects.json", "x.objects.json", "Linked")]
    [InlineData("settings", "resources/Linked.asset.json", "x.asset.json", "Linked")]
    public void A_link_to_a_file_outside_is_refused(string kind, string link, string target, string name)
    {
        // The name itself is plain and lies in the right folder; only following the link shows
        // that the file is elsewhere.
        File.CreateSymbolicLink(Path.Combine(content.Root, link), Outside(target));

        var e = Assert.IsType<SceneLoadException>(Load(kind, name));
        Assert.Contains($"'{name}' is not a name inside the", e.Message);
    }

    [Theory]
    [InlineData("scene", "scenes")]
    [InlineData("template", "prefabs")]
    [InlineData("include", "scenes")]
    [InlineData("settings", "resources")]
    public void A_linked_folder_leading_outside_is_refused(string kind, string folder)
    {
        Directory.CreateSymbolicLink(Path.Combine(content.Root, folder, "Shared"), outside);
        // A relative link, and one that goes round through a second link.
        Directory.CreateSymbolicLink(Path.Combine(content.Root, folder, "Up"), "..");
        // Read as text, Up/.. is the folder itself. Followed on disk, Up is the content root and
        // .. is the folder above it, where the outside folder lies, so collapsing the dots before
        // following the links would give the wrong place.
        Directory.CreateSymbolicLink(Path.Combine(content.Root, folder, "Round"), "Up/..");

        Assert.IsType<SceneLoadException>(Load(kind, "Shared/x"));
        // Up leads to the content root, where the constructor copied the x files.
        Assert.IsType<SceneLoadException>(Load(kind, "Up/x"));
        Assert.IsType<SceneLoadException>(Load(kind, "Round/" + Path.GetFileName(outside) + "/x"));
    }

    [Fact]
    public void Links_that_stay_inside_their_folder_are_followed()
    {
        content.Scene("Real", """{ "objects": [ { "name": "Here" } ] }""");
        Directory.CreateDirectory(Path.Combine(content.Root, "scenes", "Town"));
        File.CreateSymbolicLink(Path.Combine(content.Root, "scenes", "Alias.scene.json"), "Real.scene.json");
        // Relative targets count from the scenes folder, so Old is another name for scenes/Town,
        // and Old/Part below reaches the file written as Town/Part.
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "scenes", "Old"), "Town");
        content.Include("Town/Part", """{ "objects": [ { "name": "Part" } ] }""");

        var loader = new SceneLoader(content.Store, new LoopFixture().Runtime.Services.Types, new AssetRegistry());

        Assert.Equal("Here", Assert.Single(loader.LoadScene("Alias")).Name);
        Assert.Equal("Part", Assert.Single(loader.LoadScene(Wrapper("""{ "include": "Old/Part" }"""))).Name);
    }

    [Fact]
    public void A_loop_of_links_is_refused_not_followed_for_ever()
    {
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "scenes", "A"), "B");
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "scenes", "B"), "A");

        Assert.IsType<SceneLoadException>(Load("scene", "A/x"));
    }

    [Fact]
    public void A_scene_named_on_the_command_line_outside_the_folder_is_refused_and_the_game_goes_on()
    {
        content.Scene("Good", """{ "objects": [ { "name": "Keep" } ] }""");
        var f = new LoopFixture(content.Store);
        // Loaded first, so there is a running scene that the refused load could damage.
        Assert.True(f.Runtime.LoadSceneNow("Good"));
        using var log = new Platform.LogCapture();

        // Here the refusal is a false result and a text in SceneError, not an exception as from
        // SceneLoader, and the objects of the old scene stay.
        Assert.False(f.Runtime.LoadSceneNow("../x"));

        Assert.Contains("scene '../x' is not a name inside the scenes folder", f.Runtime.SceneError);
        Assert.Null(f.Runtime.Find("Stolen"));
        Assert.NotNull(f.Runtime.Find("Keep"));
    }
}
