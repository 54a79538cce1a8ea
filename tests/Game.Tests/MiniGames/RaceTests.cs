/*
 * Checks the race's rules on a small race built in code, then walks the navigation mesh of the
 * shipped forest. The Race helper wires a RaceHandler to its panels, labels and points, and its
 * events to counters and to the two endings; the tests call the handler's methods directly, step
 * the host and read the panels, preferences and analytics reports. Game time stops behind a result
 * or a pause, so StepSeconds is used where real time must pass. The forest tests load the scene
 * through OpenForest and judge its trail by NavMesh queries.
 */
using System.Numerics;

namespace Schoolyard.Game.Tests;

/// <summary>
/// The forest race: its points picked in order, its clock, its two endings and its buttons, on a small race made in
/// code; then the shipped forest, whose trail must be walkable from coin to coin.
/// </summary>
public sealed class RaceTests
{
    /// <summary>A race made in code: its panels, labels, points and arrow, reporting to analytics, at 1/16 s a frame.</summary>
    private sealed class Race : IDisposable
    {
        public Race(int points = 3, float levelTime = 10f, string[]? countText = null, int currentLevel = 4, int unlocked = 1)
        {
            // One sixteenth is exact in binary, so 16 frames make exactly one second and the tests
            // can compare clock values without a tolerance.
            Game.Host.FixedDelta = 0.0625f;
            Game.Preferences.SetInt(GameConstants.FirstTime, 1);
            Game.Preferences.SetInt(GameConstants.CurrentLevel, currentLevel);
            Game.Preferences.SetInt(GameConstants.LevelsUnlocked, unlocked);
            // The preferences are written before Build, because the handler reads them as it
            // wakes: the cash label already shows 40 with no frame stepped.
            Game.Preferences.SetInt(GameConstants.CashKey, 40);
            var root = new SceneObject("Managers");
            Handler = root.AddComponent<RaceHandler>();
            // Panels start switched off, so a test that finds one active knows that the handler
            // showed it.
            SceneObject Hidden(string name)
            {
                var o = SceneObject.Create(name, root.Transform);
                o.SetActive(false);
                return o;
            }
            TextLabel Label(string name) => SceneObject.Create(name, root.Transform).AddComponent<TextLabel>();
            var h = Handler;
            h.Parent = Hidden("Parent");
            // The points lie 10 m apart along Z, all switched off, so the one the handler lights
            // stands out.
            h.Points = Enumerable.Range(1, points).Select(i =>
            {
                var p = SceneObject.Create($"Point{i}", h.Parent.Transform);
                p.Transform.Position = new Vector3(0, 0, 10 * i);
                p.SetActive(false);
                return p;
            }).ToArray();
            h.Arrow = SceneObject.Create("Arrow", h.Parent.Transform).AddComponent<ArrowPoint>();
            h.Arrow.Destination = h.Points[0].Transform;
            h.LevelTime = levelTime;
            h.Reward = 250;
            (h.LevelCompletePanel, h.LevelFailPanel) = (Hidden("Complete"), Hidden("Failed"));
            (h.LevelCompleteWithBtns, h.LevelFailedWithBtns) = (Hidden("CompleteButtons"), Hidden("FailedButtons"));
            (h.PausePanel, h.Loading, h.TimeBar, h.Cash, h.CountDown) = (Hidden("Pause"), Hidden("Loading"), Hidden("TimeBar"), Hidden("Cash"), Hidden("CountDown"));
            (h.TimeText, h.CashText, h.CountDownText) = (Label("TimeText"), Label("CashText"), Label("CountDownText"));
            h.CountText = countText ?? ["3", "2", "1"];
            // The handler raises its events and leaves the endings to listeners, so both are
            // attached here. The counter comes first and records the event even if the ending is
            // refused.
            h.OnReached.AddListener(() => Reached++);
            h.OnReached.AddListener(h.LevelComplete);
            // Storing the frame number shows both when the time ran out and how often.
            h.OnTimeFinish.AddListener(() => TimeFinished.Add(Game.Runtime.Time.FrameCount));
            h.OnTimeFinish.AddListener(h.LevelFailed);
            // The countdown is only counted. StartLevel is left unattached, so tests can tell the
            // countdown's finish from the start of the race.
            h.OnCountDownFinsih.AddListener(() => CountedDown++);
            var analytics = new SceneObject("Analytics");
            analytics.AddComponent<PluginHandler>();
            Game.Build(root, analytics);
        }

