namespace Schoolyard.Engine.Tests;

/// <summary>A scene built on a worker ahead of its load: the load takes it once, and refuses a faulty file as before.</summary>
public class PreparedSceneTests
{
    [Fact]
    public void The_load_takes_the_prepared_objects_once_and_a_later_load_builds_afresh()
    {
        using var content = new TempContent().Scene("Menu", """{ "objects": [ { "name": "Keep" } ] }""")
            .Scene("Play", """{ "objects": [ { "name": "Ball", "children": [ { "name": "Dot" } ] } ] }""");
        var f = new LoopFixture(content.Store);
        Assert.True(f.Runtime.LoadSceneNow("Menu"));

        f.Runtime.PrepareScene("Play");
        f.Runtime.PrepareScene("Play");
        Assert.True(f.Runtime.LoadSceneNow("Play"), f.Runtime.SceneError);
        var first = f.Runtime.Find("Ball");
        Assert.NotNull(first);
        Assert.Equal(["Ball", "Dot"], f.Runtime.Objects.Select(o => o.Name).Order());
        Assert.Null(f.Runtime.Find("Keep"));
        f.Host.Step();

        // Objects are never handed to two loads: the next load of the same name builds its own.
        Assert.True(f.Runtime.LoadSceneNow("Play"));
        var second = f.Runtime.Find("Ball");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(["Ball", "Dot"], f.Runtime.Objects.Where(o => !o.PendingDestroy).Select(o => o.Name).Order());
    }

    [Fact]
    public void A_faulty_prepared_scene_is_refused_at_its_load_and_the_running_one_stays()
    {
        using var content = new TempContent().Scene("Menu", """{ "objects": [ { "name": "Keep" } ] }""")
            .Scene("Play", """{ "objects": [ { "name": 5 } ] }""");
        var f = new LoopFixture(content.Store);
        Assert.True(f.Runtime.LoadSceneNow("Menu"));

        f.Runtime.PrepareScene("Play");
        Log.ToConsole = false;
        try { Assert.False(f.Runtime.LoadSceneNow("Play")); }
        finally { Log.ToConsole = true; }

        Assert.Contains("Play.scene.json", f.Runtime.SceneError);
        Assert.Equal("Menu", f.Runtime.ActiveSceneName);
        Assert.NotNull(f.Runtime.Find("Keep"));
    }

    [Fact]
    public void A_build_prepared_for_another_scene_is_dropped_by_a_load()
    {
        using var content = new TempContent().Scene("Menu", """{ "objects": [ { "name": "Keep" } ] }""")
            .Scene("Play", """{ "objects": [ { "name": "Ball" } ] }""");
        var f = new LoopFixture(content.Store);
        f.Runtime.PrepareScene("Play");
        Assert.True(f.Runtime.LoadSceneNow("Menu"));
        Assert.Null(f.Runtime.Find("Ball"));

        // The dropped build is not taken by a later load either.
        Assert.True(f.Runtime.LoadSceneNow("Play"));
        Assert.Equal(["Ball"], f.Runtime.Objects.Where(o => !o.PendingDestroy).Select(o => o.Name));
    }
}
