/*
 * Checks destroying an object or a component after a delay, which counts the loop's scaled time
 * and ends with the usual destroy at a frame's end. Make gives each test a loop and a victim whose
 * start is already over; the tests then step frame by frame and look on both sides of the due
 * moment. The last test reaches the same delay through an event handler written in scene data.
 */
namespace Schoolyard.Engine.Tests;

public class DelayedDestroyTests
{
    // The fixture steps 0.01 s a frame; one step first so the clock reads 0.01 when the destroy is asked for.
    private static (LoopFixture F, SceneObject Victim) Make()
    {
        var f = new LoopFixture();
        var victim = f.Add("V", true, new Recorder());
        f.Host.Step();
        // Drops the victim's create, enable, start and first update calls, so a later journal
        // holds what the destroy causes.
        f.TakeJournal();
        return (f, victim);
    }

    [Fact]
    public void The_object_goes_at_the_end_of_the_frame_its_delay_runs_out_and_not_before()
    {
        var (f, victim) = Make();
        SceneObject.Destroy(victim, 0.05f);

        // Asked for at 0.01 with a delay of 0.05, the destroy is due at 0.06. Four frames bring
        // the clock to 0.05, one short.
        f.Host.Step(4);
        Assert.True(victim.IsAlive());
        f.TakeJournal();

        f.Host.Step();
        // Its last frame still updates it; it goes with the frame's end like any destroy.
        Assert.Equal(["V.Update", "V.Disable", "V.Destroy"], f.TakeJournal());
        Assert.False(victim.IsAlive());
        Assert.DoesNotContain(victim, f.Runtime.Objects);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void No_delay_is_the_end_of_this_frame(float delay)
    {
        var (f, victim) = Make();
        SceneObject.Destroy(victim, delay);
        // Even without a delay the call itself removes nothing; code later in the same frame can
        // still use the object.
        Assert.True(victim.IsAlive());
        f.Host.Step();
        Assert.False(victim.IsAlive());
    }

    [Fact]
    public void A_paused_game_holds_it_and_real_time_does_not_count()
    {
        var (f, victim) = Make();
        SceneObject.Destroy(victim, 0.05f);
        // Two frames take the clock to 0.03. The hundred paused ones are a second of unscaled time
        // and add nothing, so it takes three more to reach 0.06.
        f.Host.Step(2);
        f.Runtime.Time.TimeScale = 0f;
        f.Host.Step(100);
        Assert.True(victim.IsAlive());

        f.Runtime.Time.TimeScale = 1f;
        f.Host.Step(2);
        Assert.True(victim.IsAlive());
        f.Host.Step();
        Assert.False(victim.IsAlive());
    }

    [Fact]
    public void An_object_destroyed_first_or_gone_with_its_scene_is_left_alone_and_a_survivor_still_goes()
    {
        var (f, victim) = Make();
        var other = f.Add("O", true, new Recorder());
        var survivor = f.Add("S", true, new Recorder());
        survivor.DontDestroyOnLoad();
        SceneObject.Destroy(victim, 0.03f);
        SceneObject.Destroy(other, 0.03f);
        SceneObject.Destroy(survivor, 0.05f);
        // The clock now reads 0.02. Victim and other are due at 0.04, the survivor at 0.06.
        f.Host.Step();
        f.TakeJournal();

        // The victim now has two destroys pending and its scene is replaced as well, yet a single
        // V.Destroy may be heard.
        SceneObject.Destroy(victim);
        f.Runtime.LoadSceneFromObjects("Next", [new SceneObject("Fresh")]);
        // Runs to 0.05, past the time of the two that are gone and one frame before the
        // survivor's.
        f.Host.Step(3);
        var journal = f.TakeJournal();
        Assert.Single(journal, "V.Destroy");
        Assert.Single(journal, "O.Destroy");
        Assert.True(survivor.IsAlive());

        f.Host.Step();
        Assert.False(survivor.IsAlive());
        Assert.Single(f.TakeJournal(), "S.Destroy");
        Assert.NotNull(f.Runtime.Find("Fresh"));
    }

    [Fact]
    public void A_component_can_go_on_its_own_after_a_delay()
    {
        var (f, victim) = Make();
        var recorder = victim.GetComponent<Recorder>()!;
        SceneObject.Destroy(recorder, 0.02f);
        f.Host.Step(2);
        Assert.False(recorder.IsAlive());
        Assert.True(victim.IsAlive());
        Assert.Null(victim.GetComponent<Recorder>());
    }

    [Fact]
    public void A_handler_in_scene_data_destroys_its_target_after_the_delay_it_gives()
    {
        using var content = new TempContent().Scene("Pop", """
            { "objects": [
              { "name": "Popup" },
              { "name": "Button", "components": [ { "type": "Everything",
                "OnFire": [ { "target": "Popup", "method": "DestroyAfter", "arg": 0.05 } ] } ] } ] }
            """);
        var f = new LoopFixture(content.Store);
        Assert.True(f.Runtime.LoadSceneNow("Pop"), f.Runtime.SceneError);
        var popup = f.Runtime.Find("Popup")!;
        f.Host.Step();

        // The handler finds Popup by name and passes its arg as the delay: from 0.01 the fifth
        // frame reaches 0.06.
        f.Runtime.Find("Button")!.GetComponent<Everything>()!.OnFire.Invoke();
        f.Host.Step(4);
        Assert.True(popup.IsAlive());
        f.Host.Step();
        Assert.False(popup.IsAlive());
    }
}
