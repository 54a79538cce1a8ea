/*
 * Drives the sling through the same inputs a player uses and checks labels, panes, balls, sounds
 * and endings as simulated time is stepped on. Most tests build a Range, point its camera with
 * Aim, make a request with K, Button, a click or the trigger, then step the host until the moment
 * of interest. A request is counted at once, but its ball and burst come half a second later, so
 * the order of request, wait and assertion matters. The aim test runs the camera control alone,
 * and the last test loads the real level to check its layout and event wiring.
 */
using System.Numerics;

namespace Schoolyard.Game.Tests;

/// <summary>
/// The sling on a range made in code: panes 10 m ahead of a camera, a wall behind them and open sky above; the
/// camera is pointed by hand and requests come from the K key, the throw button, a click or the trigger. Then the
/// real range of level 7: every pane in sight and within the aim, and its start and end wiring.
/// </summary>
public sealed class SlingTests
{
    /// <summary>
    /// From the camera at (0, 1.5, 0) this line crosses the panes' depth of 10 m at x = 6, well
    /// outside the right pane's edge at 3.1, and meets the wall, which reaches x = 15. It is
    /// therefore a sure miss that still strikes something.
    /// </summary>
    private static readonly Vector3 Wall = new(12f, 1.5f, 20f);
    /// <summary>
    /// Almost straight up: 58.5 m of rise for 2 m forward, so the ray is far above the wall's top
    /// at 4.5 m long before it gets there. It stands for a request that meets nothing.
    /// </summary>
    private static readonly Vector3 Sky = new(0f, 60f, 2f);

    /// <summary>A sling with its labels, button, thrower, shards and ball, wired as level 7 wires them.</summary>
    private sealed class Range : IDisposable
    {
        /// <summary>
        /// Builds and wires everything before the host sees it. The tag and body parameters apply
        /// to all three panes, so a test can take away one of the two things that make a pane a
        /// target.
        /// </summary>
        public Range(Action<Throwball>? configure = null, string paneTag = Throwball.TargetTag, bool paneBody = true)
        {
            // Steps of 0.01 s let the tests look on either side of the half-second release. The
            // Game property's initializer has already run by the time this body starts, so the
            // host exists here.
            Game.Host.FixedDelta = 0.01f;
            var camera = new SceneObject("Camera");
            Camera = camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 1.5f, 0f);
            var spawn = new SceneObject("BallSpawn");
            // As a child of the camera the spawn point swings round with every Aim, so a ball
            // starts just ahead of the view whichever way it points.
            spawn.Transform.SetParent(camera.Transform);
            spawn.Transform.LocalPosition = new Vector3(0.4f, -0.4f, 1f);

            Panes = [Pane("PaneLeft", -2.5f, paneTag, paneBody), Pane("PaneMiddle", 0f, paneTag, paneBody), Pane("PaneRight", 2.5f, paneTag, paneBody)];
            var wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(0f, 1.5f, 20f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 6f, 1f);

            var player = new SceneObject("Player");
            Animator = player.AddComponent<Animator>();
            Spot = new SceneObject("POS").Transform;
            Spot.Position = new Vector3(0f, 0f, -1f);
            // The spot is turned by 0.3 rad, about 17 degrees, so a thrower put back to the
            // world's zero rotation instead of the spot's would show up in Turned.
            Spot.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
            player.Transform.SetPositionAndRotation(Spot.Position, Spot.Rotation);

            var shards = new SceneObject("Shards");
            var particles = shards.AddComponent<ParticleSystem>();
            shards.SetActive(false);
            // The template ball is left out of the Build list below, so Balls finds thrown copies
            // only and is empty before the first throw.
            var ball = new SceneObject("SlingBall");
            ball.AddComponent<SphereCollider>().Radius = 0.1f;
            ball.AddComponent<Rigidbody>().Mass = 0.3f;

            var sound = new SceneObject("Sound");
            sound.AddComponent<SoundManager>().Source = sound.AddComponent<AudioSource>();
            var hud = new SceneObject("Hud");
            TextLabel Label(string name)
            {
                var o = new SceneObject(name);
                o.Transform.SetParent(hud.Transform);
                return o.AddComponent<TextLabel>();
            }
            var button = new SceneObject("ThrowBtn");
            button.Transform.SetParent(hud.Transform);

