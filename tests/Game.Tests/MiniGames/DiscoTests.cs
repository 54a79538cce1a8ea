/*
 * Drives the dance-off one frame at a time and checks the meter, clock, saves, events and scene
 * changes that follow. A tap goes in through SpeedUp, Host.Step moves time on, and the meter's
 * finish event leads through the closing to Win, while the clock's own event leads to Lose. The
 * small Floor makes those two endings easy to reach from chosen starting values; OpenDisco loads
 * the shipped scene and finds its handlers through their static Instance. An ending sets the
 * global time scale to 0, so whatever must happen after one is stepped in real time, and each test
 * disposes its host.
 */
namespace Schoolyard.Game.Tests;

/// <summary>
/// The dance-off: the dance meter and the disco's controller on a small scene made in code, then the shipped disco
/// scene: its opening, its buttons, its music and its dancers.
/// </summary>
public sealed class DiscoTests
{
    /// <summary>A dancer, the two bars, the disco's panels and clock, wired as the disco scene wires them.</summary>
    private sealed class Floor : IDisposable
    {
        /// <summary>
        /// The defaults give an empty stamina bar, a minute on the clock and no closing, so a
        /// finished dance wins at once. Pass closing to put closingTime seconds between the finish
        /// and the win, or a recording store to see what is saved.
        /// </summary>
        public Floor(float stamina = 0f, float totalTime = 60f, bool closing = false, float closingTime = 2f, IPreferenceStore? prefs = null)
        {
            Game = new GameHost(prefs);
            // A frame is a hundredth of a second, which sets how finely the tests can time things:
            // speed rises by only 0.003 a frame, and the checks on the ceiling and on stamina rely
            // on that step.
            Game.Host.FixedDelta = 0.01f;
            SceneObject Hidden(string name)
            {
                var o = new SceneObject(name);
                o.SetActive(false);
                return o;
            }
            var managers = new SceneObject("Managers");
            Dance = managers.AddComponent<DanceHandler>();
            Disco = managers.AddComponent<DiscoHandler>();
            managers.AddComponent<PluginHandler>();
            var dancer = new SceneObject("Dancer");
            Dance.DanceAnim = dancer.AddComponent<Animator>();
            Dance.ProgressBar = new SceneObject("Progress").AddComponent<Image>();
            Dance.StaminaBar = new SceneObject("Stamina").AddComponent<Image>();
            Dance.StaminaBar.FillAmount = stamina;
            // This listener is added ahead of DanceFinish so that it notes the time and the count
            // of finishes itself. A second finish would show up as a second entry, which the
            // Assert.Single checks would catch.
            Dance.OnDanceFinish.AddListener(() => Finished.Add(Game.Runtime.Time.Time));
            Dance.OnDanceFinish.AddListener(Dance.DanceFinish);

            (Disco.LevelComplete, Disco.LevelFailed, Disco.PausePanel) = (Hidden("Won"), Hidden("Lost"), Hidden("Paused"));
            (Disco.LevelCompleteWithBtns, Disco.LevelFailedWithBtns, Disco.Loading) = (Hidden("WonButtons"), Hidden("LostButtons"), Hidden("Loading"));
            Disco.Source = managers.AddComponent<AudioSource>();
            Disco.TimeText = new SceneObject("Time").AddComponent<TextLabel>();
            Disco.TotalTime = totalTime;
            Disco.Reward = 300;
            // The two endings are wired here as listeners, as the scene does it: the clock's event
            // calls Lose, and the closing's OnComplete calls Win. Without these lines neither
            // result panel would open by itself.
            Disco.OnTimeFinish.AddListener(Disco.Lose);
            Closed = Hidden("Finale");
            Disco.EndAnimation = new Anim { HasAnim = closing, EndTime = closingTime, ObjectsToEnable = [Closed] };
            Disco.EndAnimation.OnComplete.AddListener(Disco.Win);
            // Build comes last, once the bars, panels and listeners are in place, and every object
            // made above is handed over, hidden ones included.
            Game.Build(managers, dancer, Dance.ProgressBar.SceneObject, Dance.StaminaBar.SceneObject, Disco.TimeText.SceneObject,
                Disco.LevelComplete, Disco.LevelFailed, Disco.PausePanel, Disco.LevelCompleteWithBtns, Disco.LevelFailedWithBtns,
                Disco.Loading, Closed);
        }

