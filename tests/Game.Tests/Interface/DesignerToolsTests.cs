/*
 * Exercises the components that designers wire up in scenes: timed events, animation events, tag
 * triggers and buttons. Each test creates a GameHost, assembles objects in code, passes them to
 * Build, which also runs their first frame, and then steps the host and checks what the listeners
 * recorded. At supplies the timed events for the two timing tests, logging the game time at which
 * each one fires.
 */
using System.Numerics;

namespace Schoolyard.Game.Tests;

public sealed class DesignerToolsTests
{
    private static TimedEvent At(float time, List<double> fired, GameHost game)
    {
        var e = new TimedEvent { Time = time };
        e.OnEvent.AddListener(() => fired.Add(game.Runtime.Time.Time));
        return e;
    }

    [Fact]
    public void Timed_events_fire_after_the_sum_of_their_gaps_and_halt_while_the_game_is_frozen()
    {
        using var game = new GameHost();
        game.Host.FixedDelta = 0.01f;
        var fired = new List<double>();
        var obj = new SceneObject("Timeline");
        obj.AddComponent<TimedObjectHandler>().objectsWithTime = [At(1f, fired, game), At(2f, fired, game), At(0.5f, fired, game)];
        game.Build(obj);
        // Read after Build, since Build has already stepped the clock once; the expected times are
        // relative to this.
        var start = game.Runtime.Time.Time;

        // The times are gaps, so 1, 2 and 0.5 fall due at 1.0, 3.0 and 3.5. The first fires within
        // these 1.5 seconds, the 5 frozen seconds add nothing, and the last 2.5 bring the clock to
        // 4.0, past the final event.
        game.Host.StepSeconds(1.5);
        GameTime.TimeScale = 0f;
        game.Host.StepSeconds(5);
        Assert.Single(fired);
        GameTime.TimeScale = 1f;
        game.Host.StepSeconds(2.5);
        Assert.Equal([1.0, 3.0, 3.5], fired.Select(t => Math.Round(t - start, 2)));
    }

    [Fact]
    public void Animation_events_run_side_by_side_and_an_unknown_index_does_nothing()
    {
        using var game = new GameHost();
        game.Host.FixedDelta = 0.01f;
        var fired = new List<double>();
        var obj = new SceneObject("Dancer");
        var handler = obj.AddComponent<AnimEventHandler>();
        var slow = At(1f, fired, game);
        var fast = At(0.25f, fired, game);
        handler.Events = [slow, fast];
        game.Build(obj);
        var start = game.Runtime.Time.Time;

        handler.StartRoutine("TriggerEventWaited", 0);
        handler.StartRoutine("TriggerEventWaited", 1);
        // Only indexes 0 and 1 exist.
        handler.StartRoutine("TriggerEventWaited", 7);
        game.Host.StepSeconds(1.2);
        // The fast event was started second yet fires first; waits run one after the other would
        // have given 1.0 and then 1.25.
        Assert.Equal([0.25, 1.0], fired.Select(t => Math.Round(t - start, 2)));
    }

    [Fact]
    public void A_trigger_answers_only_colliders_with_its_tag_on_entry_stay_and_exit()
    {
        using var game = new GameHost();
        var gate = new SceneObject("Checkpoint");
        gate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) });
        var trigger = gate.AddComponent<TriggerHandle>();
        trigger.OtherTag = "Player";
        var seen = new List<string>();
        trigger.OnEnter.AddListener(() => seen.Add("enter"));
        trigger.OnStay.AddListener(() => seen.Add("stay"));
        trigger.OnExit.AddListener(() => seen.Add("exit"));
        SceneObject Walker(string name, string tag)
        {
            var w = new SceneObject(name) { Tag = tag };
            w.AddComponent<SphereCollider>();
            // Starts well outside the gate, whose box reaches 1 unit from the origin along each
            // axis.
            w.Transform.Position = new Vector3(10, 0, 0);
            return w;
        }
        var cat = Walker("Cat", "Untagged");
        var player = Walker("Player", "Player");
        game.Build(gate, cat, player);

        foreach (var walker in new[] { cat, player })
            foreach (var x in new[] { 0f, 0.2f, 10f })
            {
                walker.Transform.Position = new Vector3(x, 0, 0);
                game.Host.Step();
            }
        Assert.Equal(["enter", "stay", "exit"], seen);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_clicked_button_raises_its_event_whether_or_not_the_click_is_heard(bool withSoundManager, int sound)
    {
        using var game = new GameHost();
        // Saved before Build, so the setting is in place when the sound manager runs its first
        // frame.
        game.Preferences.SetInt(GameConstants.Sound, sound);
        var obj = new SceneObject("Button");
        var button = obj.AddComponent<UIButton>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var roots = new List<SceneObject> { obj };
        if (withSoundManager)
        {
            var s = new SceneObject("Sound");
            var m = s.AddComponent<SoundManager>();
            m.Click = new AudioClip([0f, 0.3f, 0f]) { Name = "Click" };
            m.Source = s.AddComponent<AudioSource>();
            roots.Add(s);
        }
        game.Build([.. roots]);

        button.ClickBtn();
        Assert.Equal(1, clicks);
        // A sound is expected only with a manager present and the setting at 1; the click count
        // above is 1 in all three cases.
        Assert.Equal(withSoundManager && sound == 1 ? 1 : 0, game.Audio.History.Count);
    }
}
