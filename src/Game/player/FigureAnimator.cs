using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// Poses a figure of primitives from its animator: idle breathing, a walk or run whose step rate follows "Speed"
/// (for a dancer, <see cref="DancesToSpeed"/>, a dance on the spot whose beat follows it), and a held pose for each
/// action bool (Sit, Copy, Dance, Punch, Kick, Throw). Body parts are found by name under the object: Body, Torso,
/// Head, ArmL/ArmR with ForearmL/ForearmR, LegL/LegR with ShinL/ShinR.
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

    /// <summary>"Speed" is the pace of a dance on the spot instead of a walk: quicker as it rises, standing at 0.</summary>
    public bool DancesToSpeed;

    /// <summary>Beats of the dance a second at "Speed" 1.</summary>
    public float DanceTempo = 1.6f;

    private float danceBeats;

    /// <summary>Beats danced so far.</summary>
    [NotInScene] public float DanceBeats => danceBeats;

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
        ReadParameters();
        var wanted = MathF.Max(read.Speed, read.Forward * ForwardSpeed);
        speed += (MathF.Max(0f, wanted) - speed) * k;
        Pose pose;
        if (DancesToSpeed) pose = DanceOnTheSpot(dt);
        else
        {
            phase = (phase + dt * speed / MathF.Max(0.1f, StrideLength) * 2f * MathF.PI) % (2f * MathF.PI);
            pose = Pose.Locomotion(speed, RunSpeed, phase, time);
        }
        var held = HeldAction(time);
        if (held is { } action) lastAction = action;
        actionWeight += ((held is null ? 0f : 1f) - actionWeight) * k;
        if (actionWeight > 1e-3f) pose = Pose.Lerp(pose, lastAction, actionWeight);
        pose = Swing(pose, dt, out var lunge);

        if (body is not null)
        {
            var at = bodyRest + new Vector3(0f, pose.BodyDrop, lunge);
            if (!BitEqual(body.LocalPosition, at)) body.LocalPosition = at;
        }
        Set(0, body, new Vector3(0f, pose.BodyTwist, 0f));
        Set(1, torso, new Vector3(pose.Lean, pose.TorsoTwist, 0f));
        Set(2, head, new Vector3(pose.Nod, pose.HeadTurn, 0f));
        Set(3, armL, pose.ArmL);
        Set(4, armR, pose.ArmR);
        Set(5, forearmL, new Vector3(pose.ElbowL, 0f, 0f));
        Set(6, forearmR, new Vector3(pose.ElbowR, 0f, 0f));
        Set(7, legL, pose.LegL);
        Set(8, legR, pose.LegR);
        Set(9, shinL, new Vector3(pose.KneeL, 0f, 0f));
        Set(10, shinR, new Vector3(pose.KneeR, 0f, 0f));
    }

    /// <summary>
    /// A side-to-side step, two beats to a cycle: a dip of the knees on every beat, the arms pumping in turn. It eases
    /// in from standing as the speed comes up, so a dancer who stops winds down to the idle pose.
    /// </summary>
    private Pose DanceOnTheSpot(float dt)
    {
        danceBeats += dt * speed * DanceTempo;
        var groove = Math.Clamp(speed / 0.5f, 0f, 1f);
        if (groove <= 0f) return Pose.Locomotion(0f, RunSpeed, 0f, time);
        var side = MathF.Sin(MathF.PI * danceBeats);
        var dip = 0.5f + 0.5f * MathF.Cos(2f * MathF.PI * danceBeats);
        var dance = new Pose(
            BodyDrop: -0.07f * dip, BodyTwist: 14f * side, Lean: 4f, TorsoTwist: -9f * side, Nod: 12f * dip - 4f, HeadTurn: -12f * side,
            ArmL: new Vector3(-55f - 70f * MathF.Max(0f, side), 0f, -22f), ArmR: new Vector3(-55f - 70f * MathF.Max(0f, -side), 0f, 22f),
            ElbowL: -75f + 25f * MathF.Max(0f, side), ElbowR: -75f + 25f * MathF.Max(0f, -side),
            LegL: new Vector3(-10f * side, 0f, -5f - 7f * MathF.Max(0f, side)), LegR: new Vector3(10f * side, 0f, 5f + 7f * MathF.Max(0f, -side)),
            KneeL: 8f + 30f * dip, KneeR: 8f + 30f * dip);
        // In full swing the standing pose has no share: only the dance's own angles are left.
        return groove >= 1f ? dance : Pose.Lerp(Pose.Locomotion(0f, RunSpeed, 0f, time), dance, groove);
    }

    private Pose? HeldAction(float t)
    {
        if (read.GetUp) return GetUpPose(getUpClock += GameTime.DeltaTime * animator!.speed);
        getUpClock = 0f;
        if (read.Sit) return Pose.Sit(t);
        if (read.Copy) return CopyStanding ? Pose.CopyStanding(t) : Pose.Copy(t);
        if (read.Dance) return Pose.Dance(t);
        if (read.Punch) return Pose.Punch(t);
        if (read.Kick) return Pose.Kick(t);
        if (read.Throw) return Pose.Throw(t);
        return null;
    }

    // What the animator said when last read; looked up again only once its version moves, as a dozen lookups by
    // name for every figure every frame were a good share of posing a crowd.
    private Parameters read;
    private int readVersion = -1;
    private Animator? readFrom;

    private record struct Parameters(float Speed, float Forward, int Attack, bool GetUp, bool Sit, bool Copy, bool Dance, bool Punch, bool Kick, bool Throw);

    private void ReadParameters()
    {
        var a = animator!;
        if (a == readFrom && a.Version == readVersion) return;
        readFrom = a;
        readVersion = a.Version;
        read = new Parameters(
            a.GetFloat(PlayerParameters.Speed), a.GetFloat(Forward), a.GetInteger(Attack), a.GetBool(GetUp),
            a.GetBool(PlayerParameters.Sit), a.GetBool(PlayerParameters.Copy), a.GetBool(PlayerParameters.Dance),
            a.GetBool(PlayerParameters.Punch), a.GetBool(PlayerParameters.Kick), a.GetBool(PlayerParameters.Throw));
    }

    // The last angles given to each part and their rotation: a part held still (a seated figure's limbs) costs no
    // trigonometry, and is not marked moved, so nothing below it or watching it works its placement out again.
    private readonly Vector3[] setAngles = new Vector3[11];
    private readonly Quaternion[] setRotations = new Quaternion[11];
    private readonly bool[] setOnce = new bool[11];

    private void Set(int index, Transform? part, Vector3 euler)
    {
        if (part is null) return;
        if (setOnce[index] && BitEqual(euler, setAngles[index]))
        {
            // Still as it was left, unless something else turned it since.
            if (part.LocalRotation != setRotations[index]) part.LocalRotation = setRotations[index];
            return;
        }
        part.LocalRotation = Rotation(index, euler);
        setAngles[index] = euler;
        setRotations[index] = part.LocalRotation;
        setOnce[index] = true;
    }

    /// <summary>
    /// The rotation <see cref="MathUtil.FromEulerDegrees"/> makes (yaw about y, then pitch about x, then roll about z),
    /// with the sines of the angles at zero left out: most parts turn about one axis or two (a knee or an elbow about
    /// x alone), and the sines and cosines were most of a figure's posing.
    /// </summary>
    internal static Quaternion FromEulerDegrees(Vector3 e)
    {
        var (sp, cp) = HalfSinCos(e.X);
        var (sy, cy) = HalfSinCos(e.Y);
        var (sr, cr) = HalfSinCos(e.Z);
        return Combine(e, sp, cp, sy, cy, sr, cr);
    }

    private const float HalfDegree = MathF.PI / 360f;

    private static (float Sin, float Cos) HalfSinCos(float degrees) =>
        degrees == 0f ? (0f, 1f) : MathF.SinCos(degrees * HalfDegree);

    private static Quaternion Combine(Vector3 e, float sp, float cp, float sy, float cy, float sr, float cr)
    {
        if (e.Y == 0f && e.Z == 0f) return new Quaternion(sp, 0f, 0f, cp);
        if (e.Z == 0f) return new Quaternion(cy * sp, sy * cp, -sy * sp, cy * cp);
        if (e.Y == 0f) return new Quaternion(sp * cr, -sp * sr, cp * sr, cp * cr);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    // Each part's half-angle sines and cosines as last worked out, axis by axis: an axis held still while another
    // moves (a dancer's lean, the arms' spread) is not worked out again.
    private readonly Vector3[] sines = new Vector3[11];
    private readonly Vector3[] cosines = new Vector3[11];

    private Quaternion Rotation(int index, Vector3 e)
    {
        var had = setOnce[index];
        var last = setAngles[index];
        ref var sin = ref sines[index];
        ref var cos = ref cosines[index];
        if (!had || BitConverter.SingleToInt32Bits(e.X) != BitConverter.SingleToInt32Bits(last.X)) (sin.X, cos.X) = HalfSinCos(e.X);
        if (!had || BitConverter.SingleToInt32Bits(e.Y) != BitConverter.SingleToInt32Bits(last.Y)) (sin.Y, cos.Y) = HalfSinCos(e.Y);
        if (!had || BitConverter.SingleToInt32Bits(e.Z) != BitConverter.SingleToInt32Bits(last.Z)) (sin.Z, cos.Z) = HalfSinCos(e.Z);
        return Combine(e, sin.X, cos.X, sin.Y, cos.Y, sin.Z, cos.Z);
    }

    // Equal and of the same sign at zero, so the rotation made from them would be the very same one.
    private static bool BitEqual(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    // The fight: "Forward" walks (a fighter's half speed, see ForwardSpeed), "Attack" 1 swings a punch and 2 a kick,
    // once each time it is set, and "GetUp" (set by a ragdoll) rises from a crouch.
    public const string Forward = "Forward";
    public const string Attack = "Attack";
    public const string GetUp = "GetUp";

    /// <summary>Ground speed that a "Forward" of 1 stands for.</summary>
    public float ForwardSpeed = 5f;

    private int swing;
    private float swingClock;
    private float getUpClock;

    /// <summary>A punch or kick in flight: wind up, strike with a lunge, hold, and back to whatever the figure was doing.</summary>
    private Pose Swing(Pose pose, float dt, out float lunge)
    {
        var attack = read.Attack;
        if (attack != swing)
        {
            swing = attack;
            swingClock = 0f;
        }
        else swingClock += dt;
        lunge = 0f;
        if (swing is not (1 or 2)) return pose;
        var (ready, hit, reach, windUp, strike, hold, back) = swing == 1
            ? (PunchWindUp, PunchStrike, 0.12f, 0.12f, 0.24f, 0.36f, 0.65f)
            : (KickChamber, KickStrike, 0.16f, 0.15f, 0.28f, 0.42f, 0.75f);
        var t = swingClock;
        if (t < windUp)
        {
            lunge = -0.02f * Ease(t / windUp);
            return Pose.Lerp(pose, ready, Ease(t / windUp));
        }
        if (t < strike)
        {
            var u = Ease((t - windUp) / (strike - windUp));
            lunge = -0.02f + (reach + 0.02f) * u;
            return Pose.Lerp(ready, hit, u);
        }
        if (t < hold)
        {
            lunge = reach;
            return hit;
        }
        if (t < back)
        {
            var u = Ease((t - hold) / (back - hold));
            lunge = reach * (1f - u);
            return Pose.Lerp(hit, pose, u);
        }
        return pose;
    }

    private static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static readonly Pose PunchWindUp = new(
        -0.03f, 18f, 6f, 6f, 0f, -10f,
        new Vector3(-55f, 0f, -10f), new Vector3(-35f, 0f, 12f), -115f, -120f,
        new Vector3(-18f, 0f, 0f), new Vector3(12f, 0f, 0f), 22f, 12f);

    /// <summary>Leaning in with the body turned, the right fist straight out at the other's chest, the left up.</summary>
    private static readonly Pose PunchStrike = new(
        -0.06f, -24f, 26f, -6f, -18f, 18f,
        new Vector3(-45f, 0f, -12f), new Vector3(-120f, -20f, 0f), -120f, -4f,
        new Vector3(-28f, 0f, 0f), new Vector3(20f, 0f, 0f), 30f, 8f);

    private static readonly Pose KickChamber = new(
        0f, 0f, -4f, 0f, 0f, 0f,
        new Vector3(-30f, 0f, -25f), new Vector3(-30f, 0f, 25f), -90f, -90f,
        new Vector3(0f, 0f, 0f), new Vector3(-85f, 0f, 0f), 12f, 105f);

    /// <summary>The right leg straight out at the other's middle, leaning back, arms out for balance.</summary>
    private static readonly Pose KickStrike = new(
        -0.02f, 0f, -16f, 0f, -10f, 0f,
        new Vector3(15f, 0f, -40f), new Vector3(15f, 0f, 40f), -40f, -40f,
        new Vector3(6f, 0f, 0f), new Vector3(-102f, 0f, 0f), 12f, 4f);

    private static readonly Pose Crouch = new(
        -0.3f, 0f, 34f, 0f, -10f, 0f,
        new Vector3(-50f, 0f, -12f), new Vector3(-50f, 0f, 12f), -40f, -40f,
        new Vector3(-95f, 0f, -6f), new Vector3(-95f, 0f, 6f), 118f, 118f);

    /// <summary>Up from the ground: a crouch, then rising to stand.</summary>
    private static Pose GetUpPose(float time)
    {
        var stand = Pose.Locomotion(0f, 5f, 0f, time);
        return time < 0.35f ? Crouch : Pose.Lerp(Crouch, stand, Ease((time - 0.35f) / 0.6f));
    }
}