        public GameHost Game { get; } = new();
        public RaceHandler Handler { get; }
        public int Reached { get; private set; }
        public int CountedDown { get; private set; }
        public List<long> TimeFinished { get; } = new();

        public bool[] Shown => Handler.Points.Select(p => p.ActiveSelf).ToArray();

        /// <summary>
        /// Lines without params are skipped. A line that has params but no Level makes GetProperty
        /// throw, so a report lacking its level fails the test at once.
        /// </summary>
        public List<(string Event, string Level)> Reports() =>
            Game.AnalyticsLines().Where(l => l.TryGetProperty("params", out _))
                .Select(l => (l.GetProperty("event").GetString()!, l.GetProperty("params").GetProperty("Level").GetString()!)).ToList();

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// With a single point the first pick is also the last and the loop below is skipped; with
    /// four, the points in between are covered too.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Points_are_shown_one_at_a_time_in_order_with_the_arrow_on_the_lit_one_and_the_last_pick_reaches_the_end_once(int points)
    {
        using var race = new Race(points);
        var h = race.Handler;
        Assert.True(h.Parent.ActiveSelf);
        Assert.All(race.Shown, Assert.False);

        h.StartLevel();
        Assert.True(h.timerOn);
        Assert.True(h.Cash.ActiveSelf && h.TimeBar.ActiveSelf);
        Assert.Equal(Enumerable.Range(0, points).Select(i => i == 0), race.Shown);
        Assert.Same(h.Points[0].Transform, h.Arrow.Destination);
        for (var i = 1; i < points; i++)
        {
            // Pick number i must put out point i - 1, light point i and turn the arrow to it, all
            // within this call, as no frame is stepped.
            h.CoinPick();
            Assert.Equal(Enumerable.Range(0, points).Select(k => k == i), race.Shown);
            Assert.Same(h.Points[i].Transform, h.Arrow.Destination);
            Assert.Equal(0, race.Reached);
        }

        h.CoinPick();
        Assert.Equal(1, race.Reached);
        Assert.All(race.Shown, Assert.False);
        // The index ends one past the last point, which is how a further pick can be recognised as
        // a stray one.
        Assert.Equal(points, h.coinIndex);
        // A stray trigger after the last point, or a second one in the same frame, changes nothing.
        h.CoinPick();
        Assert.Equal((1, points), (race.Reached, h.coinIndex));
        Assert.All(race.Shown, Assert.False);
    }

    /// <summary>
    /// The clock counts down to zero first and the event follows one frame later: 1 s takes 16
    /// frames plus 1, and 0 s takes only that 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)] // runs out in the very first frame of the race
    [InlineData(1f, 17)] // sixteen frames to reach zero, and the event on the frame after
    public void The_clock_shows_the_full_time_until_the_race_starts_then_runs_out_once_and_fails_the_race(float levelTime, int framesToFinish)
    {
        using var race = new Race(levelTime: levelTime);
        var h = race.Handler;
        // Five frames before the start must take nothing off the clock.
        race.Game.Host.Step(5);
        Assert.Equal((levelTime, TimeHandler.Format(levelTime)), (h.currentTime, h.TimeText.Text));
        Assert.Empty(race.TimeFinished);

        h.StartLevel();
        var start = race.Game.Runtime.Time.FrameCount;
        // The ten extra frames would reveal a second event, since the list has to hold exactly one
        // frame number.
        race.Game.Host.Step(framesToFinish + 10);
        Assert.Equal([start + framesToFinish], race.TimeFinished);
        Assert.Equal((0f, "00:00", false), (h.currentTime, h.TimeText.Text, h.timerOn));
        Assert.True(h.LevelFailPanel.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);
    }

