using System.Collections;
using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// The player's side of the exam: out of the seat (a stand fade, then <see cref="StandUp"/>), walking from copy point
/// to copy point, copying five seconds at each, back to the desk (a sit fade, then <see cref="SitDown"/>). Five
/// completed copies fill the grade; the teacher's catch seats the player at once. The scene delivers the button,
/// the ends of the fades and the arrivals; the two outcomes are event lists.
/// </summary>
public sealed class CheatHandler : Component
{
    /// <summary>"Move": 1 while walking, 0 while standing still.</summary>
    public const string Move = "Move";

    /// <summary>What one completed copy adds to the grade: five fill it exactly.</summary>
    public const float CopyShare = 0.2f;

    /// <summary>Seconds of copying at a point before it counts.</summary>
    public const float CopyTime = 5f;

    /// <summary>Closer than this to the seat counts as back at the desk.</summary>
    public const float AtDesk = 0.5f;

    public static CheatHandler? Instance;

    /// <summary>The seated figure, shown while the player sits.</summary>
    public SceneObject SittingPlayer = null!;

    /// <summary>The copy points in the order they are visited; each point's object is its marker.</summary>
    public Transform[] CheatPoints = [];

    /// <summary>The classmates' desks; a list for the scene, no behaviour reads it.</summary>
    public Transform[] CheatingDesks = [];

    /// <summary>Where the standing figure appears, and where it is put away again.</summary>
    public Transform PlayerStandPOS = null!;

    /// <summary>The seat the standing figure walks back to.</summary>
    public Transform PlayerSitPOS = null!;

    /// <summary>The standing figure, with an animator and a navigation agent.</summary>
    public SceneObject Player = null!;

    /// <summary>The view of the class: the teacher turns to face it for a check.</summary>
    public SceneObject ExamCamera = null!;

    public SceneObject StandFadeImage = null!;
    public SceneObject SitFadeImage = null!;
    public Image GradeBar = null!;

    public EventList OnGradeComplete = new();
    public EventList OnCaughtCheating = new();

    /// <summary>Out of the seat, from <see cref="StandUp"/> until <see cref="SitDown"/>: what the teacher watches for.</summary>
    [NotInScene] public bool IsStanding;

    [NotInScene] public Animator? anim;
    [NotInScene] public NavMeshAgent? agent;
    [NotInScene] public int currentPointIndex;

    /// <summary>The copy started last; none before the first.</summary>
    [NotInScene] public RoutineHandle? routine;

    /// <summary>The grade is full or the player was caught: the exam takes no more input.</summary>
    [NotInScene] public bool HasEnded { get; private set; }

    public override void OnCreate()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    public override void OnStart()
    {
        anim = Player.GetComponentInChildren<Animator>(includeInactive: true);
        agent = Player.GetComponent<NavMeshAgent>();
        if (anim is null || agent is null)
            Log.Error($"{Name}: the standing figure '{Player.Name}' needs an Animator and a NavMeshAgent; it cannot walk to the copy points");
        if (CheatPoints.Length == 0) Log.Error($"{Name}: no copy points are set; the cheat button has nowhere to lead");
        IsStanding = false;
        currentPointIndex = 0;
        foreach (var point in CheatPoints) point.SceneObject.SetActive(false);
    }

    public void CheatButtonDown()
    {
        if (HasEnded) return;
        if (IsStanding) GotoCopyPoint();
        else StandFadeImage.SetActive(true);
    }

    /// <summary>Bound to the button's release; nothing happens then.</summary>
    public void CheatButtonUp() { }

    public void StandUp()
    {
        if (HasEnded) return;
        IsStanding = true;
        SittingPlayer.SetActive(false);
        Player.SetActive(true);
        PutAtStand();
        GotoCopyPoint();
    }

    public void GotoCopyPoint()
    {
        if (HasEnded || CheatPoints.Length == 0) return;
        var point = CheatPoints[currentPointIndex];
        point.SceneObject.SetActive(true);
        WalkTo(point.Position);
    }

    /// <summary>Arrived at the current copy point: copying starts, and counts after <see cref="CopyTime"/>.</summary>
    public void Cheating()
    {
        if (HasEnded || CheatPoints.Length == 0) return;
        if (agent is not null) agent.Enabled = false;
        anim?.SetBool(PlayerParameters.Copy, true);
        anim?.SetFloat(Move, 0f);
        Player.Transform.Rotation = CheatPoints[currentPointIndex].Rotation;
        // A second arrival at the same point restarts that copy; two copies running at once would count it twice.
        StopRoutine(routine);
        routine = StartRoutine(GradeProgressWaited(CopyTime));
    }

    public IEnumerator GradeProgressWaited(float time)
    {
        yield return new WaitForSeconds(time);
        GradeBar.FillAmount += CopyShare;
        CheatPoints[currentPointIndex].SceneObject.SetActive(false);
        currentPointIndex++;
        if (currentPointIndex < CheatPoints.Length)
        {
            var next = CheatPoints[currentPointIndex];
            next.SceneObject.SetActive(true);
            // Nothing here moves the figure by its animation, so there is no root motion to switch off.
            WalkTo(next.Position);
        }
        else
        {
            // After the last point the player stays there, bent over the desk, until told where to go.
            currentPointIndex = 0;
        }
        if (GradeBar.FillAmount == 1f) GradeComplete();
    }

    public void GoBackToDesk()
    {
        if (HasEnded) return;
        // A copy cut short counts for nothing.
        StopRoutine(routine);
        if (currentPointIndex < CheatPoints.Length) CheatPoints[currentPointIndex].SceneObject.SetActive(false);
        if (Vector3.Distance(Player.Transform.Position, PlayerSitPOS.Position) >= AtDesk) WalkTo(PlayerSitPOS.Position);
        else SitFadeImage.SetActive(true);
    }

    public void SitDown()
    {
        IsStanding = false;
        SittingPlayer.SetActive(true);
        Player.SetActive(false);
        // Put away at the stand position, not the seat, so the next stand-up starts from there.
        PutAtStand();
        if (agent is not null) agent.Enabled = false;
        anim?.SetFloat(Move, 0f);
    }

    public void GradeComplete()
    {
        if (HasEnded) return;
        StopRoutine(routine);
        SitDown();
        HasEnded = true;
        OnGradeComplete.Invoke();
    }

    public void CaughtCheating()
    {
        if (HasEnded) return;
        StopRoutine(routine);
        SitDown();
        HasEnded = true;
        OnCaughtCheating.Invoke();
    }

    private void PutAtStand() => Player.Transform.SetPositionAndRotation(PlayerStandPOS.Position, PlayerStandPOS.Rotation);

    private void WalkTo(Vector3 target)
    {
        if (agent is not null) agent.Enabled = true;
        anim?.SetBool(PlayerParameters.Copy, false);
        anim?.SetFloat(Move, 1f);
        agent?.SetDestination(target);
    }
}
