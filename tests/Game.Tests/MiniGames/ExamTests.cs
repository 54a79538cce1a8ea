/*
 * Drives the exam mini game one fixed step at a time and checks its rules against the game clock.
 * Hall builds a small exam in code, with the teacher left out where a test must not be interrupted
 * by a catch. Its wiring closes the loop: a button shows a fade, the end of the fade stands or
 * seats the player, the walk ends in an arrival, and the arrival starts a copy or the way back
 * down. Tests call the handler, step the host until a state appears or a time limit passes, then
 * read Hall's properties. The last two tests load the shipped level instead and reach its objects
 * by path.
 */
using System.Numerics;

namespace Schoolyard.Game.Tests;

/// <summary>
/// The exam: when the teacher's watch catches a player out of the seat, how copies add up to the grade, the copy
/// points in turn and round again, arrivals, and the shipped hall played by its keys, pad buttons and mouse.
/// </summary>
public sealed class ExamTests
{
    /// <summary>
    /// A hall made in code and wired as the level wires it: a floor, the seat with the stand position beside it,
    /// three copy points whose arrivals start a copy, both fades, the grade bar, and a teacher with two patrol points
    /// whose behaviour starts on the first frame when asked for.
    /// </summary>
    private sealed class Hall : IDisposable
    {
        /// <summary>
        /// Seconds from the start to the teacher's first warning. Tests add it to Started to find
        /// the moment from which they measure.
        /// </summary>
        public const float Interval = 10f;

        /// <summary>
        /// Everything is created, switched on or off and wired before Build, which takes the
        /// finished roots. A new object must be added to the roots list too, or the running game
        /// will not hold it.
        /// </summary>
        public Hall(bool teacher, float interval = Interval)
        {
            // At 0.02 s a step, 50 steps make one second. Step counts and time tolerances in the
            // tests rely on this.
            Game.Host.FixedDelta = 0.02f;
            var floor = new SceneObject("Floor");
            floor.AddComponent(new NavSurface { Size = new Vector3(40, 0, 40) });
            Seat = Place("Seat", Vector3.Zero);
            Stand = Place("Stand", new Vector3(1.5f, 0, 0));
            Points = [Place("Point1", new Vector3(4, 0, 3)), Place("Point2", new Vector3(-4, 0, 3)), Place("Point3", new Vector3(0, 0, 7))];
            // The points start dark, so a lit one has been switched on by the handler.
            foreach (var p in Points) p.SceneObject.SetActive(false);

            var standing = new SceneObject("Standing");
            Agent = standing.AddComponent<NavMeshAgent>();
            Agent.speed = 3f;
            Anim = standing.AddComponent<Animator>();
            standing.AddComponent<WalkCycle>();
            // Both figures start inactive, so Seated cannot be true until the sitting one has been
            // activated during play.
            standing.SetActive(false);
            var sitting = new SceneObject("Sitting");
            sitting.SetActive(false);
            StandFade = Fade("StandFade");
            SitFade = Fade("SitFade");
            var bar = new SceneObject("Grade");
            var camera = Place("ExamCamera", new Vector3(0, 0, -10));

            var exam = new SceneObject("Exam");
            Handler = exam.AddComponent<CheatHandler>();
            (Handler.SittingPlayer, Handler.Player, Handler.CheatPoints, Handler.PlayerStandPOS, Handler.PlayerSitPOS) =
                (sitting, standing, Points, Stand, Seat);
            (Handler.ExamCamera, Handler.StandFadeImage, Handler.SitFadeImage, Handler.GradeBar) = (camera.SceneObject, StandFade, SitFade, (Image)bar.AddComponent(new Image { FillAmount = 0f }));
            // Both events store the clock time instead of a flag, so a test can check when they
            // came and, by the count, that they came only once.
            Handler.OnGradeComplete.AddListener(() => Completed.Add(Now));
            Handler.OnCaughtCheating.AddListener(() => Caught.Add(Now));
            // The cheat button only shows the fade; it is the end of the fade that calls StandUp.
            // The same holds for SitFade and SitDown.
            StandFade.GetComponent<ScreenFade>()!.OnFaded.AddListener(Handler.StandUp);
            SitFade.GetComponent<ScreenFade>()!.OnFaded.AddListener(Handler.SitDown);
            foreach (var p in Points) Arrival(p, Handler.Cheating);
            // Reaching the seat calls GoBackToDesk a second time. The first call sent the player
            // walking; this one finds the player at the seat and shows the sit fade.
            Arrival(Seat, Handler.GoBackToDesk);

            var roots = new List<SceneObject> { floor, standing, sitting, StandFade, SitFade, bar, exam };
            roots.AddRange(new[] { Seat, Stand, camera }.Concat(Points).Select(t => t.SceneObject));
            // Without a teacher the three teacher properties stay null, and tests that use them
            // must ask for one.
            if (teacher)
            {
                var t = new SceneObject("Teacher");
                t.Transform.Position = new Vector3(0, 0, 12);
                TeacherAgent = t.AddComponent<NavMeshAgent>();
                TeacherAnim = t.AddComponent<Animator>();
                t.AddComponent<WalkCycle>();
                Teacher = t.AddComponent<QuizTeacherBehavior>();
                Teacher.CheckTimeInterval = interval;
                Teacher.WalkingPoints = [Place("Walk1", new Vector3(-6, 0, 12)), Place("Walk2", new Vector3(6, 0, 12))];
                Teacher.WatchCone = Hidden("Cone");
                Teacher.WarningCanvas = Hidden("Warning");
                roots.Add(t);
                roots.AddRange(Teacher.WalkingPoints.Select(w => w.SceneObject).Append(Teacher.WatchCone).Append(Teacher.WarningCanvas));
            }
            Game.Build(roots.ToArray());
            // Read after Build, so that times are measured from the running game's first moment.
            Started = Now;
        }