    /// <summary>
    /// Parts of a second are dropped, not rounded: 75.5 s is one minute and 15 s, and 9.99 s still
    /// shows 9.
    /// </summary>
    [Theory]
    [InlineData(75.5f, "01:15")]
    [InlineData(9.99f, "00:09")]
    [InlineData(-0.05f, "00:00")] // a frame's step can take the clock a hair past zero
    public void The_time_label_shows_minutes_and_whole_seconds(float seconds, string shown)
    {
        using var race = new Race();
        race.Handler.currentTime = seconds;
        race.Handler.SetTimeText();
        Assert.Equal(shown, race.Handler.TimeText.Text);
    }

    /// <summary>
    /// The level being played is the same in all rows, so the new count depends only on how many
    /// levels were unlocked before.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 4)] // a replayed level unlocks one more as well
    [InlineData(8, 9)]
    [InlineData(9, 9)] // capped at the number of levels
    public void Winning_unlocks_one_more_level_up_to_nine_pays_the_reward_and_freezes_the_clock_behind_the_result(int unlocked, int after)
    {
        using var race = new Race(points: 1, levelTime: 5f, unlocked: unlocked);
        var h = race.Handler;
        h.StartLevel();
        // Sixteen frames take exactly one second off the five, which gives the 4 s checked below.
        race.Game.Host.Step(16);
        h.CoinPick();
        // The purse held 40 and the reward is 250, so 290 also rules out a double payment.
        Assert.Equal((after, 290), (race.Game.Preferences.GetInt(GameConstants.LevelsUnlocked), race.Game.Preferences.GetInt(GameConstants.CashKey)));
        // The level is stored from zero and reported from one, so index 4 is reported as 5.
        Assert.Equal(("LevelComplete", "5"), race.Reports().Last());
        Assert.True(h.LevelCompletePanel.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);
        var left = h.currentTime;
        Assert.Equal(4f, left);

        // Long past the race's time: the frozen clock never runs out behind the result, and the buttons come on real time.
        race.Game.Host.StepSeconds(1.9);
        // Game time stands still, so only a wait in real time can bring the buttons, and it must
        // not be over before two seconds.
        Assert.False(h.LevelCompleteWithBtns.ActiveSelf);
        // Far more than the 4 s left on the clock, so a clock that ignored the freeze would run
        // out here and report a fail.
        race.Game.Host.StepSeconds(10);
        Assert.True(h.LevelCompleteWithBtns.ActiveSelf);
        Assert.Equal(left, h.currentTime);
        Assert.Empty(race.TimeFinished);
        Assert.DoesNotContain(race.Reports(), r => r.Event == "LevelFail");
    }

    /// <summary>
    /// Puts the win and the end of the time as close together as they can get, then tries each way
    /// of ending or resuming the race a second time.
    /// </summary>
    [Fact]
    public void A_race_ends_once_the_other_ending_and_a_pause_behind_the_result_change_nothing()
    {
        using var race = new Race(points: 1, levelTime: 1f);
        var h = race.Handler;
        h.StartLevel();
        race.Game.Host.Step(16);
        // The clock reached zero in the frame of the last pick: it runs out the next frame, after the win.
        Assert.Equal(0f, h.currentTime);
        h.CoinPick();
        // In this frame the clock would have raised its event, had the win not stopped it.
        race.Game.Host.Step();
        h.LevelFailed();
        Assert.False(h.LevelFailPanel.ActiveSelf);
        Assert.Equal(290, race.Game.Preferences.GetInt(GameConstants.CashKey));
        // A second win must not pay again, which would make 540.
        h.LevelComplete();
        Assert.Equal(290, race.Game.Preferences.GetInt(GameConstants.CashKey));

        // Esc behind the result would open the pause panel, and Resume there set the finished race running.
        h.PauseBtnClick();
        h.ResumeBtnClick();
        Assert.False(h.PausePanel.ActiveSelf);
        // Had Resume been obeyed, the time scale would be 1 again and the finished race would run
        // on.
        Assert.Equal(0f, GameTime.TimeScale);
        // The whole list is compared, so a refused fail, pause or resume must not leave a report
        // either.
        Assert.Equal(["LevelComplete"], race.Reports().Select(r => r.Event));
        race.Game.Host.StepSeconds(2.1);
        Assert.True(h.LevelCompleteWithBtns.ActiveSelf);
        Assert.False(h.LevelFailedWithBtns.ActiveSelf);
    }