            var root = new SceneObject("Sling");
            Sling = root.AddComponent<Throwball>();
            (Sling.ball, Sling.ballInstantiatingPos, Sling.ballThrowingSpeed) = (ball, spawn.Transform, 3.2f);
            (Sling.counterText, Sling.TotalBallsText, Sling.ThrowBallBtn) = (Label("Hits"), Label("Balls"), button.AddComponent<Button>());
            (Sling.PlayerAnim, Sling.POS, Sling.glassParticles) = (Animator, Spot, particles);
            Sling.GlassSound = new AudioClip([0f, 0.4f, 0f]) { Name = "Glass" };
            Sling.ThrowBallBtn.OnClick.AddListener(Sling.hitBallButtonClicked);
            // The listeners store the time of each ending, so a test can check both how often it
            // fired and when.
            Sling.OnSuccess.AddListener(() => Successes.Add(Now));
            Sling.OnFailure.AddListener(() => Failures.Add(Now));
            // Must come before Build, so that changed counts are already set when the scene starts
            // and the labels are first written.
            configure?.Invoke(Sling);
            Game.Build([camera, .. Panes, wall, player, Spot.SceneObject, shards, sound, hud, root]);
        }

        private static SceneObject Pane(string name, float x, string tag, bool body)
        {
            var pane = new SceneObject(name) { Tag = tag };
            pane.Transform.Position = new Vector3(x, 1.5f, 10f);
            pane.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.8f, 0.05f);
            // Kinematic, so the pane has the body a target needs but does not fall while the test
            // waits.
            if (body) pane.AddComponent<Rigidbody>().IsKinematic = true;
            return pane;
        }

        public GameHost Game { get; } = new();
        public Throwball Sling { get; }
        public Camera Camera { get; }
        public Animator Animator { get; }
        public Transform Player => Animator.Transform;
        public Transform Spot { get; }
        public SceneObject[] Panes { get; }
        public List<double> Successes { get; } = [];
        public List<double> Failures { get; } = [];
        public double Now => Game.Runtime.Time.Time;
        public (string Hits, string Balls) Labels => (Sling.counterText.Text, Sling.TotalBallsText.Text);
        /// <summary>
        /// Balls marked for destruction are skipped, since they can still be in the object list
        /// when a test counts.
        /// </summary>
        public SceneObject[] Balls => Game.Runtime.Objects.Where(o => o.Name == "SlingBall" && !o.PendingDestroy).ToArray();
        /// <summary>
        /// A running total for the whole test, matched by clip, so other sounds do not count.
        /// </summary>
        public int GlassHeard => Game.Audio.History.Count(h => h.Clip == Sling.GlassSound);

        public void Aim(Vector3 at) => Camera.Transform.LookAt(at);

        /// <summary>A fresh press of K: up for a frame first, so two in a row are not one held down.</summary>
        public void K()
        {
            Game.Host.Step();
            Game.Host.Input!.Tap(Key.K);
            Game.Host.Step();
        }

        /// <summary>
        /// Presses the button directly, without mouse or trigger, so the button's own handling can
        /// be told apart from the input that leads to it.
        /// </summary>
        public void Button()
        {
            Sling.ThrowBallBtn.Press();
            Game.Host.Step();
        }

        /// <summary>Until everything the last throw started is over (its release, a burst and its end).</summary>
        public void Settle() => Game.Host.StepSeconds(0.8);

        /// <summary>The thrower's turn from the throwing spot about the vertical, in degrees, -180..180.</summary>
        public float Turned()
        {
            // Yaw is taken from where the rotated forward axis points on the ground. The remainder
            // wraps the difference: 170 less -170 gives 340, which becomes -20. A half turn may
            // come out as 180 or -180, which is why callers take the absolute value, and rounding
            // to two places allows exact comparison.
            static float Yaw(Quaternion q) => MathF.Atan2(Vector3.Transform(Vector3.UnitZ, q).X, Vector3.Transform(Vector3.UnitZ, q).Z) * MathUtil.Rad2Deg;
            return MathF.Round(MathF.IEEERemainder(Yaw(Player.Rotation) - Yaw(Spot.Rotation), 360f), 2);
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The null row leaves the sling's own counts alone and so pins its defaults of 3 hits and 7
    /// balls; the other row shows that both labels follow the fields.
    /// </summary>
    [Theory]
    [InlineData(null, null, "0 / 3", "0 / 7")]
    [InlineData(5, 12, "0 / 5", "0 / 12")]
    public void The_counts_start_at_none_against_the_hits_needed_and_the_balls(int? targets, int? balls, string hits, string thrown)
    {
        using var r = new Range(s =>
        {
            if (targets is { } t) s.targetCount = t;
            if (balls is { } b) s.totalBallsCount = b;
        });
        Assert.Equal((hits, thrown), r.Labels);
    }

    [Fact]
    public void Three_hits_in_three_throws_burst_their_panes_and_win_half_a_second_after_the_third_request_once()
    {
        using var r = new Range();
        for (var i = 0; i < 3; i++)
        {
            var pane = r.Panes[i];
            r.Aim(pane.Transform.Position);
            r.K();
            // Taken after the step that handled the key, so the waits below are measured from the
            // request itself.
            var asked = r.Now;
            Assert.Equal(($"{i + 1} / 3", $"{i + 1} / 7"), r.Labels);
            Assert.False(r.Sling.ThrowBallBtn.Interactable);
            Assert.True(r.Animator.GetBool(Throwball.ThrowingParameter));
            // The request alone makes no ball: the count equals the earlier throws, whose balls
            // are still within their four seconds.
            Assert.Equal(i, r.Balls.Length);

            // 0.485 falls between two steps, so the wait ends at about 0.49, the last step before
            // the release is due. The small allowance in the next wait keeps summed rounding from
            // costing a whole extra step.
            r.Game.Host.StepUntil(() => r.Now - asked >= 0.485);
            Assert.True(pane.IsAlive(), $"pane {i + 1} burst early");
            Assert.Empty(r.Successes);
            r.Game.Host.StepUntil(() => r.Now - asked >= 0.5 - 1e-6);
            Assert.False(pane.IsAlive(), $"pane {i + 1} did not burst");
            var shards = r.Sling.glassParticles;
            Assert.True(shards.SceneObject.ActiveSelf);
            Assert.Equal(new Vector3(pane.Transform.Position.X, 1.5f, 10f), shards.Transform.Position);
            // A fresh burst at this pane: none of the last pane's shards, held while switched off, fly on.
            Assert.Equal(shards.BurstCount, shards.ParticleCount);
            foreach (var p in shards.Particles) Assert.True(Vector3.Distance(p.Position, shards.Transform.Position) < 0.5f, "a shard away from the pane");
            Assert.Equal(i + 1, r.GlassHeard);
            // The new ball leaves from the spawn point along the view.
            var ball = Assert.Single(r.Balls, b => Vector3.Distance(b.Transform.Position, r.Sling.ballInstantiatingPos.Position) < 0.3f);
            // A few steps let the throw show in the body's velocity. The dot product measures only
            // the speed along the view, so a fast ball going sideways would fail.
            r.Game.Host.Step(6);
            Assert.True(Vector3.Dot(ball.GetComponent<Rigidbody>()!.Velocity, r.Camera.Transform.Forward) > 15f, "the ball was not thrown at the pane");
            // The first two throws must wind down fully before the next request, or it would be
            // dropped. The third skips this so that the win is seen at the release, before the
            // burst has ended.
            if (i < 2)
            {
                Assert.Empty(r.Successes);
                r.Settle();
                Assert.False(shards.SceneObject.ActiveSelf, "the shards stayed on");
                Assert.True(r.Sling.ThrowBallBtn.Interactable);
                continue;
            }
            Assert.Single(r.Successes);
            Assert.Equal(asked + 0.5, r.Successes[0], 2);
        }

        // Over: the keys throw nothing more, and the balls go after their four seconds.
        r.Settle();
        // The wall would count as a ball used if throws were still taken, so the unchanged 3 / 7
        // proves the round is closed.
        r.Aim(Wall);
        r.K();
        Assert.Equal(("3 / 3", "3 / 7"), r.Labels);
        Assert.Single(r.Successes);
        Assert.Empty(r.Failures);
        r.Game.Host.StepSeconds(4);
        Assert.Empty(r.Balls);
    }

    [Fact]
    public void Seven_throws_with_two_hits_leave_the_eighth_request_that_meets_something_failing_without_a_ball()
    {
        using var r = new Range();
        for (var i = 0; i < 7; i++)
        {
            // Two panes and then five wall shots: one hit short of the win with every ball spent,
            // and the round still open.
            r.Aim(i < 2 ? r.Panes[i].Transform.Position : Wall);
            r.K();
            r.Settle();
        }
        Assert.Equal(("2 / 3", "7 / 7"), r.Labels);
        // Kept so that a later comparison by reference can show the failing request made no new
        // ball, even if this one has since been destroyed.
        var lastBall = r.Sling.ballClone;

        // Into the sky it meets nothing: no ball asked for, so no ending either.
        r.Aim(Sky);
        r.K();
        Assert.Empty(r.Failures);
        r.Aim(Wall);
        r.K();
        Assert.Single(r.Failures);
        Assert.Equal(("2 / 3", "7 / 7"), r.Labels);
        r.Settle();
        Assert.Same(lastBall, r.Sling.ballClone);

        // Ended: a ninth request is not a second failure, nor a ball.
        r.K();
        // Pressed as well as keyed because the button would turn the thrower; the zero turn below
        // shows that an ended round ignores that too.
        r.Sling.ThrowBallBtn.Press();
        r.Game.Host.Step();
        Assert.Single(r.Failures);
        Assert.Equal(0f, r.Turned());
        Assert.Empty(r.Successes);
    }

    /// <summary>
    /// Each of the last two rows lacks one condition, the body or the tag. The ray still meets the
    /// pane, so a ball is used, but the pane stays whole and no glass is heard.
    /// </summary>
    [Theory]
    [InlineData(Throwball.TargetTag, true, true)]
    [InlineData(Throwball.TargetTag, false, false)]
    [InlineData("Untagged", true, false)]
    public void Only_a_tagged_pane_with_a_rigid_body_is_a_hit_and_a_miss_still_uses_a_ball(string tag, bool body, bool hit)
    {
        using var r = new Range(paneTag: tag, paneBody: body);
        var pane = r.Panes[1];
        r.Aim(pane.Transform.Position);
        r.K();
        r.Settle();
        Assert.Equal((hit ? "1 / 3" : "0 / 3", "1 / 7"), r.Labels);
        Assert.Equal(!hit, pane.IsAlive());
        Assert.Single(r.Balls);
        Assert.Equal(hit ? 1 : 0, r.GlassHeard);
    }

    [Fact]
    public void The_K_key_throws_straight_on_and_the_button_turns_the_thrower_a_quarter_until_the_ball_goes()
    {
        using var r = new Range();
        r.Aim(Wall);
        r.K();
        Assert.Equal(0f, r.Turned());
        Assert.True(r.Animator.GetBool(PlayerParameters.Throw), "the figure does not take its throwing pose");
        r.Settle();
        Assert.Equal(0f, r.Turned());

        // The second throw differs from the first only in how it was asked for, so the quarter
        // turn must come from the button. Its direction is left open by the absolute value.
        r.Button();
        Assert.Equal(90f, MathF.Abs(r.Turned()));
        Assert.Equal("2 / 7", r.Labels.Balls);
        r.Settle();
        Assert.Equal(0f, r.Turned());
        Assert.Equal(r.Spot.Position, r.Player.Position);
        Assert.False(r.Animator.GetBool(Throwball.ThrowingParameter));
    }

    /// <summary>
    /// Each press turns the thrower by 90 degrees before it is known whether anything is met, and
    /// only a throw undoes it: 90 + 90 = 180 with no ball counted. The later throw uses K, which
    /// adds no turn, so the final zero comes from the throw's own reset.
    /// </summary>
    [Fact]
    public void Two_presses_that_meet_nothing_leave_the_thrower_turned_half_round_until_a_throw_puts_them_back()
    {
        using var r = new Range();
        r.Aim(Sky);
        r.Button();
        r.Button();
        Assert.Equal(180f, MathF.Abs(r.Turned()));
        Assert.Equal(("0 / 3", "0 / 7"), r.Labels);
        Assert.True(r.Sling.ThrowBallBtn.Interactable);
        r.Settle();
        Assert.Empty(r.Balls);

        r.Aim(Wall);
        r.K();
        r.Settle();
        Assert.Equal(0f, r.Turned());
    }

    [Fact]
    public void A_request_while_a_throw_is_under_way_is_dropped_so_the_pane_struck_is_the_one_that_bursts()
    {
        using var r = new Range();
        r.Aim(r.Panes[0].Transform.Position);
        r.K();
        // 0.2 s is well inside the half second before release, and the few steps taken by the next
        // requests keep it so.
        r.Game.Host.StepSeconds(0.2);
        // Now at the wall: taken, the wall's ray would have replaced the pane's before it burst.
        r.Aim(Wall);
        r.K();
        r.Sling.ThrowBallBtn.Press();
        r.Game.Host.Step();
        Assert.Equal(0f, r.Turned());
        Assert.Equal(("1 / 3", "1 / 7"), r.Labels);
        r.Settle();
        Assert.False(r.Panes[0].IsAlive());
        Assert.True(r.Game.Runtime.Find("Wall").IsAlive());
        Assert.Single(r.Balls);

        // A request just after the ball went, while that burst still shows, is a throw of its own; the burst's
        // end must not light the button or drop the arm while it is under way.
        r.Aim(r.Panes[2].Transform.Position);
        r.K();
        // At 0.55 s the ball went 0.05 s ago, so the next request is accepted. After the 0.2 s
        // wait further down, that new throw is still short of its own release, and the button must
        // be grey and the arm up.
        r.Game.Host.StepSeconds(0.55);
        r.Aim(Wall);
        r.K();
        r.Game.Host.StepSeconds(0.2);
        Assert.False(r.Sling.ThrowBallBtn.Interactable);
        Assert.True(r.Animator.GetBool(Throwball.ThrowingParameter));
        r.Settle();
        Assert.Equal(("2 / 3", "3 / 7"), r.Labels);
        Assert.True(r.Sling.ThrowBallBtn.Interactable);
    }

    [Fact]
    public void Paused_the_range_takes_no_throw_and_resumed_it_does()
    {
        using var r = new Range();
        r.Aim(r.Panes[1].Transform.Position);
        GameTime.TimeScale = 0f;
        r.K();
        r.Game.Host.Input!.Click(new Vector2(300, 300));
        r.Game.Host.Step(2);
        Assert.Equal(("0 / 3", "0 / 7"), r.Labels);
        Assert.Equal(0f, r.Turned());
        GameTime.TimeScale = 1f;
        // The count goes to 1 and not higher, so the key and click made while paused were dropped
        // and not saved up for the resume.
        r.K();
        Assert.Equal(("1 / 3", "1 / 7"), r.Labels);
    }

    [Fact]
    public void A_click_on_the_range_or_a_pull_of_the_right_trigger_presses_the_throw_button_once_and_not_while_it_is_greyed()
    {
        using var r = new Range();
        var input = r.Game.Host.Input!;
        r.Aim(Wall);
        // The quarter turn below shows that the click went through the throw button, since the K
        // route leaves the thrower straight.
        input.Click(new Vector2(640, 360));
        r.Game.Host.Step(2);
        Assert.Equal(90f, MathF.Abs(r.Turned()));
        Assert.Equal("1 / 7", r.Labels.Balls);
        // Only a few steps into the first throw, so the button is still grey and the count must
        // stay at 1.
        input.Click(new Vector2(640, 360));
        r.Game.Host.Step(2);
        Assert.Equal("1 / 7", r.Labels.Balls);
        r.Settle();

        // Held down, the trigger throws once; let go a little and pulled again, once more.
        input.SetAxis(GamepadAxis.RightTrigger, 1f);
        r.Game.Host.Step();
        // The trigger stays at 1 through the whole throw and past the point where the button is
        // lit again, which is when a held trigger could wrongly repeat.
        r.Settle();
        Assert.Equal("2 / 7", r.Labels.Balls);
        input.SetAxis(GamepadAxis.RightTrigger, 0.5f);
        r.Game.Host.Step();
        input.SetAxis(GamepadAxis.RightTrigger, 0.2f);
        r.Game.Host.Step();
        input.SetAxis(GamepadAxis.RightTrigger, 0.9f);
        r.Game.Host.Step();
        Assert.Equal("3 / 7", r.Labels.Balls);
        Assert.Equal(90f, MathF.Abs(r.Turned()));
    }

    [Fact]
    public void The_aim_turns_with_the_arrows_the_mouse_and_the_stick_within_its_limits_and_holds_still_when_paused()
    {
        using var game = new GameHost();
        game.Host.FixedDelta = 0.01f;
        var spot = new SceneObject("Spot");
        spot.Transform.SetPositionAndRotation(new Vector3(5f, 0f, 5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var crosshair = new SceneObject("Crosshair");
        crosshair.SetActive(false);
        var view = new SceneObject("AimCamera");
        view.AddComponent<Camera>();
        var aim = view.AddComponent<SlingAim>();
        (aim.Spot, aim.Crosshair) = (spot.Transform, crosshair);
        // Switched off before Build, so that switching it on later is the moment the aim takes its
        // place and shows the crosshair.
        view.SetActive(false);
        game.Build(spot, crosshair, view);
        var input = game.Host.Input!;
        // Gives the mouse a known position before the aim is on, so the later move counts as
        // exactly 50 left and 200 down.
        input.MoveMouse(new Vector2(100, 100));
        game.Host.Step();

        view.SetActive(true);
        Assert.True(crosshair.ActiveSelf);
        // Facing the spot's way, over its right shoulder (the spot faces -z, so its right is -x).
        var shoulder = new Vector3(5f - aim.ShoulderOffset.X, aim.ShoulderOffset.Y, 5f - aim.ShoulderOffset.Z);
        Assert.True(Vector3.Distance(shoulder, view.Transform.Position) < 1e-4f, $"the camera is at {view.Transform.Position}");

        input.Hold(Key.Right);
        game.Host.StepSeconds(0.4);
        input.Release(Key.Right);
        Assert.Equal(0.4f * aim.KeyTurnSpeed, aim.Yaw, 0);
        input.MoveMouse(new Vector2(50, 300));
        game.Host.Step();
        // The keys give about 18 degrees and the mouse 0.1 degree per pixel: 18 - 5 = 13 of yaw,
        // and 3 + 20 = 23 of pitch from a starting pitch of 3. Comparing to whole degrees leaves
        // room for a step more or less of key time.
        Assert.Equal(0.4f * aim.KeyTurnSpeed - 5f, aim.Yaw, 0);
        Assert.Equal(3f + 20f, aim.Pitch, 0);
        // The centre ray runs where the aim says: 13 degrees right of the spot's facing, 23 below level.
        var forward = view.Transform.Forward;
        Assert.Equal(MathF.Sin(-23f * MathUtil.Deg2Rad), forward.Y, 2);
        // The spot faces 180, so the view's heading is 193; Atan2 reports that as -167, and adding
        // 360 brings it back.
        Assert.Equal(180f + 13f, MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg + 360f, 0);

        input.SetAxis(GamepadAxis.RightX, -1f);
        input.SetAxis(GamepadAxis.RightY, 1f);
        // Long enough at full stick to run into both limits, where the values must equal them
        // exactly.
        game.Host.StepSeconds(3);
        Assert.Equal((aim.MinYaw, aim.MinPitch), (aim.Yaw, aim.Pitch));

        GameTime.TimeScale = 0f;
        input.SetAxis(GamepadAxis.RightX, 1f);
        // Both this move and the stick would pull the aim away from its minimum limits, so
        // unchanged values show that each is ignored in frozen time.
        input.MoveMouse(new Vector2(900, 500));
        game.Host.Step(10);
        Assert.Equal((aim.MinYaw, aim.MinPitch), (aim.Yaw, aim.Pitch));
        GameTime.TimeScale = 1f;

        view.SetActive(false);
        Assert.False(crosshair.ActiveSelf);
    }

    [Fact]
    public void The_glass_breaker_range_shows_every_pane_from_the_throwing_spot_within_the_aim_and_hands_the_view_back_at_the_end()
    {
        using var game = new GameHost();
        game.Preferences.SetInt(GameConstants.FirstTime, 1);
        // Levels are stored from zero, so 6 is level 7. The preferences must be set before Load
        // for the scene to open on it.
        game.Preferences.SetInt(GameConstants.CurrentLevel, 6);
        game.Load(GameConstants.Gameplay);
        GameManager.Instance!.StartGame();
        game.Host.Step();
        // Remembered before the range takes over the view, to check at the end that this same
        // camera is given back.
        var follow = Camera.Main;
        var level = game.Runtime.Find("Levels/Level6")!;
        var last = game.Runtime.Find("Levels/Level6/Checkpoints/Checkpoint3")!;
        last.SetActive(true);
        // Fires the checkpoint's event directly in place of walking there, which runs the level's
        // own wiring for the start of the range.
        last.GetComponent<TriggerHandle>()!.OnEnter.Invoke();
        game.Host.Step();

        var sling = level.GetComponentInChildren<Throwball>()!;
        var aim = level.GetComponentInChildren<SlingAim>()!;
        Assert.Same(aim.GetComponent<Camera>(), Camera.Main);
        Assert.True(aim.Crosshair!.ActiveInHierarchy);
        var player = GameManager.Instance.Player;
        Assert.False(player.GetComponent<PlayerController>()!.Enabled);
        Assert.True(Vector3.Distance(sling.POS.Position, player.Transform.Position) < 0.05f, "the player is not at the throwing spot");
        Assert.Equal(("0 / 3", "0 / 7"), (sling.counterText.Text, sling.TotalBallsText.Text));

        var panes = game.Runtime.Objects.Where(o => o.CompareTag(Throwball.TargetTag) && o.ActiveInHierarchy).ToList();
        Assert.True(panes.Count >= 5, $"{panes.Count} panes on the range");
        foreach (var pane in panes)
        {
            Assert.True(Throwball.IsTarget(pane.GetComponent<Collider>()!), $"{pane.Name} cannot be hit");
            // Turned towards the pane (the camera moves a little as it turns, so twice over).
            for (var i = 0; i < 3; i++)
            {
                var to = pane.Transform.Position - aim.Transform.Position;
                var facing = MathF.Atan2(aim.Spot.Forward.X, aim.Spot.Forward.Z);
                // Yaw is relative to the spot's facing and wrapped to half a turn either way
                // before the limits are checked. Pitch is positive downwards: a pane 1 m lower at
                // 10 m distance gives about 5.7.
                aim.Yaw = MathF.IEEERemainder(MathF.Atan2(to.X, to.Z) - facing, MathF.Tau) * MathUtil.Rad2Deg;
                aim.Pitch = -MathF.Asin(to.Y / to.Length()) * MathUtil.Rad2Deg;
                Assert.InRange(aim.Yaw, aim.MinYaw, aim.MaxYaw);
                Assert.InRange(aim.Pitch, aim.MinPitch, aim.MaxPitch);
                aim.Place();
            }
            // The first thing the centre ray meets must be the pane itself, so one hidden behind
            // scenery or another pane fails here, as does one beyond the sling's range.
            Assert.True(Physics.Raycast(aim.Transform.Position, aim.Transform.Forward, sling.range, out var hit), $"nothing in sight at {pane.Name}");
            Assert.Same(pane, hit.Collider.SceneObject);
        }

        // Invoked by hand, so this checks what the level attached to the win without depending on
        // three good throws.
        sling.OnSuccess.Invoke();
        game.Host.Step();
        Assert.Same(follow, Camera.Main);
        Assert.False(aim.Crosshair.ActiveInHierarchy);
        Assert.True(GameManager.Instance.Ended);
        Assert.True(UIHandler.Instance!.LevelComplete.ActiveSelf);
    }
}
