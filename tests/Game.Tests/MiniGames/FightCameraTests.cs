/*
 * Checks how the fight camera moves and how the developer keys change the time scale. Filmed sets
 * up a fight with a passive opponent and a MoveCamera at a chosen place, and the camera test then
 * compares distances with the time passed. The key test presses scripted keys frame by frame, and
 * the last one checks which settings switch the developer aids on.
 */
using System.Numerics;

namespace Schoolyard.Game.Tests;

/// <summary>The fight's camera gliding after the player's fighter, and the developers' time-scale keys.</summary>
public sealed class FightCameraTests
{
    /// <summary>
    /// The opponent is disarmed and its handler disabled so that it cannot disturb the fighter
    /// being filmed. The caller owns the returned fixture and must dispose of it.
    /// </summary>
    private static (FightFixture F, MoveCamera Mover) Filmed(Vector3 offset, Vector3 start)
    {
        var f = new FightFixture(apart: 6f);
        f.Disarm(f.Opponent);
        f.Opponent.GetComponent<OpponentHandler>()!.Enabled = false;
        var obj = new SceneObject("FightCamera");
        obj.Transform.Position = start;
        obj.AddComponent(new Camera { Priority = 10 });
        var mover = obj.AddComponent<MoveCamera>();
        // Set before the object joins the game, so the camera has its offset from the first step.
        mover.Offset = offset;
        f.Game.Runtime.AddObject(obj);
        f.Host.Step();
        return (f, mover);
    }

    [Fact]
    public void A_camera_three_units_off_arrives_in_three_seconds_looking_at_the_fighter_and_then_follows_at_one_unit_a_second()
    {
        var offset = new Vector3(-1.6f, 2.4f, -5.2f);
        var target = new Vector3(6, 0, 0) + offset;
        var (f, mover) = Filmed(offset, target + new Vector3(0, 0, -3));
        using var _ = f;
        var camera = mover.Transform;
        // Not before the fight.
        f.Wait(0.5);
        Assert.Equal(target + new Vector3(0, 0, -3), camera.Position);

        f.Start();
        // Three units at one unit a second leave 0.1 after 2.9 s.
        f.Wait(2.9);
        Assert.Equal(0.1f, Vector3.Distance(camera.Position, target), 2);
        var toFighter = Vector3.Normalize(f.Player.Transform.Position - camera.Position);
        Assert.True(Vector3.Dot(camera.Forward, toFighter) > 0.999f, "it does not look at the fighter");
        f.Wait(0.2);
        // After 3.1 s the position is exactly the target, so the camera stops there without
        // overshooting.
        Assert.Equal(target, camera.Position);

        // The fighter steps 2 m aside: the camera takes 2 s to be behind it again, and a pause holds it still.
        f.Player.Transform.Position += new Vector3(0, 0, 2);
        f.Wait(1);
        Assert.Equal(1f, Vector3.Distance(camera.Position, target + new Vector3(0, 0, 2)), 2);
        GameTime.TimeScale = 0f;
        var held = camera.Position;
        // Frames still run at scale 0, but no game time passes, so the camera must not move.
        f.Host.Step(30);
        Assert.Equal(held, camera.Position);
        GameTime.TimeScale = 1f;
        // One unit was left before the pause, and 1.05 s is just enough to cover it.
        f.Wait(1.05);
        Assert.Equal(target + new Vector3(0, 0, 2), camera.Position);

        // When the fight is over it stays where it is.
        f.Handler.FinishFight(f.Opponent.Tag);
        f.Player.Transform.Position += new Vector3(0, 0, 2);
        f.Wait(1);
        Assert.Equal(target + new Vector3(0, 0, 2), camera.Position);
    }

    [Theory]
    [InlineData(1f, "U", 4f)]
    [InlineData(1f, "U U", 16f)]
    [InlineData(16f, "I", 1f)]
    [InlineData(0f, "U", 0f)]
    [InlineData(0f, "I", 1f)]
    [InlineData(1f, "U+I", 4f)]
    [InlineData(4f, "U+I I", 1f)]
    public void U_quadruples_the_time_scale_I_puts_it_back_to_one_and_U_wins_a_frame_with_both(float from, string presses, float to)
    {
        using var game = new GameHost();
        var keys = new SceneObject("Keys");
        keys.AddComponent<TimeScalePractice>();
        game.Build(keys);
        // Set after the build, so that the starting scale is in force when the first key comes.
        GameTime.TimeScale = from;
        // Each space-separated part is one frame of presses. "U+I I" from 4 goes to 16, as U wins,
        // and then to 1.
        foreach (var frame in presses.Split(' '))
        {
            // Pressed together in one frame, let go in the next.
            var keysDown = frame.Split('+').Select(Enum.Parse<Key>).ToList();
            foreach (var key in keysDown) game.Host.Input!.Hold(key);
            game.Host.Step();
            // Letting go and stepping once makes the same key count as a new press next time, so
            // "U U" gives 1, 4, 16.
            foreach (var key in keysDown) game.Host.Input!.Release(key);
            game.Host.Step();
        }
        Assert.Equal(to, GameTime.TimeScale);
    }

    /// <summary>
    /// Spaces around the 1 are ignored; an empty or missing value leaves the aids off.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData(" 1 ", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_developer_aids_are_there_only_with_SCHOOLYARD_DEV_set_to_1(string? value, bool on) =>
        Assert.Equal(on, DeveloperOnly.IsOn(value));
}
