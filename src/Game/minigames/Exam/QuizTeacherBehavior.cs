using System.Collections;

namespace Schoolyard.Game;

/// <summary>
/// The teacher: walks the patrol points in turn, and every so often checks the class. A check is a warning for
/// 5 s (still walking), then 2 s facing the class with the watch cone shown, then a 3 s watch in which a player out
/// of the seat is caught; after it the teacher walks on to the next point. A catch ends the checks for good.
/// </summary>
public sealed class QuizTeacherBehavior : Component
{
    public const float WarningTime = 5f;
    public const float FacingTime = 2f;
    public const float WatchTime = 3f;

    public Transform[] WalkingPoints = [];
    public SceneObject WatchCone = null!;
    public SceneObject WarningCanvas = null!;

    /// <summary>Seconds to the first check; the checks then come every one and a half times this.</summary>
    public float CheckTimeInterval;

    [NotInScene] public NavMeshAgent? agent;
    [NotInScene] public Animator? anim;

    /// <summary>The next patrol point to head for.</summary>
    [NotInScene] public int currentPointIndex;

    /// <summary>The watch is open: a standing player is caught.</summary>
    [NotInScene] public bool isChecking;

    public override void OnStart()
    {
        agent = GetComponent<NavMeshAgent>();
        anim = GetComponentInChildren<Animator>();
        currentPointIndex = 0;
        isChecking = false;
        anim?.SetFloat(CheatHandler.Move, 1f);
        if (agent is not null) agent.Enabled = true;
        if (WalkingPoints.Length == 0) Log.Error($"{Name}: no patrol points are set; the teacher stays where it is");
        else
        {
            agent?.SetDestination(WalkingPoints[0].Position);
            currentPointIndex = 1;
        }
        // Checks every frame or more often than the watch lasts would make no exam at all.
        if (CheckTimeInterval <= 0f) Log.Error($"{Name}: CheckTimeInterval is {CheckTimeInterval}, it must be above 0; the teacher makes no checks");
        else InvokeRepeating(nameof(CheckStudents), CheckTimeInterval, 1.5f * CheckTimeInterval);
    }

    // Late in the frame, after the routines: a watch that opens this frame already sees a player who is up.
    public override void OnLateUpdate()
    {
        if (!isChecking || CheatHandler.Instance is not { IsStanding: true } handler) return;
        StopRoutine(nameof(CheckStudentsWaited));
        CancelInvoke(nameof(CheckStudents));
        isChecking = false;
        handler.CaughtCheating();
    }

    public void NextDestination()
    {
        if (WalkingPoints.Length == 0) return;
        if (currentPointIndex == WalkingPoints.Length) currentPointIndex = 0;
        agent?.SetDestination(WalkingPoints[currentPointIndex].Position);
        currentPointIndex++;
    }

    public void CheckStudents()
    {
        WarningCanvas.SetActive(true);
        StartRoutine(nameof(CheckStudentsWaited));
    }

    public IEnumerator CheckStudentsWaited()
    {
        yield return new WaitForSeconds(WarningTime);
        WarningCanvas.SetActive(false);
        anim?.SetFloat(CheatHandler.Move, 0f);
        if (agent is not null) agent.Enabled = false;
        if (CheatHandler.Instance is { } handler && handler.ExamCamera.IsAlive()) Transform.LookAt(handler.ExamCamera.Transform.Position);
        WatchCone.SetActive(true);
        yield return new WaitForSeconds(FacingTime);
        isChecking = true;
        yield return new WaitForSeconds(WatchTime);
        isChecking = false;
        WatchCone.SetActive(false);
        anim?.SetFloat(CheatHandler.Move, 1f);
        if (agent is not null) agent.Enabled = true;
        NextDestination();
    }
}