    /// <summary>
    /// A race of zero seconds fails in its first frame, which is the shortest way to the losing
    /// panel.
    /// </summary>
    [Fact]
    public void Losing_saves_nothing_and_shows_the_buttons_two_seconds_of_real_time_later()
    {
        using var race = new Race(levelTime: 0f, unlocked: 3);
        race.Handler.StartLevel();
        race.Game.Host.Step();
        Assert.True(race.Handler.LevelFailPanel.ActiveSelf);
        Assert.Equal(("LevelFail", "5"), race.Reports().Last());
        // Unlocked levels and cash must still be the 3 and 40 set at the start.
        Assert.Equal((3, 40), (race.Game.Preferences.GetInt(GameConstants.LevelsUnlocked), race.Game.Preferences.GetInt(GameConstants.CashKey)));
        race.Game.Host.StepSeconds(1.9);
        Assert.False(race.Handler.LevelFailedWithBtns.ActiveSelf);
        // Brings the real time since the loss to 2.1 s, just past the two seconds the buttons
        // wait.
        race.Game.Host.StepSeconds(0.2);
        Assert.True(race.Handler.LevelFailedWithBtns.ActiveSelf);
    }

    /// <summary>
    /// The countdown runs on game time: each text stays for 16 frames, and the finish comes when
    /// the last one has had its second, after 48 running frames.
    /// </summary>
    [Fact]
    public void The_countdown_shows_one_text_a_second_holds_it_through_a_pause_and_then_finishes_once()
    {
        using var race = new Race();
        var h = race.Handler;
        var cash = h.CashText.Text;
        Assert.Equal("40", cash);
        h.StartCountDown();
        Assert.True(h.CountDown.ActiveSelf);
        // The first text is set by the call itself, before any frame passes.
        Assert.Equal("3", h.CountDownText.Text);
        race.Game.Host.Step(16);
        Assert.Equal("2", h.CountDownText.Text);

        h.PauseBtnClick();
        Assert.Equal((0f, true), (GameTime.TimeScale, h.PausePanel.ActiveSelf));
        Assert.Equal(("PauseBtn", "5"), race.Reports().Last());
        // Five real seconds would use up the whole countdown if it did not stop with the game
        // time.
        race.Game.Host.StepSeconds(5);
        Assert.Equal(("2", 0), (h.CountDownText.Text, race.CountedDown));

        h.ResumeBtnClick();
        Assert.Equal((1f, false), (GameTime.TimeScale, h.PausePanel.ActiveSelf));
        Assert.Equal(("ResumeBtn", "5"), race.Reports().Last());
        race.Game.Host.Step(16);
        Assert.Equal("1", h.CountDownText.Text);
        race.Game.Host.Step(16);
        Assert.Equal(1, race.CountedDown);
        // Another two and a half seconds of game time, enough to show a countdown that starts over
        // or finishes twice.
        race.Game.Host.Step(40);
        Assert.Equal(1, race.CountedDown);
        // The race itself starts only from the countdown's finish, through the scene's wiring.
        Assert.False(h.timerOn);
    }

    /// <summary>
    /// An empty list leaves nothing to wait for, so the finish must be raised inside
    /// StartCountDown, with no frame stepped.
    /// </summary>
    [Fact]
    public void With_no_countdown_texts_the_countdown_finishes_at_once()
    {
        using var race = new Race(countText: []);
        race.Handler.StartCountDown();
        Assert.Equal(1, race.CountedDown);
    }

