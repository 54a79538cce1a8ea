/*
 * Checks the follow camera's place, zoom, limits and turning, by mouse, stick and its own swing
 * behind a walker. Each test builds a PlayerWorld with a starting yaw, feeds scripted input step
 * by step and reads the camera's transform or its yaw, pitch and distance. Yaw 0 looks along +Z,
 * so the camera then stands on the -Z side of the player. CameraHandling.Current and
 * GameTime.TimeScale are static and outlive a world, so the tests that change them set them back.
 */
using System.Numerics;

namespace Schoolyard.Game.Tests.Player;

public sealed class ThirdPersonCameraTests
{
    [Fact]
    public void It_sits_behind_and_above_the_player_looking_at_it()
    {
        using var w = new PlayerWorld(0f);
        var eye = w.Camera.Transform.Position;
        Assert.True(eye.Z < -3f && eye.Y > 2f, $"camera at {eye}");
        // The camera aims at a point TargetHeight above the player's feet, not at the feet
        // themselves.
        var toHead = Vector3.Normalize(w.Position + new Vector3(0, w.Follow.TargetHeight, 0) - eye);
        Assert.True(Vector3.Dot(w.Camera.Transform.Forward, toHead) > 0.999f);
    }

    [Fact]
    public void Orbiting_round_behind_a_wall_pulls_the_camera_in_front_of_it()
    {
        // The camera starts to the player's side and is dragged round to behind it, where a wall stands 2 m back.
        using var w = new PlayerWorld(90f, (new Vector3(0, 2, -2.5f), new Vector3(16, 4, 0.5f)));
        var wall = w.Boxes[0];
        // The pointer is placed before the button goes down, so the drag is measured from a known
        // spot.
        w.Input.MoveMouse(new Vector2(600, 300));
        w.Input.Hold(MouseButton.Right);
        w.Host.Step();
        // Thirty moves of 10 pixels make 300 to the left, which bring the yaw from 90 to 0, or 0.3
        // degrees a pixel.
        for (var i = 1; i <= 30; i++)
        {
            w.Input.MoveMouse(new Vector2(600 - i * 10, 300));
            w.Host.Step();
            var eye = w.Camera.Transform.Position;
            Assert.False(wall.Contains(eye), $"frame {i}: the camera is inside the wall at {eye}");
            var pivot = w.Position + new Vector3(0, w.Follow.TargetHeight, 0);
            // The ray runs from the player's head to the eye and must meet nothing; the player's
            // own collider is skipped because the ray starts at the player.
            Assert.False(Physics.Raycast(pivot, eye - pivot, Vector3.Distance(pivot, eye), out _,
                skip: c => c.SceneObject == w.Player.SceneObject), $"frame {i}: the wall hides the player from {eye}");
        }
        Assert.Equal(0f, w.Follow.Yaw, 1);
        // The wall's near face is at z = -2.25: the eye must be in front of it, yet pulled in no
        // nearer than 1.5 m.
        Assert.True(w.Camera.Transform.Position.Z > -2.25f && w.Camera.Transform.Position.Z < -1.5f);
    }

    [Fact]
    public void The_wheel_zooms_within_limits_and_pitch_stays_clamped()
    {
        using var w = new PlayerWorld(0f);
        // Thirty notches are more than the range holds, so exact equality shows the distance
        // stopping at its limit.
        for (var i = 0; i < 30; i++) { w.Input.Scroll(1f); w.Host.Step(); }
        Assert.Equal(w.Follow.MinDistance, w.Follow.Distance);
        for (var i = 0; i < 30; i++) { w.Input.Scroll(-1f); w.Host.Step(); }
        Assert.Equal(w.Follow.MaxDistance, w.Follow.Distance);

        w.Input.SetAxis(GamepadAxis.RightY, -1f);
        // Full stick turns 15 degrees in 0.1 s, as the handling test below expects, so three
        // seconds would go far past the limit without the clamp.
        w.Host.StepSeconds(3);
        Assert.Equal(w.Follow.MaxPitch, w.Follow.Pitch);
    }

    [Fact]
    public void The_right_stick_turns_the_camera_and_so_the_way_keys_walk()
    {
        using var w = new PlayerWorld(0f);
        w.Input.SetAxis(GamepadAxis.RightX, 1f);
        w.Host.StepUntil(() => w.Follow.Yaw >= 90f, 2);
        w.Input.SetAxis(GamepadAxis.RightX, 0f);
        // The stick stops on the first step at or past 90, so the yaw is set exactly; a leftover
        // degree or two would show as drift along Z.
        w.Follow.Yaw = 90f;
        w.Host.Step();

        var start = w.Position;
        w.Input.Hold(Key.W);
        w.Host.StepSeconds(0.5);
        var moved = w.Position - start;
        Assert.True(moved.X > 1f && MathF.Abs(moved.Z) < 0.1f, $"moved {moved}");
    }

    [Fact]
    public void While_paused_the_camera_holds_still()
    {
        using var w = new PlayerWorld(0f);
        w.Host.Step(30);
        var eye = w.Camera.Transform.Position;
        // The host is still stepped and the input still arrives; only game time stands still, and
        // the eye must not move at all.
        GameTime.TimeScale = 0f;
        w.Input.Hold(MouseButton.Right);
        for (var i = 0; i < 10; i++) { w.Input.MoveMouse(new Vector2(100 + 20 * i, 100)); w.Input.Scroll(1f); w.Host.Step(); }
        Assert.Equal(eye, w.Camera.Transform.Position);
        GameTime.TimeScale = 1f;
    }