        public GameHost Game { get; }
        public DanceHandler Dance { get; }
        public DiscoHandler Disco { get; }
        public SceneObject Closed { get; }
        public List<double> Finished { get; } = new();
        /// <summary>
        /// Game time, which stands still while the game is paused or frozen by a result. Compare it
        /// with Finished, which holds times from the same clock.
        /// </summary>
        public double Now => Game.Runtime.Time.Time;
        public int Unlocked => Game.Preferences.GetInt(GameConstants.LevelsUnlocked);
        public int Cash => Game.Preferences.GetInt(GameConstants.CashKey);
        public float Stamina => Dance.StaminaBar.FillAmount;
        public float Progress => Dance.ProgressBar.FillAmount;

        /// <summary>
        /// Steps this many seconds, tapping every <paramref name="every"/> seconds of game time from the first frame (0:
        /// one tap only). Counted in real time, so an ending that freezes the game does not hold it up.
        /// </summary>
        public void DanceFor(double seconds, double every)
        {
            // The end is measured in unscaled time because game time may stop on the way. The
            // millionth taken off keeps rounding in the summed frames from adding one frame too
            // many.
            var end = Game.Runtime.Time.UnscaledTime + seconds - 1e-6;
            // Taps are due in game time, so the first falls before the first step, and none come
            // due once the game is frozen. For 5 seconds at 0.5 the last tap is at 4.5, since the
            // loop ends before the one at 5.
            var nextTap = Now;
            while (Game.Runtime.Time.UnscaledTime < end)
            {
                if (nextTap <= Now + 1e-6)
                {
                    Dance.SpeedUp();
                    // Adding to the due time, and not to Now, keeps late frames from pushing later
                    // taps back. An interval of 0 moves the next tap out of reach, leaving just
                    // the one.
                    nextTap = every > 0 ? nextTap + every : double.MaxValue;
                }
                Game.Host.Step();
            }
        }

        /// <summary>
        /// Names in the order they were logged, so comparing the whole list also proves that
        /// nothing else was reported.
        /// </summary>
        public List<string?> Events() => Game.AnalyticsLines().Select(l => l.GetProperty("event").GetString()).ToList();

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The expected numbers follow from a few rates: speed gains 0.3 a second, the bars fill from
    /// speed 0.5, stamina gains 0.1 a second and loses 0.3 when left, and progress gains 0.04 times
    /// stamina. In the fifth case speed 0.5 takes 1.67 s; ten more seconds fill stamina to 1 and
    /// progress to 0.04 × 5 = 0.2. Speed meanwhile reaches 2.5 at 8.33 s, drops to 1 and climbs
    /// back to 2.
    /// </summary>
    public static TheoryData<string, float, float, double, double, float, float, float> MeterCases => new()
    {
        // label, stamina at the start, speed at the start, tap interval (0: one tap), seconds, then speed, stamina, progress
        { "one tap dances a second: too slow for the bars", 0.5f, 0f, 0, 1.0, 0.3f, 0.5f, 0f },
        { "a second after it, all drained", 0.5f, 0f, 0, 2.0, 0f, 0.2f, 0f },
        { "the speed stops at 0, the stamina at empty", 0.5f, 0f, 0, 3.0, 0f, 0f, 0f },
        { "taps 0.9 s apart leave no gap", 0f, 0f, 0.9, 1.5, 0.45f, 0f, 0f },
        { "10 s of filling from empty stamina", 0f, 0f, 0.5, 1.0 / 0.6 + 10, 2.0f, 1f, 0.2f },
        { "past 2.5 back to 1, the bars filling on", 0.5f, 2.4f, 0.5, 0.5, 1.05f, 0.55f, 0.0104f },
    };