    /// <summary>
    /// Next stores the following index, and from 8, the last, goes back to 0. Restart and Home
    /// leave the index alone, and Home alone loads the menu.
    /// </summary>
    [Theory]
    [InlineData(nameof(RaceHandler.NextBtnClick), 8, "NextBtn", "9", 0, GameConstants.Gameplay)] // the last level wraps round
    [InlineData(nameof(RaceHandler.NextBtnClick), 3, "NextBtn", "4", 4, GameConstants.Gameplay)]
    [InlineData(nameof(RaceHandler.NextBtnClick), 4, "NextBtn", "5", 5, GameConstants.Gameplay)]
    [InlineData(nameof(RaceHandler.RestartBtnClick), 4, "RetryBtn", "5", 4, GameConstants.Gameplay)]
    [InlineData(nameof(RaceHandler.HomeBtnClick), 4, "HomeBtn", "5", 4, GameConstants.MainMenu)]
    public void Leaving_reports_the_level_just_played_sets_the_next_one_and_loads_its_scene_after_a_real_time_wait(
        string handler, int level, string reported, string number, int levelAfter, string scene)
    {
        using var race = new Race(currentLevel: level);
        var h = race.Handler;
        GameTime.TimeScale = 0f; // as on a result panel
        // The handler is called by name so that one test serves three buttons. GetMethod finds
        // public methods only, so these have to stay public and without parameters.
        typeof(RaceHandler).GetMethod(handler)!.Invoke(h, null);
        // The report names the level just left, not the one stored next: from index 8 it says 9
        // although 0 is saved.
        Assert.Equal((reported, number), race.Reports().Last());
        Assert.Equal(levelAfter, race.Game.Preferences.GetInt(GameConstants.CurrentLevel));
        Assert.True(h.Loading.ActiveSelf);
        // At 1.4 s the old scene must still be there, and within another 0.2 s the new one has to
        // be loaded, which places the wait between 1.4 and 1.6 s.
        race.Game.Host.StepSeconds(1.4);
        Assert.Equal("Test", race.Game.Runtime.ActiveSceneName);
        Assert.True(race.Game.Host.StepUntil(() => race.Game.Runtime.ActiveSceneName == scene, 0.2), $"{scene} was not loaded");
    }

    /// <summary>
    /// Level 0 is chosen so that a table with a single row has an entry for it. The first half runs
    /// without any table, the second with one.
    /// </summary>
    [Fact]
    public void The_level_table_time_is_taken_where_there_is_one_and_the_race_keeps_its_own_where_there_is_none()
    {
        using var race = new Race(levelTime: 30f, currentLevel: 0);
        var h = race.Handler;
        // Capturing ends with this block, so the message about the race's own time has to come
        // from the call made without a table.
        using (var log = new LogCapture())
        {
            h.SetTime();
            Assert.Equal(30f, h.currentTime);
            Assert.Contains("keeps its own time", log.All);
        }

        var table = new SceneObject("Table");
        table.AddComponent<LevelHandler>().Levels = [new LevelInfo { Time = 42f }];
        race.Game.Runtime.AddObject(table);
        race.Game.Host.Step();
        h.SetTime();
        Assert.Equal(42f, h.currentTime);
        // Taking the time only sets the clock; starting it is left to StartLevel.
        Assert.False(h.timerOn);
    }

    // ---- the shipped forest

    private static GameHost OpenForest()
    {
        // The caller owns the host and has to dispose it. The stored level is 4, the forest's row
        // in the level table.
        var game = new GameHost();
        game.Host.FixedDelta = 1f / 30f;
        game.Preferences.SetInt(GameConstants.FirstTime, 1);
        game.Preferences.SetInt(GameConstants.CurrentLevel, 4);
        game.Load(GameConstants.Forest);
        return game;
    }

    [Fact]
    public void The_forest_loads_without_a_warning_and_its_race_pays_the_level_tables_reward()
    {
        // The capture opens before the game is made, so it also sees what is logged while the
        // scene loads.
        using var log = new LogCapture();
        using var game = OpenForest();
        game.Host.Step();
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        // The gameplay scene is only read here, not run, to get at its level table while the
        // forest stays the active scene.
        var gameplay = new SceneLoader(GameHost.Content, GameSetup.CreateTypes(), GameSetup.CreateAssets()).LoadScene(GameConstants.Gameplay);
        // Single fails if the scene has no level table or more than one, so the reward is not
        // compared with a wrong one.
        var table = gameplay.Select(r => r.GetComponentInChildren<LevelHandler>()).Single(l => l is not null)!;
        Assert.Equal(table.Levels[4].Reward, RaceHandler.Instance!.Reward);
        Assert.True(RaceHandler.Instance.Points.Length >= 10);
    }

