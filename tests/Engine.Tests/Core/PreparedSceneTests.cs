/*
 * Checks PrepareScene, which builds a scene's objects ahead, and LoadSceneNow, which takes that
 * build or makes its own. The tests write small scene files into a TempContent, prepare and load
 * by name, then look at the runtime's objects, the journal or the physics world. The middle ones
 * cover who may take a build and what a faulty file does. The physics ones use FirstHit to ask
 * which body a ray meets, before and after the load.
 */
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
        // Asking again for the same scene must not double it: Ball and Dot are each listed once
        // below.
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
        // The first Ball and Dot are marked but stay in Objects until a frame ends, and no frame
        // has run since the load, so they are filtered out.
        Assert.Equal(["Ball", "Dot"], f.Runtime.Objects.Where(o => !o.PendingDestroy).Select(o => o.Name).Order());
    }

    [Fact]
    public void A_faulty_prepared_scene_is_refused_at_its_load_and_the_running_one_stays()
    {
        using var content = new TempContent().Scene("Menu", """{ "objects": [ { "name": "Keep" } ] }""")
            .Scene("Play", """{ "objects": [ { "name": 5 } ] }""");
        var f = new LoopFixture(content.Store);
        Assert.True(f.Runtime.LoadSceneNow("Menu"));

        // The name is a number, which the build cannot accept. PrepareScene does not throw here;
        // the fault comes out at the load, as false and a SceneError naming the file.
        f.Runtime.PrepareScene("Play");
        Log.ToConsole = false;
        try { Assert.False(f.Runtime.LoadSceneNow("Play")); }
        finally { Log.ToConsole = true; }

        Assert.Contains("Play.scene.json", f.Runtime.SceneError);
        // The old scene is given up only once the new one is known to be good, so a refusal leaves
        // Menu active with its objects.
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
        // Loading Menu uses up the one chance the Play build had: a prepared build serves the very
        // next load or none.
        Assert.True(f.Runtime.LoadSceneNow("Menu"));
        Assert.Null(f.Runtime.Find("Ball"));

        // The dropped build is not taken by a later load either.
        Assert.True(f.Runtime.LoadSceneNow("Play"));
        Assert.Equal(["Ball"], f.Runtime.Objects.Where(o => !o.PendingDestroy).Select(o => o.Name));
    }

    [Fact]
    public void Components_prepare_a_prepared_build_on_the_worker_before_they_are_created_and_a_plain_load_skips_it()
    {
        using var content = new TempContent().Scene("Play", """{ "objects": [ { "name": "R", "components": [ { "type": "Recorder" } ] } ] }""");
        var f = new LoopFixture(content.Store);
        f.Runtime.PrepareScene("Play");
        Assert.True(f.Runtime.LoadSceneNow("Play"), f.Runtime.SceneError);
        // No frame has been stepped, so the load itself runs create, enable and start. Prepare
        // comes before them, while the objects are not yet in the running scene.
        Assert.Equal(["R.Prepare", "R.Create", "R.Enable", "R.Start"], f.TakeJournal());

        // The same scene without PrepareScene: OnPrepare is not called, so a component cannot rely
        // on it and must manage without.
        Assert.True(f.Runtime.LoadSceneNow("Play"));
        Assert.DoesNotContain("R.Prepare", f.TakeJournal());
    }

    [Fact]
    public void The_bodies_made_ahead_replace_the_old_scenes_and_a_persistent_collider_keeps_one()
    {
        // The menu has a wall at x = 0 and a persistent post at x = 10; the play scene a crate at x = 5 and one its
        // component switches off while it is prepared, which gets no body.
        using var content = new TempContent()
            .Scene("Menu", """{ "objects": [ { "name": "Wall", "components": [ { "type": "BoxCollider" } ] } ] }""")
            .Scene("Play", """
                { "objects": [
                  { "name": "Crate", "position": [5, 0, 0], "components": [ { "type": "BoxCollider" } ] },
                  { "name": "Gone", "position": [3, 0, 0], "components": [ { "type": "BoxCollider" }, { "type": "OffWhenPrepared" } ] }
                ] }
                """);
        var f = new LoopFixture(content.Store);
        Assert.True(f.Runtime.LoadSceneNow("Menu"));
        var post = f.Add("Post", true, new BoxCollider());
        post.Transform.Position = new System.Numerics.Vector3(10f, 0f, 0f);
        post.DontDestroyOnLoad();
        // A frame lets physics pick up the wall and the post at its new position before the ray is
        // cast.
        f.Host.Step();
        // The ray covers x from -5 to 15, so it would reach the post at 10 if the wall at 0 were
        // not in front.
        Assert.Equal("Wall", FirstHit(f.Runtime, -5f));

        f.Runtime.PrepareScene("Play");
        Assert.True(f.Runtime.LoadSceneNow("Play"), f.Runtime.SceneError);

        // Cast with no frame in between. A leftover Wall at 0 or a body for Gone at 3 would be hit
        // before the crate at 5, so this one answer rules out both.
        Assert.Equal("Crate", FirstHit(f.Runtime, -5f));
        // Starting at 7, beyond the crate, the ray meets the post, which kept its body through the
        // change of world.
        Assert.Equal("Post", FirstHit(f.Runtime, 7f));
        // The crate and the post. A body made twice for the post would not show in the rays, but
        // would in this count.
        Assert.Equal(2, f.Runtime.Physics.BodyCount);
        f.Host.Step();
        // The sync of the next frame must accept the bodies made ahead.
        Assert.Equal("Crate", FirstHit(f.Runtime, -5f));
    }

    [Fact]
    public void With_a_persistent_moving_body_the_old_world_stays_and_the_first_sync_makes_the_scenes_bodies()
    {
        using var content = new TempContent()
            .Scene("Play", """{ "objects": [ { "name": "Crate", "position": [5, 0, 0], "components": [ { "type": "BoxCollider" } ] } ] }""");
        var f = new LoopFixture(content.Store);
        // Without gravity the ball stays at y = 10, clear of the rays cast along y = 0.
        var ball = f.Add("Ball", true, new SphereCollider(), new Rigidbody { UseGravity = false });
        ball.Transform.Position = new System.Numerics.Vector3(0f, 10f, 0f);
        ball.DontDestroyOnLoad();
        // Gives the ball its body before the load, so that there is a moving body to preserve.
        f.Host.Step();

        f.Runtime.PrepareScene("Play");
        Assert.True(f.Runtime.LoadSceneNow("Play"), f.Runtime.SceneError);
        Assert.Equal("Crate", FirstHit(f.Runtime, -5f));
        // The ball's body and the crate's. The ball's Rigidbody must still hold one after the
        // load.
        Assert.Equal(2, f.Runtime.Physics.BodyCount);
        Assert.NotNull(ball.GetComponent<Rigidbody>()!.Body);
    }

    /// <summary>
    /// Casts along +X at y = 0 and z = 0 for 20 units and gives the name of the first collider's
    /// object, or null when nothing is hit.
    /// </summary>
    private static string? FirstHit(Runtime runtime, float fromX) =>
        runtime.Physics.Raycast(new System.Numerics.Vector3(fromX, 0f, 0f), System.Numerics.Vector3.UnitX, 20f, out var hit)
            ? hit.Collider.Name : null;
}

/// <summary>Switches its object off while its scene is prepared ahead, as a director hides the set a level does not use.</summary>
public sealed class OffWhenPrepared : Component
{
    /// <summary>
    /// Runs before the scene's bodies are made, so a collider on the object gets none.
    /// </summary>
    public override void OnPrepare() => SceneObject.SetActive(false);
}
