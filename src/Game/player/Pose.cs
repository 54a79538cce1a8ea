/*
 * Computes the angles FigureAnimator puts on a figure's body parts each frame. Nothing here keeps
 * state: the caller owns the clock and the stride phase and passes them in, so equal arguments
 * give equal poses. Locomotion supplies the base pose, the held actions replace it by way of Lerp,
 * and the animator's own attack poses are mixed through the same Lerp.
 */
using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// One frame's angles for a figure, in degrees. A positive x turn swings a hanging limb backwards; a positive knee
/// or elbow bends it the natural way (shin back, forearm forward is negative).
/// </summary>
public readonly record struct Pose(
    float BodyDrop, float BodyTwist, float Lean, float TorsoTwist, float Nod, float HeadTurn,
    Vector3 ArmL, Vector3 ArmR, float ElbowL, float ElbowR,
    Vector3 LegL, Vector3 LegR, float KneeL, float KneeR)
{
    /// <summary>Standing still breathes and sways; moving swings arms against legs, harder and quicker as it runs.</summary>
    public static Pose Locomotion(float speed, float runSpeed, float phase, float time)
    {
        var walk = Math.Clamp(speed / 1.5f, 0f, 1f);
        // Run starts only above 2.5, after walk is already full at 1.5. The 0.1 floor keeps the
        // divisor positive when runSpeed is 2.5 or less.
        var run = Math.Clamp((speed - 2.5f) / MathF.Max(0.1f, runSpeed - 2.5f), 0f, 1f);
        // At speed 3 with runSpeed 5, walk is 1 and run 0.2, so limbs swing 35 degrees each way.
        // At speed 0 it is 0 and phase no longer matters.
        var swing = walk * (30f + 25f * run);
        var s = MathF.Sin(phase);
        var breathe = MathF.Sin(time * 2.2f);
        var idle = 1f - walk;
        // The absolute cosine dips the body twice per cycle, once for each step.
        var bob = -MathF.Abs(MathF.Cos(phase)) * 0.035f * walk + breathe * 0.006f * idle;
        return new Pose(
            BodyDrop: bob - 0.03f * run,
            BodyTwist: s * 6f * walk,
            Lean: 4f * walk + 8f * run + breathe * 1.5f * idle,
            TorsoTwist: -s * 8f * walk,
            Nod: -3f * walk + MathF.Sin(time * 0.7f) * 3f * idle,
            HeadTurn: MathF.Sin(time * 0.45f) * 10f * idle,
            ArmL: new Vector3(s * swing, 0f, -6f - 2f * breathe * idle),
            ArmR: new Vector3(-s * swing, 0f, 6f + 2f * breathe * idle),
            ElbowL: -10f - 40f * run - MathF.Max(0f, -s) * 15f * walk,
            ElbowR: -10f - 40f * run - MathF.Max(0f, s) * 15f * walk,
            LegL: new Vector3(-s * swing, 0f, 0f),
            LegR: new Vector3(s * swing, 0f, 0f),
            KneeL: walk * (10f + 35f * MathF.Max(0f, MathF.Sin(phase + 1.2f)) * (1f + run)),
            KneeR: walk * (10f + 35f * MathF.Max(0f, MathF.Sin(phase + MathF.PI + 1.2f)) * (1f + run)));
    }

    /// <summary>
    /// Thighs at -90 and knees at 90 leave the shins upright. Arguments are positional, so two
    /// swapped floats would still compile.
    /// </summary>
    public static Pose Sit(float time) => new(
        -0.28f, 0f, -4f, 0f, 2f + MathF.Sin(time * 0.8f) * 2f, 0f,
        new Vector3(-25f, 0f, -8f), new Vector3(-25f, 0f, 8f), -30f, -30f,
        new Vector3(-90f, 0f, -4f), new Vector3(-90f, 0f, 4f), 90f, 90f);

    /// <summary>Head down over a desk, the writing hand scribbling.</summary>
    public static Pose Copy(float time) => new(
        -0.28f, 0f, 18f, 0f, 25f, 0f,
        new Vector3(-40f, 0f, -10f), new Vector3(-45f + MathF.Sin(time * 14f) * 4f, 0f, 10f), -60f, -55f,
        new Vector3(-90f, 0f, -4f), new Vector3(-90f, 0f, 4f), 90f, 90f);

    /// <summary>On foot beside a desk: bent over it, one hand on its edge, peeking sideways and scribbling.</summary>
    public static Pose CopyStanding(float time) => new(
        -0.05f, 0f, 32f, 12f, 22f, -18f + MathF.Sin(time * 1.3f) * 4f,
        new Vector3(-55f, 0f, -12f), new Vector3(-40f + MathF.Sin(time * 14f) * 4f, 0f, 14f), -35f, -75f,
        new Vector3(-10f, 0f, -4f), new Vector3(6f, 0f, 4f), 14f, 10f);

    public static Pose Dance(float time)
    {
        var beat = MathF.Sin(time * 7f);
        // Both arms add the same beat term, so they sway to one side together: at beat 1 they
        // stand at -115 and 165.
        return new(
            -MathF.Abs(beat) * 0.06f, beat * 15f, 0f, -beat * 10f, beat * 8f, -beat * 12f,
            new Vector3(0f, 0f, -140f + beat * 25f), new Vector3(0f, 0f, 140f + beat * 25f), -30f, -30f,
            new Vector3(beat * 12f, 0f, -5f), new Vector3(-beat * 12f, 0f, 5f), 15f + 15f * MathF.Max(0f, beat), 15f + 15f * MathF.Max(0f, -beat));
    }

    /// <summary>
    /// A still pose; the easing into it comes from the animator's actionWeight.
    /// </summary>
    public static Pose Punch(float time) => new(
        -0.04f, -20f, 8f, 10f, 0f, 20f,
        new Vector3(-60f, 0f, -20f), new Vector3(-88f, 0f, 0f), -100f, -5f,
        new Vector3(-15f, 0f, 0f), new Vector3(20f, 0f, 0f), 20f, 15f);

    public static Pose Kick(float time) => new(
        0f, 0f, -12f, 0f, 0f, 0f,
        new Vector3(20f, 0f, -35f), new Vector3(20f, 0f, 35f), -20f, -20f,
        new Vector3(5f, 0f, 0f), new Vector3(-85f, 0f, 0f), 10f, 5f);

    /// <summary>The throwing arm up and back, ready to let go.</summary>
    public static Pose Throw(float time) => new(
        -0.03f, 25f, -6f, 15f, -5f, -20f,
        new Vector3(-50f, 0f, -15f), new Vector3(-160f, 0f, 20f), -20f, -50f,
        new Vector3(-15f, 0f, 0f), new Vector3(15f, 0f, 0f), 10f, 20f);

    /// <summary>
    /// Blends raw angles without wrapping, so -140 to 140 passes through 0. It does not clamp t;
    /// callers keep it within 0 to 1.
    /// </summary>
    public static Pose Lerp(Pose a, Pose b, float t) => new(
        L(a.BodyDrop, b.BodyDrop, t), L(a.BodyTwist, b.BodyTwist, t), L(a.Lean, b.Lean, t), L(a.TorsoTwist, b.TorsoTwist, t),
        L(a.Nod, b.Nod, t), L(a.HeadTurn, b.HeadTurn, t), Vector3.Lerp(a.ArmL, b.ArmL, t), Vector3.Lerp(a.ArmR, b.ArmR, t),
        L(a.ElbowL, b.ElbowL, t), L(a.ElbowR, b.ElbowR, t), Vector3.Lerp(a.LegL, b.LegL, t), Vector3.Lerp(a.LegR, b.LegR, t),
        L(a.KneeL, b.KneeL, t), L(a.KneeR, b.KneeR, t));

    private static float L(float a, float b, float t) => a + (b - a) * t;
}