    /// <summary>
    /// Walks each leg in short samples along a straight line and asks the mesh for floor under
    /// each, so a tree, a gap or a high step on the trail fails with its place.
    /// </summary>
    [Fact]
    public void Every_leg_of_the_trail_from_the_start_to_the_last_coin_is_a_straight_walk_over_the_hill_and_the_bridge()
    {
        using var game = OpenForest();
        game.Host.Step();
        var race = RaceHandler.Instance!;
        var runner = game.Runtime.Find("Player")!.Transform;
        // The runner's start goes in front of the points, so leg number i leads from stop i to
        // point i.
        var stops = new[] { runner.Position }.Concat(race.Points.Select(p => p.Transform.Position)).ToArray();
        var highest = 0f;
        for (var leg = 0; leg + 1 < stops.Length; leg++)
        {
            var (a, b) = (stops[leg], stops[leg + 1]);
            var floor = a.Y;
            // The count is rounded up so that samples are at most 0.1 m apart: a leg of 1.05 m
            // gets 11 steps.
            var steps = (int)MathF.Ceiling(Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z)) / 0.1f);
            for (var s = 0; s <= steps; s++)
            {
                // Only X and Z of this point are used. The height comes from the last floor found,
                // as the straight line may run above or below the ground.
                var p = Vector3.Lerp(a, b, s / (float)steps);
                // As the runner steps: a floor right under it, within a kerb of where it stands.
                Assert.True(NavMesh.SamplePosition(new Vector3(p.X, floor, p.Z), out var on, 0.4f)
                            && Vector2.Distance(new(on.X, on.Z), new(p.X, p.Z)) < 1e-3f,
                    $"leg {leg + 1} (to {(leg < race.Points.Length ? race.Points[leg].Name : "?")}) is blocked at ({p.X:F1}, {p.Z:F1})");
                // Carrying the floor on lets the samples climb a slope bit by bit, while a rise
                // beyond the 0.4 m search between two samples would fail.
                floor = on.Y;
                highest = MathF.Max(highest, floor);
            }
            // The walk has to end at the height of the coin's own point, not on a floor above or
            // below it.
            Assert.Equal(b.Y, floor, 0.1f);
        }
        // The bridge deck is only 0.3 high, so a top of 1.2 shows that the trail really goes over
        // the hill.
        Assert.Equal(1.2f, highest, 0.05f);
    }

    /// <summary>
    /// The starts lie straight across the stream at different X, so the ones at -20 and 20 have to
    /// make a detour to reach the bridge.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-20f)]
    [InlineData(20f)]
    public void The_stream_can_be_crossed_on_the_bridge_only(float x)
    {
        using var game = OpenForest();
        game.Host.Step();
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(x, 0, 36), new Vector3(x, 0, 52), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var corners = path.corners;
        // Finds the first piece of the path that meets the stream's middle at Z 44: the product is
        // negative when its ends lie on opposite sides and zero when one lies on it.
        var crossing = Enumerable.Range(0, corners.Length - 1)
            .Select(i => (corners[i], corners[i + 1]))
            .First(s => (s.Item1.Z - 44) * (s.Item2.Z - 44) <= 0);
        // The fraction is how far along the piece Z reaches 44: from Z 40 to 48 it is 4 / 8, the
        // halfway point.
        var atStream = Vector3.Lerp(crossing.Item1, crossing.Item2, (44 - crossing.Item1.Z) / (crossing.Item2.Z - crossing.Item1.Z));
        // The bridge takes up this range of X, so a crossing outside it would mean that the water
        // can be walked on.
        Assert.InRange(atStream.X, 6.5f, 9.5f);
        // Over the water, on the deck.
        Assert.True(NavMesh.SamplePosition(new Vector3(atStream.X, 0.3f, 44), out var deck, 0.1f));
        Assert.Equal(0.3f, deck.Y, 0.01f);
    }
}