    [Theory]
    [MemberData(nameof(MeterCases))]
    public void The_meter_speeds_up_while_tapped_fills_the_bars_once_under_way_and_drains_when_left(
        string label, float stamina, float speed, double every, double seconds, float speedAfter, float staminaAfter, float progressAfter)
    {
        using var f = new Floor(stamina);
        // Set directly so that a case can begin just under the ceiling: from 2.4 it takes a third
        // of a second to reach 2.5, then 0.17 s from 1 gives 1.05.
        f.Dance.speed = speed;
        f.DanceFor(seconds, every);
        Assert.True(Math.Abs(f.Dance.speed - speedAfter) < 0.02f, $"{label}: speed {f.Dance.speed}");
        Assert.True(Math.Abs(f.Stamina - staminaAfter) < 0.01f, $"{label}: stamina {f.Stamina}");
        Assert.True(Math.Abs(f.Progress - progressAfter) < 0.003f, $"{label}: progress {f.Progress}");
        // The animator must hold the very same number as the meter, so this is compared without a
        // tolerance.
        Assert.Equal(f.Dance.speed, f.Dance.DanceAnim.GetFloat(PlayerParameters.Speed));
    }

    [Fact]
    public void In_the_frame_the_speed_passes_its_ceiling_it_drops_to_one_and_the_bars_still_fill()
    {
        using var f = new Floor(stamina: 0.5f);
        f.Dance.speed = 2.4f;
        // One tap is enough, as its second of dancing outlasts the third of a second needed to
        // climb from 2.4 to 2.5.
        f.Dance.SpeedUp();
        var (stamina, speed) = (f.Stamina, f.Dance.speed);
        // Runs until a frame lowers the speed. The pair is saved before each step, so afterwards
        // it holds the values from the frame just before the drop.
        while (f.Dance.speed >= speed)
        {
            (stamina, speed) = (f.Stamina, f.Dance.speed);
            f.Game.Host.Step();
        }
        Assert.InRange(speed, 2.49f, 2.5f);
        Assert.Equal(1f, f.Dance.speed);
        // One frame's filling at 0.1 a second, which shows that the frame that resets the speed is
        // not lost to the stamina bar.
        Assert.Equal(stamina + 0.01f * 0.1f, f.Stamina, 5);
    }