        public GameHost Game { get; } = new();
        public CheatHandler Handler { get; }
        public NavMeshAgent Agent { get; }
        public Animator Anim { get; }
        public Transform Seat { get; }
        public Transform Stand { get; }
        public Transform[] Points { get; }
        public SceneObject StandFade { get; }
        public SceneObject SitFade { get; }
        public QuizTeacherBehavior? Teacher { get; }
        public NavMeshAgent? TeacherAgent { get; }
        public Animator? TeacherAnim { get; }
        public List<double> Completed { get; } = new();
        public List<double> Caught { get; } = new();
        public double Started { get; }
        public double Now => Game.Runtime.Time.Time;
        public float Fill => Handler.GradeBar.FillAmount;
        /// <summary>
        /// All three must agree, so a half-done change, such as both figures shown at once, does
        /// not pass as seated.
        /// </summary>
        public bool Seated => Handler.SittingPlayer.ActiveSelf && !Handler.Player.ActiveSelf && !Handler.IsStanding;

        /// <summary>The lit copy points, by number.</summary>
        public int[] Lit => Points.Select((p, i) => (p, i)).Where(x => x.p.SceneObject.ActiveSelf).Select(x => x.i + 1).ToArray();

        /// <summary>
        /// Points are numbered from 1 here, as in Lit, while the handler's currentPointIndex counts
        /// from 0. Copying means the animation flag is set, the agent is off and the figure stands
        /// within 0.3 of the point; a walker passing by fails on the first two.
        /// </summary>
        public bool CopyingAt(int point) =>
            Anim.GetBool(PlayerParameters.Copy) && !Agent.Enabled && Vector3.Distance(Agent.Transform.Position, Points[point - 1].Position) < 0.3f;

        /// <summary>The cheat button from the seat: the fade, then up and walking to the current point.</summary>
        public void StandUp()
        {
            // Call this only while seated: a press when already standing shows no fade, and the
            // assertion below would fail. It also steps the game, so the clock has moved on when
            // it returns.
            Handler.CheatButtonDown();
            Assert.True(StandFade.ActiveSelf);
            Assert.True(Game.Host.StepUntil(() => Handler.IsStanding, 1), "the stand fade never stood the player up");
        }

        public void Dispose() => Game.Dispose();

        private static Transform Place(string name, Vector3 at)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            return o.Transform;
        }

