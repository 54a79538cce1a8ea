/*
 * Checks the figure's posing through the rotations of its named parts, on the player template in a
 * PlayerWorld. The walking and sitting tests set input or an animator flag, step the host and then
 * read the limbs. The rotation test needs no world: it compares the animator's own angle
 * conversion with MathUtil's.
 */
using System.Numerics;

namespace Schoolyard.Game.Tests.Player;

public sealed class FigureAnimatorTests
{
    /// <summary>
    /// Signed degrees about the limb's X axis, so two limbs swing opposite ways just when the
    /// product of their swings is negative.
    /// </summary>
    private static float Swing(Transform limb) => MathUtil.ToEulerDegrees(limb.LocalRotation).X;

    /// <summary>
    /// Single throws when a name is missing or occurs twice, so a renamed part fails the test here.
    /// </summary>
    private static Transform Part(PlayerWorld w, string name) =>
        w.Player.SceneObject.SelfAndDescendants().Single(o => o.Name == name).Transform;

    // The posing's own rotation from angles leaves out the sines of zero angles: every mix of turned axes must still
    // give the engine's rotation, sign included.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-75f, 0f, 0f)]
    [InlineData(0f, 14f, 0f)]
    [InlineData(0f, 0f, -140f)]
    [InlineData(12f, -9f, 0f)]
    [InlineData(-55f, 0f, 22f)]
    [InlineData(0f, -20f, 30f)]
    [InlineData(-120f, -20f, 5f)]
    [InlineData(179f, 181f, -359f)]
    public void Rotation_from_angles_matches_the_engines(float x, float y, float z)
    {
        var angles = new Vector3(x, y, z);
        var want = MathUtil.FromEulerDegrees(angles);
        var got = FigureAnimator.FromEulerDegrees(angles);
        // Compared number by number because q and -q are the same rotation: 181 degrees about Y
        // has a negative W, the equal turn of -179 a positive one.
        foreach (var (a, b) in new[] { (want.X, got.X), (want.Y, got.Y), (want.Z, got.Z), (want.W, got.W) })
            Assert.True(MathF.Abs(a - b) < 1e-6f, $"{angles}: {got} against {want}");
    }

    [Fact]
    public void Walking_swings_the_legs_against_each_other_and_standing_lets_them_hang()
    {
        using var w = new PlayerWorld(0f);
        var legL = Part(w, "LegL");
        var legR = Part(w, "LegR");
        var armL = Part(w, "ArmL");

        w.Input.Hold(Key.W);
        w.Host.StepSeconds(0.5);
        var widest = 0f;
        for (var i = 0; i < 60; i++)
        {
            w.Host.Step();
            widest = MathF.Max(widest, MathF.Abs(Swing(legL)));
            // Near the middle of a stride the limbs pass through zero and their signs say nothing,
            // so only clear swings are compared. The check on the widest swing below proves that
            // this branch was reached.
            if (MathF.Abs(Swing(legL)) > 10f)
            {
                Assert.True(Swing(legL) * Swing(legR) < 0f, "the legs swing opposite ways");
                Assert.True(Swing(legL) * Swing(armL) < 0f, "an arm swings against its leg");
            }
        }
        Assert.True(widest > 20f, $"the widest swing was {widest} degrees");

        w.Input.Release(Key.W);
        w.Host.StepSeconds(1);
        Assert.InRange(Swing(legL), -2f, 2f);
        Assert.InRange(Swing(legR), -2f, 2f);
    }

    [Theory]
    [InlineData("Sit")]
    [InlineData("Copy")]
    public void Sitting_poses_lower_the_body_and_raise_the_thighs(string pose)
    {
        using var w = new PlayerWorld(0f);
        var body = Part(w, "Body");
        var standing = body.LocalPosition.Y;
        w.Player.GetComponent<Animator>()!.SetBool(pose, true);
        w.Host.StepSeconds(1);

        Assert.True(body.LocalPosition.Y < standing - 0.2f);
        // About -90 degrees is a thigh raised level from hanging straight down at 0.
        Assert.InRange(Swing(Part(w, "LegL")), -95f, -80f);
    }
}