    [Fact]
    public void Dancing_on_from_empty_stamina_finishes_after_about_31_7_seconds_and_with_no_closing_wins_at_once()
    {
        using var f = new Floor(stamina: 0f);
        f.Game.Preferences.SetInt(GameConstants.CashKey, 50);
        f.Disco.StartStopTimer(true);
        // The finish is due at about 31.67 s: 1.67 to reach speed 0.5, 10 to fill stamina while
        // progress gets to 0.2, then 20 for the other 0.8 at 0.04 a second. That is well inside
        // the 60 seconds on the clock.
        f.DanceFor(31.9, 0.5);

        var done = Assert.Single(f.Finished);
        Assert.InRange(done, 31.55, 31.8);
        Assert.Equal(1f, f.Progress);
        Assert.Equal(0f, f.Dance.DanceAnim.GetFloat(PlayerParameters.Speed));
        Assert.True(f.Disco.LevelComplete.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.False(f.Disco.TimerOn);
        // From no levels open and 50 in cash, one win opens one level and adds the reward of 300.
        Assert.Equal((1, 350), (f.Unlocked, f.Cash));
        Assert.Equal(["LevelComplete"], f.Events());
        // Frozen behind the result, the buttons come 2 s of real time after it.
        f.Game.Host.StepSeconds(1.5);
        Assert.False(f.Disco.LevelCompleteWithBtns.ActiveSelf);
        // About 0.23 s had already passed since the win when DanceFor returned, so 1.5 more makes
        // 1.73 and this half second takes it past 2.
        f.Game.Host.StepSeconds(0.5);
        Assert.True(f.Disco.LevelCompleteWithBtns.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(7, 8)]
    [InlineData(8, 9)] // the eighth level won with eight open: the ninth opens, as after any win
    [InlineData(9, 9)]
    public void A_dance_win_opens_one_more_level_up_to_all_nine(int unlocked, int after)
    {
        using var f = new Floor();
        f.Game.Preferences.SetInt(GameConstants.LevelsUnlocked, unlocked);
        f.Disco.Win();
        // The second call must change nothing: cash stays at one reward of 300 and only one level
        // opens. With all nine open the win still pays, though there is no level left to add.
        f.Disco.Win();
        Assert.Equal((after, 300), (f.Unlocked, f.Cash));
    }

    [Fact]
    public void A_tap_dances_for_a_second_a_later_tap_starts_the_second_again_and_neither_makes_garbage()
    {
        using var f = new Floor(stamina: 0.5f);
        f.Dance.SpeedUp();
        f.Game.Host.StepSeconds(0.9);
        Assert.True(f.Dance.isDancing);
        // The first tap has already run, so anything allocated only on first use falls outside the
        // measurement.
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Dance.SpeedUp();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // This is 1.85 s from the start, past the first tap's second but inside the second one's,
        // which ends at 1.9. The next 0.1 s goes beyond it.
        f.Game.Host.StepSeconds(0.95);
        Assert.True(f.Dance.isDancing, "the second tap's second is not over");
        f.Game.Host.StepSeconds(0.1);
        Assert.False(f.Dance.isDancing);
    }

    [Fact]
    public void A_finished_dance_plays_the_closing_and_wins_after_it_though_the_clock_runs_out_meanwhile()
    {
        using var f = new Floor(stamina: 1f, totalTime: 1f, closing: true, closingTime: 2f);
        // With both bars full, one tap and one frame are enough to finish the dance.
        f.Dance.ProgressBar.FillAmount = 1f;
        f.Disco.StartStopTimer(true);
        f.Dance.SpeedUp();
        f.Game.Host.Step();
        Assert.Single(f.Finished);
        Assert.True(f.Closed.ActiveSelf);
        Assert.False(f.Disco.LevelComplete.ActiveSelf);

        // Goes past the one-second clock with the closing still playing, and keeps tapping, so
        // neither a loss nor a second finish may come of it.
        f.DanceFor(1.5, 0.2);
        Assert.False(f.Disco.TimerOn);
        Assert.Equal("00:00", f.Disco.TimeText.Text);
        Assert.False(f.Disco.LevelFailed.ActiveSelf);
        f.Game.Host.StepUntil(() => f.Disco.LevelComplete.ActiveSelf, 1);
        // The win must follow the closing's own 2 seconds. Had it not come, the wait would have
        // stopped near 2.5 and failed this range.
        Assert.InRange(f.Now - f.Finished[0], 1.99, 2.03);
        Assert.Single(f.Finished);
        Assert.Equal(["LevelComplete"], f.Events());
    }

    [Fact]
    public void The_clock_running_out_loses_saves_nothing_and_takes_no_more_dancing()
    {
        var prefs = new RecordingPreferenceStore();
        using var f = new Floor(stamina: 0.5f, totalTime: 3f, prefs: prefs);
        f.Disco.StartStopTimer(true);
        f.Game.Host.Step();
        // One frame leaves 2.99 s, and the display drops the fraction instead of rounding.
        Assert.Equal("00:02", f.Disco.TimeText.Text);
        // Clears what was written during setup, so the later checks see only what the loss and the
        // attempts after it would save.
        prefs.Writes.Clear();
        f.DanceFor(3, 0.5);

        Assert.True(f.Disco.LevelFailed.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal("00:00", f.Disco.TimeText.Text);
        Assert.Empty(prefs.Writes);
        // Sets up the easiest possible finish after the loss: a full bar and a dancer marked as
        // stopped. A tap that was still accepted would turn isDancing back on, and a win that was
        // accepted would write to the store.
        f.Dance.ProgressBar.FillAmount = 1f;
        f.Dance.isDancing = false;
        f.Dance.SpeedUp();
        f.Disco.Win();
        f.Game.Host.StepSeconds(2.05);
        Assert.False(f.Dance.isDancing);
        Assert.Empty(f.Finished);
        Assert.True(f.Disco.LevelFailedWithBtns.ActiveSelf);
        Assert.False(f.Disco.LevelComplete.ActiveSelf);
        Assert.Empty(prefs.Writes);
        Assert.Equal(["LevelFail"], f.Events());
    }

    [Fact]
    public void Pause_during_the_dance_holds_the_bars_the_clock_and_the_dancer_until_resume()
    {
        using var f = new Floor(stamina: 0f);
        f.Disco.StartStopTimer(true);
        f.DanceFor(5, 0.5);
        // Kept as one tuple so that the pause is checked for exact equality across both handlers.
        var held = (f.Dance.speed, f.Stamina, f.Progress, f.Disco.currentTime);

        f.Disco.PauseBtnClick();
        Assert.True(f.Disco.PausePanel.ActiveSelf);
        // Three seconds is longer than a tap's dancing lasts, so a tap timer running on real time
        // would have ended by now.
        f.Game.Host.StepSeconds(3);
        Assert.Equal(held, (f.Dance.speed, f.Stamina, f.Progress, f.Disco.currentTime));
        Assert.True(f.Dance.isDancing, "the last tap's second ran out while paused");

        // The last tap, at 4.5 s, still has half a second of dancing in it.
        f.Disco.ResumeBtnClick();
        Assert.False(f.Disco.PausePanel.ActiveSelf);
        f.Game.Host.StepSeconds(0.4);
        Assert.True(f.Dance.isDancing);
        Assert.True(f.Progress > held.Progress);
        f.Game.Host.StepSeconds(0.2);
        Assert.False(f.Dance.isDancing);
        // Only the 0.4 and 0.2 s played after resuming may come off the clock; the 3 paused
        // seconds must not.
        Assert.InRange(held.currentTime - f.Disco.currentTime, 0.59f, 0.63f);
        Assert.Equal(["PauseBtn", "ResumeBtn"], f.Events());
    }

    [Theory]
    [InlineData(45f, "00:45")]
    [InlineData(61.99f, "01:01")]
    [InlineData(0.5f, "00:00")]
    public void The_clock_shows_minutes_and_whole_seconds(float seconds, string shown)
    {
        using var f = new Floor();
        f.Disco.currentTime = seconds;
        f.Disco.SetTimeText();
        Assert.Equal(shown, f.Disco.TimeText.Text);
    }

    /// <summary>The disco scene, entered as from the splash: the sound manager and analytics are up.</summary>
    private static GameHost OpenDisco(int currentLevel = 7, int music = 1)
    {
        // The preferences are written before the disco loads because the music is checked straight
        // after loading, with no step in between. Levels are stored from zero, so 7 is the eighth.
        var game = new GameHost();
        game.Load(GameConstants.Splash);
        game.Preferences.SetInt(GameConstants.CurrentLevel, currentLevel);
        game.Preferences.SetInt(GameConstants.Music, music);
        game.Load(GameConstants.Disco);
        return game;
    }

    [Fact]
    public void The_disco_opens_with_the_doors_and_the_crowd_then_hands_the_floor_to_the_player_and_starts_the_clock()
    {
        using var game = OpenDisco();
        var disco = DiscoHandler.Instance!;
        var dance = DanceHandler.Instance!;
        var panel = game.Runtime.Find("DanceCanvas/DancePanel")!;
        Assert.True(game.Runtime.Find("Crowd")!.ActiveSelf);
        Assert.True(game.Runtime.Find("Arrival")!.ActiveSelf);
        Assert.False(dance.DanceAnim.SceneObject.ActiveSelf);
        Assert.False(panel.ActiveSelf);
        Assert.False(disco.TimerOn);
        Assert.Equal(disco.TotalTime, disco.currentTime);

        // Stops a tenth of a second short of the opening's end, and the next 0.15 s crosses it, so
        // the handover is pinned to StartTime from both sides.
        game.Host.StepSeconds(disco.StartAnimation.StartTime - 0.1);
        Assert.False(panel.ActiveSelf);
        // The player has walked in from the doors to the middle of the floor, where the dancer takes over.
        var arrival = game.Runtime.Find("Arrival")!.Transform.Position;
        Assert.True(System.Numerics.Vector3.Distance(arrival, dance.DanceAnim.Transform.Position) < 0.01f);
        game.Host.StepSeconds(0.15);
        Assert.True(panel.ActiveSelf);
        Assert.True(dance.DanceAnim.SceneObject.ActiveSelf);
        Assert.False(game.Runtime.Find("Arrival")!.ActiveSelf);
        Assert.True(game.Runtime.Find("PlayerSpot")!.ActiveSelf);
        Assert.True(disco.TimerOn);

        game.Host.Input!.Tap(Key.Space);
        game.Host.Step();
        Assert.True(dance.isDancing);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_disco_music_plays_from_its_own_source_with_the_music_switch_on(int music, bool plays)
    {
        using var game = OpenDisco(music: music);
        var disco = DiscoHandler.Instance!;
        Assert.False(SoundManager.Instance!.MainSource.IsPlaying);
        Assert.Equal(plays, disco.Source.IsPlaying);
        // The history is checked as well as IsPlaying, so with the switch off the clip must not
        // have been started even briefly.
        Assert.Equal(plays, game.Audio.History.Any(h => h.Source == disco.Source && h.Clip.Name == "DiscoMusic"));
    }

    [Theory]
    [InlineData("Next", 7, "NextBtn", "8", 8, GameConstants.Gameplay)]
    [InlineData("Next", 8, "NextBtn", "9", 0, GameConstants.Gameplay)]
    [InlineData("Next", 3, "NextBtn", "4", 4, GameConstants.Gameplay)]
    [InlineData("Replay", 7, "RetryBtn", "8", 7, GameConstants.Gameplay)]
    [InlineData("Home", 7, "HomeBtn", "8", 7, GameConstants.MainMenu)]
    public void The_disco_buttons_report_the_level_played_then_load_their_scene_after_the_loading_panel(
        string button, int level, string reported, string levelReported, int levelAfter, string scene)
    {
        using var game = OpenDisco(level);
        var disco = DiscoHandler.Instance!;
        // The declared Action type is what lets the switch pick between bare method names.
        Action press = button switch { "Next" => disco.NextBtnClick, "Replay" => disco.ReplayBtnClick, _ => disco.HomeBtnClick };
        press();
        var last = game.AnalyticsLines().Last();
        Assert.Equal((reported, levelReported), (last.GetProperty("event").GetString(), last.GetProperty("params").GetProperty("Level").GetString()));
        // The event counts levels from one and the preference from zero: Next on stored level 7
        // reports 8 and saves 8. On 8, the last, it reports 9 and wraps to 0, while Replay and
        // Home leave the number alone.
        Assert.Equal(levelAfter, game.Preferences.GetInt(GameConstants.CurrentLevel));
        Assert.True(disco.Loading.ActiveSelf);

        // The two steps straddle 1.5 s: the disco must still be active at 1.45 and the new scene
        // at 1.55.
        game.Host.StepSeconds(1.45);
        Assert.Equal(GameConstants.Disco, game.Runtime.ActiveSceneName);
        game.Host.StepSeconds(0.1);
        Assert.Equal(scene, game.Runtime.ActiveSceneName);
    }

    [Fact]
    public void The_disco_pays_what_the_level_table_says_for_dance_night()
    {
        var loader = new SceneLoader(GameHost.Content, GameSetup.CreateTypes(), GameSetup.CreateAssets());
        // The reward is held both in the level table and in the disco's own scene, so this fails
        // if one is changed without the other. Single also insists on exactly one handler among
        // each scene's roots.
        var table = loader.LoadScene(GameConstants.Gameplay).Select(r => r.GetComponentInChildren<LevelHandler>(true)).Single(h => h is not null)!;
        var disco = loader.LoadScene(GameConstants.Disco).Select(r => r.GetComponentInChildren<DiscoHandler>(true)).Single(h => h is not null)!;
        Assert.Equal("Dance Night", table.Levels[7].Name);
        Assert.Equal(table.Levels[7].Reward, disco.Reward);
    }

    [Fact]
    public void A_dancing_figure_steps_faster_the_higher_its_speed_and_stands_at_nought()
    {
        using var game = new GameHost();
        game.Host.FixedDelta = 0.01f;
        SceneObject Figure(float speed)
        {
            var root = new SceneObject("Figure");
            root.AddComponent<Animator>().SetFloat(PlayerParameters.Speed, speed);
            root.AddComponent<FigureAnimator>().DancesToSpeed = true;
            foreach (var part in new[] { "Body", "Torso", "ArmL", "LegL" })
                new SceneObject(part).Transform.SetParent(root.Transform);
            return root;
        }
        var (still, slow, fast) = (Figure(0f), Figure(1f), Figure(2f));
        // A control figure with dancing switched off, whose pose shows what standing looks like.
        var walker = Figure(0f);
        walker.GetComponent<FigureAnimator>()!.DancesToSpeed = false;
        game.Build(still, slow, fast, walker);
        game.Host.StepSeconds(4);

        float Beats(SceneObject o) => o.GetComponent<FigureAnimator>()!.DanceBeats;
        Assert.Equal(0f, Beats(still));
        Assert.InRange(Beats(fast) / Beats(slow), 1.95f, 2.05f);
        // At speed 1 the rate is 1.6 beats a second, so 4 seconds give at most 6.4, and up to 5
        // percent less is allowed.
        Assert.InRange(Beats(slow), 4 * 1.6f * 0.95f, 4 * 1.6f);
        // At nought it is the standing pose, the same as a figure that never danced.
        foreach (var part in new[] { "Body", "ArmL", "LegL" })
            Assert.Equal(walker.Transform.Find(part)!.LocalRotation, still.Transform.Find(part)!.LocalRotation);
        // Guards the comparison above, which would also pass if no figure moved at all.
        Assert.NotEqual(walker.Transform.Find("ArmL")!.LocalRotation, slow.Transform.Find("ArmL")!.LocalRotation);
    }

    [Fact]
    public void The_disco_music_is_an_audible_seamless_loop()
    {
        // Assert.Single makes this fail if a second scene track is added, so that it cannot go in
        // unchecked.
        var clip = GameSetup.CreateAssets().Get<AudioClip>(Assert.Single(SoundLibrary.SceneMusicNames))!;
        var s = clip.Samples;
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        Assert.InRange(s.Max(Math.Abs), 0.1f, 0.9f);
        Assert.InRange(clip.Length, 8f, 16f);
        Assert.InRange(Math.Abs(s[0]), 0f, 0.02f);
        // Playback jumps from the last sample to the first, and a large gap between them would be
        // heard as a click on each round.
        Assert.InRange(Math.Abs(s[^1] - s[0]), 0f, 0.02f);
    }
}
