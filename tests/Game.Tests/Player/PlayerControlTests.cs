/*
 * Checks how keys, stick and clicks move the player. Each test builds a PlayerWorld with the
 * player at the origin, scripts the input, steps the host and reads the resulting position,
 * navigation path or animator speed. Because the start is the origin, the position is also the
 * distance and direction moved. Held keys and axes stay down until a test releases them.
 */
using System.Numerics;

namespace Schoolyard.Game.Tests.Player;

public sealed class PlayerControlTests
{
    // The keys walk relative to where the camera looks: yaw 0 looks along +Z, yaw 90 along +X.
    [Theory]
    [InlineData(0f, Key.W, 0f, 1f)]
    [InlineData(0f, Key.D, 1f, 0f)]
    [InlineData(90f, Key.W, 1f, 0f)]
    [InlineData(90f, Key.Up, 1f, 0f)]
    [InlineData(90f, Key.S, -1f, 0f)]
    [InlineData(180f, Key.A, 1f, 0f)]
    [InlineData(180f, Key.Left, 1f, 0f)]
    [InlineData(-90f, Key.Right, 0f, 1f)]
    public void Keys_walk_relative_to_the_cameras_yaw_and_the_player_faces_the_way(float yaw, Key key, float x, float z)
    {
        using var w = new PlayerWorld(yaw);
        w.Input.Hold(key);
        w.Host.StepSeconds(1);

        var moved = w.Position;
        var expected = new Vector3(x, 0, z);
        // A dot product above 0.99 allows about 8 degrees off the expected way.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), expected) > 0.99f, $"moved {moved}");
        // After one second the distance should equal the speed; the range allows a tenth less for
        // getting under way and hardly anything over.
        Assert.InRange(moved.Length(), 0.9f * w.Player.MoveSpeed, 1.01f * w.Player.MoveSpeed);
        Assert.True(Vector3.Dot(w.Player.Transform.Forward, expected) > 0.99f);
        Assert.True(w.Player.GetComponent<Animator>()!.GetFloat("Speed") > 0.9f * w.Player.MoveSpeed);

        w.Input.Release(key);
        w.Host.Step(2);
        Assert.Equal(0f, w.Player.GetComponent<Animator>()!.GetFloat("Speed"));
    }

    [Fact]
    public void The_left_stick_walks_like_the_keys()
    {
        using var w = new PlayerWorld(90f);
        w.Input.SetAxis(GamepadAxis.LeftY, 1f);
        w.Host.StepSeconds(1);
        Assert.True(w.Position.X > 0.9f * w.Player.MoveSpeed && MathF.Abs(w.Position.Z) < 0.05f, $"at {w.Position}");
    }

    [Fact]
    public void Walking_into_a_wall_stops_at_it_and_slides_along_it_but_never_enters()
    {
        // The wall's near face is at z = 2.5 and its ends are at x = -3 and 3. Passing 1.9 while
        // keeping 0.3 clear means standing between z = 1.9 and 2.2.
        using var w = new PlayerWorld(0f, (new Vector3(0, 1, 3), new Vector3(6, 2, 1)));
        // The keys' directions must stay put for this one: the view does not swing behind the walker.
        w.Follow.SwingAfter = 0f;
        w.Input.Hold(Key.W);
        var least = w.StepWatching(2);
        Assert.True(w.Position.Z > 1.9f, $"it walked up to the wall: {w.Position}");
        Assert.True(least >= 0.3f, $"it came within {least} m of the wall");

        // W is still held, so the walk is diagonal and keeps pressing into the wall while it
        // slides. Past x = 3 the player has reached the wall's end.
        w.Input.Hold(Key.D);
        least = MathF.Min(least, w.StepWatching(2));
        Assert.True(w.Position.X > 3f, $"it slid along the wall: {w.Position}");
        Assert.True(least >= 0.3f, $"it came within {least} m of the wall");
    }

    [Fact]
    public void A_click_on_the_ground_walks_there_around_what_is_in_the_way()
    {
        // A low bench the camera sees over, straight between the player and the target.
        using var w = new PlayerWorld(0f, (new Vector3(0, 0.25f, 3), new Vector3(4, 0.5f, 1)));
        // The bench covers x from -2 to 2 and z from 2.5 to 3.5. The straight way to the target is
        // about 6.02 m, so a path longer than 6.52 m must go round.
        var target = new Vector3(0.5f, 0, 6);
        var pixel = w.Camera.WorldToScreenPoint(target, w.Host.Runtime.Screen)!.Value;

        w.Input.Click(pixel);
        w.Host.Step();
        var agent = w.Player.GetComponent<NavMeshAgent>()!;
        Assert.True(agent.hasPath);
        Assert.True(agent.remainingDistance > Vector3.Distance(Vector3.Zero, target) + 0.5f, "the path bends round the bench");

        var least = w.StepWatching(6);
        Assert.True(Vector2.Distance(new Vector2(w.Position.X, w.Position.Z), new Vector2(target.X, target.Z)) < 0.1f, $"ended at {w.Position}");
        Assert.True(least >= 0.3f, $"it came within {least} m of the bench");
    }

    [Fact]
    public void A_click_on_the_interface_does_not_walk_the_player()
    {
        using var w = new PlayerWorld(0f);
        // A spot of open ground 6 m ahead, where a click would start a walk if no panel lay over
        // it.
        var pixel = w.Camera.WorldToScreenPoint(new Vector3(0, 0, 6), w.Host.Runtime.Screen)!.Value;
        var canvas = SceneObject.Create("Canvas");
        canvas.AddComponent(new Canvas());
        var panel = SceneObject.Create("Panel", canvas.Transform);
        // Both anchors sit in the same corner and the pivot is the centre, so the anchored
        // position puts the panel's middle on the pixel to be clicked.
        panel.AddComponent(new UIRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = new Vector2(0.5f, 0.5f), AnchoredPosition = pixel, SizeDelta = new Vector2(200, 100) });
        panel.AddComponent(new Image());
        // The pointer rests on the panel for two steps first, so that the interface is known to
        // have it before the click comes.
        w.Input.MoveMouse(pixel);
        w.Host.Step(2);
        Assert.True(w.Host.Runtime.UI.PointerOverUI);

        w.Input.Click(pixel);
        w.Host.StepSeconds(1);

        Assert.False(w.Player.GetComponent<NavMeshAgent>()!.hasPath);
        Assert.Equal(Vector3.Zero, w.Position);
    }

    [Fact]
    public void Keys_take_over_from_a_click_walk()
    {
        using var w = new PlayerWorld(0f);
        w.Input.Click(w.Camera.WorldToScreenPoint(new Vector3(0, 0, 8), w.Host.Runtime.Screen)!.Value);
        w.Host.StepSeconds(0.5);
        w.Input.Hold(Key.D);
        w.Host.StepSeconds(1);
        Assert.False(w.Player.GetComponent<NavMeshAgent>()!.hasPath);
        // The click aimed at z = 8; staying below 3 shows that walk was dropped, and x above 2
        // that the key took over.
        Assert.True(w.Position.X > 2f && w.Position.Z < 3f, $"at {w.Position}");
    }
}