        private static SceneObject Hidden(string name)
        {
            var o = new SceneObject(name);
            o.SetActive(false);
            return o;
        }

        private static SceneObject Fade(string name)
        {
            var o = Hidden(name);
            o.AddComponent<Image>();
            o.AddComponent(new ScreenFade { FadeIn = 0.2f, FadeOut = 0.2f });
            return o;
        }

        /// <summary>
        /// Reads Agent as the walker, so the agent must have been assigned before the first call.
        /// </summary>
        private void Arrival(Transform at, Action arrived)
        {
            var a = (ArrivalPoint)at.SceneObject.AddComponent(new ArrivalPoint { Walker = Agent });
            a.OnArrived.AddListener(arrived);
        }
    }

    /// <summary>
    /// Compares X and Z only, so a difference in height between a marker and the walkable floor
    /// does not matter.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z)) < 0.05f;

    /// <summary>
    /// Times from the first warning (10 s in): up at one, back in the seat at the other (the ends of the two
    /// fades), and when the catch came, if it did. The watch opens 7 s after the warning and lasts 3 s.
    /// </summary>
    [Theory]
    [InlineData(1.0, 6.9, null)]    // up during the warning and seated within 7 s
    [InlineData(5.5, 6.9, null)]    // up only while the teacher faces the class, before the watch
    [InlineData(1.0, 7.3, 7.0)]     // still up as the watch opens: caught in that very frame
    [InlineData(-9.0, 30.0, 7.0)]   // up since before the warning
    [InlineData(8.0, 12.0, 8.0)]    // up during the watch: caught at once
    [InlineData(10.1, 14.9, null)]  // up after the watch and down before the next warning
    public void A_player_out_of_the_seat_at_any_moment_of_the_watch_is_caught_then_and_only_then(double up, double down, double? caughtAt)
    {
        // The handler's StandUp and SitDown are called directly, without the fades, so the player
        // is up or down at exactly the given time. An up time of -9 means 1 s after the start.
        using var h = new Hall(teacher: true);
        var warned = h.Started + Hall.Interval;
        bool stood = false, sat = false;
        // Stops at the first catch, so a later down time, such as 12 when caught at 8, is never
        // reached.
        while (h.Now < warned + 16 && h.Caught.Count == 0)
        {
            // The small allowance absorbs rounding in the summed clock; without it an action could
            // slip to the next frame and shift the expected catch by 0.02 s.
            if (!stood && h.Now >= warned + up - 1e-6) { h.Handler.StandUp(); stood = true; }
            if (!sat && h.Now >= warned + down - 1e-6) { h.Handler.SitDown(); sat = true; }
            h.Game.Host.Step();
            if (Math.Abs(h.Now - warned) < 1e-6) Assert.True(h.Teacher!.WarningCanvas.ActiveSelf, "no warning at 10 s");
        }
        if (caughtAt is not { } at)
        {
            // A null time means the whole stretch must pass without a catch.
            Assert.Empty(h.Caught);
            return;
        }
        Assert.Single(h.Caught);
        // Already up when the watch opens: that very frame. Getting up during it: the next frame.
        var expected = at + (Math.Abs(up - at) < 1e-9 ? h.Game.Host.FixedDelta : 0);
        // Up at 1 and caught at 7 expects 7.00; up at 8 during the watch expects 8.02. The 1 ms
        // tolerance is far below one step, so a catch one frame early or late fails.
        Assert.InRange(h.Caught[0] - warned, expected - 1e-3, expected + 1e-3);
    }

    [Fact]
    public void The_teacher_walks_in_step_stands_facing_the_class_for_the_check_and_walks_on_to_the_next_point_in_turn()
    {
        using var h = new Hall(teacher: true);
        var teacher = h.Teacher!;
        h.Game.Host.StepSeconds(1);
        // The walk animation is fed the real speed: clearly moving after a second, and no faster
        // than the agent may go.
        Assert.InRange(h.TeacherAnim!.GetFloat(PlayerParameters.Speed), 0.5f, h.TeacherAgent!.speed + 0.01f);
        Assert.True(Near(teacher.WalkingPoints[0].Position, h.TeacherAgent.destination));

        // Arrived, it waits there through the warning rather than going on.
        h.Game.Host.StepSeconds(Hall.Interval + QuizTeacherBehavior.WarningTime - 2);
        // The clock is now at 1 + 10 + WarningTime - 2, which is 1 s before the warning ends.
        Assert.True(teacher.WarningCanvas.ActiveSelf);
        Assert.True(Near(teacher.WalkingPoints[0].Position, h.TeacherAgent.Transform.Position));
        Assert.Equal(0f, h.TeacherAnim.GetFloat(PlayerParameters.Speed));
        // Another 1.5 s lands half a second past the end of the warning, with the cone shown in
        // its place.
        h.Game.Host.StepSeconds(1.5);
        Assert.False(teacher.WarningCanvas.ActiveSelf);
        Assert.True(teacher.WatchCone.ActiveSelf);
        var toCamera = Vector3.Normalize(h.Handler.ExamCamera.Transform.Position - teacher.Transform.Position);
        // A dot product above 0.999 allows less than 3 degrees between the teacher's forward
        // direction and the line to the camera.
        Assert.True(Vector3.Dot(teacher.Transform.Forward, toCamera) > 0.999f);

        // The first check was held at point 0, so with two points the turn goes 1, 0, 1, wrapping
        // round after the last.
        foreach (var next in new[] { 1, 0, 1 })
        {
            Assert.True(h.Game.Host.StepUntil(() => !teacher.WatchCone.ActiveSelf, 5.1));
            // One more step after the cone goes dark gives the teacher time to set the new
            // destination.
            h.Game.Host.Step();
            Assert.True(Near(teacher.WalkingPoints[next].Position, h.TeacherAgent.destination));
            Assert.True(h.Game.Host.StepUntil(() => teacher.WatchCone.ActiveSelf, 15.1));
        }
        // The player sat through every one of these checks, so none of them may count as a catch.
        Assert.Empty(h.Caught);
    }

    [Fact]
    public void Being_caught_seats_the_player_at_once_raises_the_failure_once_and_ends_the_checks_and_the_input()
    {
        using var h = new Hall(teacher: true);
        h.StandUp();
        // The watch opens 17 s after the start, so a limit of 18 s is enough to see the catch.
        Assert.True(h.Game.Host.StepUntil(() => h.Caught.Count > 0, Hall.Interval + 8));

        Assert.True(h.Seated);
        // The hidden standing figure is put back beside the seat, not left where it was caught.
        Assert.Equal(h.Stand.Position, h.Handler.Player.Transform.Position);
        Assert.False(h.Agent.Enabled);
        Assert.True(h.Handler.HasEnded);
        // Left as it was caught: facing the class, the cone shown; and no warning ever again.
        Assert.True(h.Teacher!.WatchCone.ActiveSelf);
        Assert.False(h.TeacherAgent!.Enabled);
        var warnings = 0;
        // 60 × 50 steps of 0.02 s make a full minute, several check intervals long. Each step is
        // looked at, so even a short warning would be counted.
        for (var i = 0; i < 60 * 50; i++)
        {
            h.Game.Host.Step();
            if (h.Teacher.WarningCanvas.ActiveSelf) warnings++;
        }
        Assert.Equal(0, warnings);
        Assert.Single(h.Caught);

        // Once the exam has ended, the button, the fade's callback and the walk back must each be
        // refused: no fade appears and the player stays seated.
        h.Handler.CheatButtonDown();
        h.Handler.StandUp();
        h.Handler.GoBackToDesk();
        Assert.False(h.StandFade.ActiveSelf);
        Assert.False(h.SitFade.ActiveSelf);
        Assert.True(h.Seated);
        Assert.Empty(h.Completed);
    }

    [Fact]
    public void Three_points_in_turn_then_round_again_from_the_first_and_the_fifth_copy_completes_the_grade_once()
    {
        // No teacher, so the long stay out of the seat cannot end in a catch.
        using var h = new Hall(teacher: false);
        h.StandUp();
        Assert.Equal([1], h.Lit);
        for (var point = 1; point <= 3; point++)
        {
            // Only the first trip needs a button. Each finished copy sends the player on to the
            // next point by itself.
            Assert.True(h.Game.Host.StepUntil(() => h.CopyingAt(point), 8), $"never copied at point {point}");
            // On arrival the figure is turned exactly as the point is, so the point's rotation
            // decides which way the copying player faces.
            Assert.Equal(h.Points[point - 1].Rotation, h.Handler.Player.Transform.Rotation);
            var copyStart = h.Now;
            // The threshold lies halfway between two grades: for point 2 it is 0.3, between 0.2
            // and 0.4, so it is passed only when that copy is added.
            Assert.True(h.Game.Host.StepUntil(() => h.Fill > 0.2f * (point - 1) + 0.1f, 6));
            // Both times are rounded to one decimal, as the copy starts and ends on whole steps.
            Assert.Equal(CheatHandler.CopyTime, h.Now - copyStart, 1);
        }
        // After the last point the player stays there, bent over the desk, with nothing lit.
        h.Game.Host.StepSeconds(3);
        Assert.True(h.CopyingAt(3));
        Assert.Empty(h.Lit);
        // The index has already wrapped to the first point, though nothing lights it until the
        // next press.
        Assert.Equal(0, h.Handler.currentPointIndex);
        Assert.Equal(0.6f, h.Fill, 5);

        // Pressed while standing, the button skips the fade and sends the player straight to the
        // current point.
        h.Handler.CheatButtonDown();
        Assert.False(h.StandFade.ActiveSelf);
        Assert.Equal([1], h.Lit);
        Assert.True(h.Game.Host.StepUntil(() => h.CopyingAt(1), 8));
        // The longer limit covers the rest of the copy at point 1 as well as the walk to point 2.
        Assert.True(h.Game.Host.StepUntil(() => h.CopyingAt(2), 12));
        Assert.True(h.Game.Host.StepUntil(() => h.Completed.Count > 0, 6));

        // Five copies of 0.2 each: three on the first round and two on the second.
        Assert.Equal(1f, h.Fill);
        // Completing the grade seats the player in the same step, with no walk back and no fade.
        Assert.True(h.Seated);
        Assert.True(h.Handler.HasEnded);
        h.Handler.CheatButtonDown();
        h.Handler.StandUp();
        Assert.False(h.StandFade.ActiveSelf);
        Assert.True(h.Seated);
        // Long enough for another copy to finish if one were still running, which would show as a
        // second completion.
        h.Game.Host.StepSeconds(10);
        Assert.Single(h.Completed);
        Assert.Empty(h.Caught);
    }

    /// <summary>Going back after this long at the first point: what it adds, and where the next trip leads.</summary>
    [Theory]
    [InlineData(4.9, 0f, 1)]
    [InlineData(5.1, 0.2f, 2)]
    public void Going_back_keeps_only_completed_copies_and_the_next_trip_leads_on_from_the_last_one(double atPoint, float added, int nextPoint)
    {
        using var h = new Hall(teacher: false);
        h.StandUp();
        Assert.True(h.Game.Host.StepUntil(() => h.CopyingAt(1), 8));
        // The two times lie either side of CopyTime. At 4.9 s the copy is still open and is lost;
        // at 5.1 s it has counted and the player is already bound for point 2.
        h.Game.Host.StepSeconds(atPoint);
        h.Handler.GoBackToDesk();
        Assert.Empty(h.Lit);
        // The player is still out of the seat during the walk back, and so can still be caught.
        Assert.True(h.Handler.IsStanding);

        // Walked back, the arrival at the seat brings the sit fade and then the seat.
        Assert.True(h.Game.Host.StepUntil(() => h.SitFade.ActiveSelf, 8), "the walk back never reached the seat");
        Assert.True(h.Game.Host.StepUntil(() => h.Seated, 1));
        // Waits one more full copy, so that a copy not cancelled by going back would show in the
        // grade.
        h.Game.Host.StepSeconds(CheatHandler.CopyTime);
        Assert.Equal(added, h.Fill, 5);

        h.StandUp();
        Assert.Equal([nextPoint], h.Lit);
        Assert.True(Near(h.Points[nextPoint - 1].Position, h.Agent.destination));
    }

    [Fact]
    public void Back_at_the_seat_already_the_sit_fade_comes_without_a_walk_and_releasing_the_button_changes_nothing()
    {
        using var h = new Hall(teacher: false);
        h.StandUp();
        // The lit points are joined into a string because arrays inside a tuple compare by
        // reference, and two equal states would then look different.
        object State() => (h.Handler.IsStanding, string.Join(",", h.Lit), h.Agent.destination, h.StandFade.ActiveSelf, h.SitFade.ActiveSelf, h.Fill);
        var before = State();
        h.Handler.CheatButtonUp();
        Assert.Equal(before, State());

        // 0.45 from the seat is close enough for the handler to leave out the walk. The agent's
        // destination staying elsewhere proves that none was ordered.
        h.Handler.Player.Transform.Position = h.Seat.Position + new Vector3(0.45f, 0, 0);
        h.Handler.GoBackToDesk();
        Assert.True(h.SitFade.ActiveSelf);
        Assert.False(Near(h.Seat.Position, h.Agent.destination));
        Assert.True(h.Game.Host.StepUntil(() => h.Seated, 1));
    }

    [Fact]
    public void An_arrival_counts_once_when_the_walker_comes_to_rest_there_and_never_for_one_passing_by()
    {
        using var h = new Hall(teacher: false);
        var spotObject = new SceneObject("Spot");
        spotObject.Transform.Position = new Vector3(0, 0, -3);
        var spot = (ArrivalPoint)spotObject.AddComponent(new ArrivalPoint { Walker = h.Agent });
        var arrivals = 0;
        spot.OnArrived.AddListener(() => arrivals++);
        // The spot joins a game that is already running, and its arrivals only count here, without
        // touching the handler.
        h.Game.Runtime.AddObject(spotObject);
        // The standing figure is switched on directly, so the agent can be steered without the
        // handler giving it orders.
        h.Handler.Player.SetActive(true);
        h.Game.Host.Step();

        // Through the spot on the way past it: nothing.
        h.Agent.Warp(new Vector3(-3, 0, -3));
        // The line from x -3 to x 3 runs straight through the spot at x 0, but the walker does not
        // stop there.
        h.Agent.SetDestination(new Vector3(3, 0, -3));
        Assert.True(h.Game.Host.StepUntil(() => h.Agent.remainingDistance < 0.01f, 5));
        Assert.Equal(0, arrivals);

        h.Agent.SetDestination(spotObject.Transform.Position);
        // The limit is generous: the way back is 3 units at a speed of 3.
        Assert.True(h.Game.Host.StepUntil(() => arrivals > 0, 5));
        h.Game.Host.StepSeconds(1);
        // Sent there again while resting there: still the one arrival.
        h.Agent.SetDestination(spotObject.Transform.Position);
        h.Game.Host.StepSeconds(1);
        Assert.Equal(1, arrivals);

        // Switched on under a walker resting there, it counts the walker as arrived.
        spotObject.SetActive(false);
        h.Game.Host.Step();
        spotObject.SetActive(true);
        // The arrival is noticed while stepping, not by SetActive itself, hence the steps before
        // the count is read.
        h.Game.Host.Step(2);
        Assert.Equal(2, arrivals);
    }

    [Fact]
    public void A_second_arrival_at_the_point_being_copied_starts_that_copy_again_rather_than_counting_it_twice()
    {
        using var h = new Hall(teacher: false);
        h.StandUp();
        Assert.True(h.Game.Host.StepUntil(() => h.CopyingAt(1), 8));
        h.Game.Host.StepSeconds(2);
        // Stands in for a second arrival, 2 s into the copy.
        h.Handler.Cheating();
        // This is CopyTime - 1 since the restart but CopyTime + 1 since the first start, so a
        // surviving first timer would have raised the grade by now.
        h.Game.Host.StepSeconds(CheatHandler.CopyTime - 1);
        Assert.Equal(0f, h.Fill);
        h.Game.Host.StepSeconds(1.1);
        Assert.Equal(0.2f, h.Fill);
        // One copy moves the index on by one; a double count would have skipped a point.
        Assert.Equal(1, h.Handler.currentPointIndex);
        h.Game.Host.StepSeconds(3);
        // The walk to point 2 and a copy there take longer than these 3 s, so any rise would come
        // from point 1 again.
        Assert.Equal(0.2f, h.Fill);
    }

    [Fact]
    public void A_teacher_without_a_usable_check_interval_says_so_and_patrols_without_checking()
    {
        // Opened before the hall, since the error is logged while the hall is being built.
        using var log = new LogCapture();
        using var h = new Hall(teacher: true, interval: 0f);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("CheckTimeInterval is 0"));
        h.Game.Host.StepSeconds(30);
        // Checks that the repeating call was not scheduled at all, as well as the patrol still
        // reaching its first point.
        Assert.False(h.Teacher!.IsInvoking(nameof(QuizTeacherBehavior.CheckStudents)));
        Assert.True(Near(h.Teacher.WalkingPoints[0].Position, h.TeacherAgent!.Transform.Position));
    }

    [Fact]
    public void At_the_desk_the_exam_takes_over_and_its_buttons_answer_the_keys_the_pad_and_the_mouse()
    {
        using var game = new GameHost();
        game.Host.FixedDelta = 1f / 30f;
        // The preferences are written before the level loads, so it starts with them in place.
        game.Preferences.SetInt(GameConstants.FirstTime, 1);
        game.Preferences.SetInt(GameConstants.CurrentLevel, 1);
        game.Load(GameConstants.Gameplay);
        game.Runtime.Find("Canvas/ObjectivePanel")!.SetActive(false);
        GameManager.Instance!.StartGame();
        game.Host.Step();
        var town = GameManager.Instance.Player.Transform;
        var checkpoints = LevelHandler.Instance!.Levels[1].CheckPointsParent!;
        // The player is set down on each checkpoint in order, with two steps at each for it to be
        // noticed; the last one leads into the exam.
        for (var i = 0; i < checkpoints.ChildCount; i++)
        {
            town.Position = checkpoints.GetChild(i).Position;
            game.Host.Step(2);
        }
        var exam = CheatHandler.Instance!;
        Assert.True(exam.SittingPlayer.ActiveSelf, "the desk did not seat the player");
        Assert.False(town.SceneObject.ActiveSelf);
        Assert.Same(game.Runtime.Find("Levels/Level1/ExamCamera/View")!.GetComponent<Camera>(), Camera.Main);

        // Every copy point and the seat lie where the standing figure can walk to, within their reach.
        var path = new NavMeshPath();
        foreach (var to in exam.CheatPoints.Append(exam.PlayerSitPOS))
        {
            Assert.True(NavMesh.CalculatePath(exam.PlayerStandPOS.Position, to.Position, NavMesh.AllAreas, path), $"no way to {to.SceneObject.Name}");
            // A path may stop short of its goal, so its last corner is compared with the target,
            // leaving height aside.
            var end = path.corners[^1];
            Assert.True(Vector2.Distance(new(end.X, end.Z), new(to.Position.X, to.Position.Z)) < 0.2f, $"{to.SceneObject.Name} is off the walkable floor");
        }

        var input = game.Host.Input!;
        var back = game.Runtime.Find("Levels/Level1/ExamHud/BackBtn")!;
        var cheat = game.Runtime.Find("Levels/Level1/ExamHud/CheatBtn")!;
        // Back is offered only while the player is up, so it is hidden here, shown after standing
        // and hidden again once seated.
        Assert.False(back.ActiveSelf);
        input.Tap(Key.C);
        Assert.True(game.Host.StepUntil(() => exam.IsStanding, 1), "C did not stand the player up");
        Assert.True(back.ActiveSelf);
        Assert.True(game.Host.StepUntil(() => exam.CheatPoints[0].SceneObject.ActiveSelf && exam.anim!.GetBool(PlayerParameters.Copy), 8),
            "the player never started copying at the first point");

        // The copy has only just begun, so going back now loses it and the first point stays
        // current. The check after pad X depends on that.
        input.Hold(GamepadButton.Y);
        game.Host.Step(2);
        input.Release(GamepadButton.Y);
        Assert.True(game.Host.StepUntil(() => exam.SittingPlayer.ActiveSelf, 8), "pad Y did not lead the player back to the seat");
        Assert.False(back.ActiveSelf);

        // The click goes to the middle of the button's rectangle as laid out on this screen, so it
        // also fails if the button is covered or moved away.
        input.Click(UILayout.RectOf(cheat, game.Runtime.Screen).Center);
        Assert.True(game.Host.StepUntil(() => exam.IsStanding, 1), "a click on Cheat did not stand the player up");
        input.Tap(Key.B);
        game.Host.Step(2);
        // The point goes dark at once while the player is still walking back, which leaves time to
        // press pad X and turn round.
        Assert.DoesNotContain(exam.CheatPoints, p => p.SceneObject.ActiveSelf);
        input.Hold(GamepadButton.X);
        game.Host.Step(2);
        input.Release(GamepadButton.X);
        Assert.True(exam.CheatPoints[0].SceneObject.ActiveSelf, "pad X did not send the standing player on to the copy point");

        // The cone lies flat on the floor, ahead of the teacher's feet.
        var teacher = game.Runtime.Find("Levels/Level1/Teacher")!.Transform;
        var cone = teacher.Find("WatchCone")!.SceneObject.GetComponent<SpriteRenderer>()!;
        foreach (var corner in cone.Outline)
        {
            var world = Vector3.Transform(new Vector3(corner, 0), cone.PlaneToWorld);
            // Slightly above the floor, so the cone is not hidden in it, yet no corner is higher
            // than 0.1.
            Assert.InRange(world.Y, 0.01f, 0.1f);
            Assert.True(Vector3.Dot(world - teacher.Position, teacher.Forward) > 0.2f);
        }
    }

    [Fact]
    public void The_open_watch_shows_bands_on_the_cone_and_an_eye_and_is_heard_not_only_seen_in_red()
    {
        using var game = new GameHost();
        game.Load(GameConstants.Splash);
        game.Preferences.SetInt(GameConstants.CurrentLevel, 1);
        game.Load(GameConstants.Gameplay);
        game.Runtime.Find("Canvas/ObjectivePanel")!.SetActive(false);
        GameManager.Instance!.StartGame();
        var teacher = game.Runtime.Find("Levels/Level1/Teacher")!.GetComponent<QuizTeacherBehavior>()!;
        var eye = game.Runtime.Find("Levels/Level1/ExamHud/Eye")!;
        // A function, not a list, so each call looks at the cone's children afresh.
        var bands = () => teacher.WatchCone.Transform.Children.Where(c => c.SceneObject.Name == "Band").ToList();

        // The cone is shown without the watch, as when the teacher already faces the class but
        // does not yet catch anyone.
        teacher.WatchCone.SetActive(true);
        game.Host.Step();
        Assert.Equal(3, bands().Count);
        Assert.DoesNotContain(bands(), b => b.SceneObject.ActiveSelf);
        Assert.False(eye.ActiveSelf);

        // Remembers how many sounds were played so far, so that only one started by the watch can
        // satisfy the check.
        var heard = game.Audio.History.Count;
        teacher.isChecking = true;
        game.Host.Step();
        Assert.All(bands(), b => Assert.True(b.SceneObject.ActiveSelf));
        Assert.True(eye.ActiveSelf);
        Assert.Contains(game.Audio.History.Skip(heard), p => p.Clip == SoundManager.Instance!.Watching);

        // The watch ends in the same step that hides the cone: shown again, it comes back plain.
        teacher.isChecking = false;
        teacher.WatchCone.SetActive(false);
        // This step runs with the cone hidden, so the bands must be put away even though their
        // parent is inactive.
        game.Host.Step();
        Assert.False(eye.ActiveSelf);
        teacher.WatchCone.SetActive(true);
        game.Host.Step();
        Assert.DoesNotContain(bands(), b => b.SceneObject.ActiveSelf);
    }
}
