using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// Poses a figure of primitives from its animator: idle breathing, a walk or run whose step rate follows "Speed",
/// and a held pose for each action bool (Sit, Copy, Dance, Punch, Kick, Throw). Body parts are found by name under
/// the object: Body, Torso, Head, ArmL/ArmR with ForearmL/ForearmR, LegL/LegR with ShinL/ShinR.
/// </summary>
public sealed class FigureAnimator : Component
{
    /// <summary>Metres covered by one full cycle (two steps).</summary>
    public float StrideLength = 1.3f;

    /// <summary>Speed at which the walk becomes a full run.</summary>
    public float RunSpeed = 5f;

    /// <summary>How quickly the gait and the poses ease to a change, per second.</summary>
    public float Blend = 10f;

    /// <summary>"Copy" is done on foot, leaning over someone else's desk, rather than seated at one's own.</summary>
    public bool CopyStanding;

    private Animator? animator;
    private Transform? body, torso, head, armL, armR, forearmL, forearmR, legL, legR, shinL, shinR;
    private Vector3 bodyRest;
    private float phase;
    private float time;
    private float speed;
    private float actionWeight;
    private Pose lastAction;

    [NotInScene] public float Phase => phase;

    public override void OnStart()
    {
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        body = Part("Body");
        torso = Part("Torso");
        head = Part("Head");
        armL = Part("ArmL"); armR = Part("ArmR");
        forearmL = Part("ForearmL"); forearmR = Part("ForearmR");
        legL = Part("LegL"); legR = Part("LegR");
        shinL = Part("ShinL"); shinR = Part("ShinR");
        if (body is not null) bodyRest = body.LocalPosition;
    }

    private Transform? Part(string name) =>
        SceneObject.SelfAndDescendants().FirstOrDefault(o => o.Name == name)?.Transform;

    public override void OnLateUpdate()
    {
        if (animator is null) return;
        var dt = GameTime.DeltaTime * animator.speed;
        if (dt <= 0f) return;
        time += dt;

        var k = 1f - MathF.Exp(-Blend * dt);
        // The speed and the share of a held action ease, so steps start and poses come on without a snap.
        speed += (MathF.Max(0f, animator.GetFloat(PlayerParameters.Speed)) - speed) * k;
        phase = (phase + dt * speed / MathF.Max(0.1f, StrideLength) * 2f * MathF.PI) % (2f * MathF.PI);
        var pose = Pose.Locomotion(speed, RunSpeed, phase, time);
        var held = HeldAction(time);
        if (held is { } action) lastAction = action;
        actionWeight += ((held is null ? 0f : 1f) - actionWeight) * k;
        if (actionWeight > 1e-3f) pose = Pose.Lerp(pose, lastAction, actionWeight);

        if (body is not null) body.LocalPosition = bodyRest + new Vector3(0f, pose.BodyDrop, 0f);
        Set(body, new Vector3(0f, pose.BodyTwist, 0f));
        Set(torso, new Vector3(pose.Lean, pose.TorsoTwist, 0f));
        Set(head, new Vector3(pose.Nod, pose.HeadTurn, 0f));
        Set(armL, pose.ArmL);
        Set(armR, pose.ArmR);
        Set(forearmL, new Vector3(pose.ElbowL, 0f, 0f));
        Set(forearmR, new Vector3(pose.ElbowR, 0f, 0f));
        Set(legL, pose.LegL);
        Set(legR, pose.LegR);
        Set(shinL, new Vector3(pose.KneeL, 0f, 0f));
        Set(shinR, new Vector3(pose.KneeR, 0f, 0f));
    }

    private Pose? HeldAction(float t)
    {
        if (animator!.GetBool(PlayerParameters.Sit)) return Pose.Sit(t);
        if (animator.GetBool(PlayerParameters.Copy)) return CopyStanding ? Pose.CopyStanding(t) : Pose.Copy(t);
        if (animator.GetBool(PlayerParameters.Dance)) return Pose.Dance(t);
        if (animator.GetBool(PlayerParameters.Punch)) return Pose.Punch(t);
        if (animator.GetBool(PlayerParameters.Kick)) return Pose.Kick(t);
        if (animator.GetBool(PlayerParameters.Throw)) return Pose.Throw(t);
        return null;
    }

    private static void Set(Transform? part, Vector3 euler)
    {
        if (part is not null) part.LocalRotation = MathUtil.FromEulerDegrees(euler);
    }
}