    [Fact]
    public void A_player_placed_far_away_gets_the_view_cut_to_behind_it_facing_its_new_way()
    {
        using var w = new PlayerWorld(0f);
        w.Host.Step(10);
        // A level's start: the player set down 20 m off, facing the way the camera looked from.
        w.Player.Transform.SetPositionAndRotation(new Vector3(20, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        w.Host.Step();
        // Half a turn may be held as 180 or -180, so the sign is dropped.
        Assert.Equal(180f, MathF.Abs(w.Follow.Yaw), 1);
        var eye = w.Camera.Transform.Position;
        Assert.True(eye.Z > 3f && MathF.Abs(eye.X - 20f) < 0.5f, $"the camera is not behind the placed player but at {eye}");

        // A walk, however brisk, keeps the orbit the player chose.
        w.Follow.Yaw = 150f;
        // A move of 0.2 m in one step must not count as being placed anew, as the 20 m jump above
        // did.
        w.Player.Transform.Position += new Vector3(0.2f, 0, 0);
        w.Host.Step();
        Assert.Equal(150f, w.Follow.Yaw, 1);
    }

    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, 0f)]
    public void A_player_walking_round_a_bend_gets_the_view_swung_behind_unless_it_was_turned_by_hand_lately(bool turnedByHand, float yawAfter)
    {
        using var w = new PlayerWorld(0f);
        w.Host.StepSeconds(2.5);
        // The stick steers round a quarter bend to the right, from +z to +x, over three seconds, then straight on;
        // a nudge of the right stick every second keeps the view where the player left it.
        for (var t = 0; t < 300; t++)
        {
            // Half a degree a step reaches 90 at step 180; the other 120 steps go straight on,
            // giving the view time to come round.
            var angle = MathF.Min(90f, t * 0.5f) * MathF.PI / 180f;
            w.Input.SetAxis(GamepadAxis.RightX, turnedByHand && t % 60 == 0 ? 0.01f : 0f);
            // The stick is read relative to the camera, so the wanted world direction is converted
            // afresh each step; otherwise the walk would bend with the swinging view.
            var push = CourseWalker.CameraRelative(new Vector2(MathF.Sin(angle), MathF.Cos(angle)), w.Camera);
            w.Input.SetAxis(GamepadAxis.LeftX, push.X);
            w.Input.SetAxis(GamepadAxis.LeftY, push.Y);
            w.Host.Step();
        }
        Assert.Equal(yawAfter, w.Follow.Yaw, 5f);
    }

    [Theory]
    [InlineData(1f, false, 15f, 15f)]
    [InlineData(1f, true, -15f, 15f)]
    [InlineData(2f, false, 30f, 30f)]
    [InlineData(0.5f, true, -7.5f, 7.5f)]
    public void The_players_handling_scales_the_stick_and_can_swap_up_and_down(float sensitivity, bool invertY, float pitchBy, float yawBy)
    {
        using var w = new PlayerWorld(0f);
        CameraHandling.Current = new CameraHandling(sensitivity, invertY);
        try
        {
            // The pitch does not start at zero, so the turn is measured from the values before the
            // stick is pushed.
            var (pitch, yaw) = (w.Follow.Pitch, w.Follow.Yaw);
            w.Input.SetAxis(GamepadAxis.RightY, -1f);
            w.Input.SetAxis(GamepadAxis.RightX, 1f);
            w.Host.StepSeconds(0.1);
            // At sensitivity 1 a full stick gives 15 degrees in 0.1 s and at 2 it gives 30;
            // inverting flips the sign of the pitch alone. Precision 0 compares whole degrees.
            Assert.Equal(pitch + pitchBy, w.Follow.Pitch, 0);
            Assert.Equal(yaw + yawBy, w.Follow.Yaw, 0);
        }
        finally { CameraHandling.Current = new CameraHandling(); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_reduced_motion_the_view_still_swings_behind_a_walking_player_but_at_most_a_third_as_fast(bool calm)
    {
        using var w = new PlayerWorld(0f);
        CameraHandling.Current = new CameraHandling(ReduceMotion: calm);
        try
        {
            w.Input.Hold(Key.W);
            // Forward and right together walk at a slant to the view. As the view swings behind,
            // the slant turns with it, so there is something to swing towards throughout the run.
            w.Input.Hold(Key.D);
            var fastest = 0f;
            var last = w.Follow.Yaw;
            for (var frame = 0; frame < 300; frame++)
            {
                w.Host.Step();
                // The remainder brings the difference into -180 to 180, so a step from 359 to 1
                // counts as 2 degrees and not 358. Dividing by the step's length gives degrees a
                // second.
                fastest = MathF.Max(fastest, MathF.Abs(MathF.IEEERemainder(w.Follow.Yaw - last, 360f)) / w.Host.FixedDelta);
                last = w.Follow.Yaw;
            }
            Assert.True(fastest > 5f, $"the view never swung ({fastest:F1} degrees a second at most)");
            Assert.True(fastest <= (calm ? w.Follow.SwingSpeed / 3f : w.Follow.SwingSpeed) + 0.01f, $"{fastest:F1} degrees a second");
            // Without this lower bound the test would also pass if the view were as slow with
            // reduced motion off as with it on.
            if (!calm) Assert.True(fastest > w.Follow.SwingSpeed / 3f + 1f, $"{fastest:F1} degrees a second");
        }
        finally { CameraHandling.Current = new CameraHandling(); }
    }
}
