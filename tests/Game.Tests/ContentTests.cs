/*
 * Checks the shipped content by loading it through the real loaders with the game's own types and
 * assets, without starting a host. ShippedFiles lists the store's scenes, templates and resources,
 * and each name becomes its own theory case, so a failure names the file. A separate fact inspects
 * the sound wiring of one template.
 */
namespace Schoolyard.Game.Tests;

public sealed class ContentTests
{
    private static ContentStore Content => GameHost.Content;

    public static TheoryData<string, string> ShippedFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (var n in Content.SceneNames()) data.Add("scene", n);
        foreach (var n in Content.TemplateNames()) data.Add("template", n);
        foreach (var n in Content.ResourceNames()) data.Add("resource", n);
        return data;
    }

    /// <summary>Every reference, binding, type and field of every shipped file resolves with the game's types and sounds.</summary>
    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void EveryShippedFileLoads(string kind, string name)
    {
        var types = GameSetup.CreateTypes();
        var assets = GameSetup.CreateAssets();
        var loader = new SceneLoader(Content, types, assets);
        List<SceneObject> roots;
        switch (kind)
        {
            case "scene": roots = loader.LoadScene(name); Assert.NotEmpty(roots); break;
            case "template": roots = [loader.LoadTemplate(name)]; break;
            // A resource has no object tree, so it returns before the button check below.
            default: Assert.NotNull(new ResourceLoader(Content, types, assets).LoadOrThrow(name)); return;
        }
        // A misspelt action would leave its button on its bare hotkey fields, pressed by nothing the player set.
        var actions = new ActionMap();
        // A button with a null Action is skipped; only a name that is set has to exist in the map.
        foreach (var button in roots.SelectMany(r => r.SelfAndDescendants()).SelectMany(o => o.GetComponents<Button>()))
            if (button.Action is { } action) Assert.True(actions.Find(action) is not null, $"{button.SceneObject.Name}: no input action '{action}'");
    }

    [Fact]
    public void TheRunsManagersGiveTheSoundManagerEveryClipUnderItsOwnNameAndBothSources()
    {
        var systems = new SceneLoader(Content, GameSetup.CreateTypes(), GameSetup.CreateAssets()).LoadTemplate("GameSystems");
        var sound = systems.GetComponent<SoundManager>()!;

        foreach (var name in SoundLibrary.Names)
        {
            // The names double as SoundManager's public field names: a name without a field throws
            // here, while an empty field gives a null clip name and fails the comparison.
            var clip = (AudioClip?)typeof(SoundManager).GetField(name)!.GetValue(sound);
            Assert.Equal(name, clip?.Name);
        }
        Assert.NotNull(sound.Source);
        Assert.True(sound.MainSource?.Loop);
        // Without this, one looping source assigned to both fields would pass.
        Assert.NotSame(sound.Source, sound.MainSource);
    }
}
