namespace Schoolyard.Engine.Tests;

/// <summary>A scene asked for while another runs, whose file cannot be built: the frame goes on and the host is told why.</summary>
public class LaterSceneRefusalTests
{
    [Theory]
    // A lone surrogate escape: the parser takes it, reading the text throws.
    [InlineData("""{ "objects": [ { "name": "Bad\uD800" } ] }""")]
    [InlineData("""{ "objects": [ { "name": 5 } ] }""")]
    [InlineData("""{ "objects": [ """)]
    public void A_refused_later_scene_leaves_the_running_one_and_names_the_file(string json)
    {
        using var content = new TempContent().Scene("Menu", """{ "objects": [ { "name": "Keep" } ] }""").Scene("Play", json);
        var f = new LoopFixture(content.Store);
        Assert.True(f.Runtime.LoadSceneNow("Menu"));

        Log.ToConsole = false;
        try
        {
            f.Runtime.RequestScene("Play");
            f.Host.Step();
        }
        finally { Log.ToConsole = true; }

        Assert.Contains("Play.scene.json", f.Runtime.SceneError);
        Assert.Equal("Menu", f.Runtime.ActiveSceneName);
        Assert.NotNull(f.Runtime.Find("Keep"));
        f.Host.Step();
    }
}
