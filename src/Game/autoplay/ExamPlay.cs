using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// The exam, played by watching the teacher. To win: stand up (C, or a click on "Cheat") whenever neither the "!"
/// nor the cone shows, let the copies run from point to point, press C again when no point is lit, and on a warning
/// go back to the desk (B, or "Back to desk") unless the copy under way will finish with time to get back before
/// the watch opens. To lose: stand up once and stay out of the seat, so the first watch catches the player.
/// </summary>
public sealed class ExamPlay : IMiniGamePlay
{
    /// <summary>From the "!" to the open watch: the warning, then the teacher facing the class.</summary>
    private const double WarningToWatch = 7;

    /// <summary>How long a copy takes to count, as a player soon learns.</summary>
    private const double CopySeconds = 5;

    /// <summary>Metres a second the figure walks, counted low, and a little more for the way round desks.</summary>
    private const float WalkPace = 2.2f;
    private const float Detour = 1.35f;

    /// <summary>The sit fade, and a margin for a player who would rather not cut it fine.</summary>
    private const double FadeAndMargin = 1.2;

    private double? warningSeen;
    private double? copyingSince;
    private Vector3? seat;
    private Vector3 lastSeen;
    private int presses;

    public string Name => "exam";

    public bool OnScreen(Seen seen) => ButtonFor(seen, "exam.cheat") is not null && CheatHandler.Instance.IsAlive();

    /// <summary>From the first copy on: the player has reached a lit point at a classmate's desk.</summary>
    public bool Underway(Seen seen)
    {
        if (!OnScreen(seen) || CheatHandler.Instance is not { } exam || !Seen.Shown(exam.Player)) return false;
        foreach (var p in exam.CheatPoints)
            if (Seen.Shown(p.SceneObject) && Flat(exam.Player.Transform.Position - p.Position).Length() < 0.3f) return true;
        return false;
    }

    public void Play(Seen seen, Hands hands, AutoplayGoal goal)
    {
        var exam = CheatHandler.Instance!;
        var teacher = seen.First<QuizTeacherBehavior>();
        var warning = teacher is not null && Seen.Shown(teacher.WarningCanvas);
        var cone = teacher is not null && Seen.Shown(teacher.WatchCone);
        if (!warning && !cone) warningSeen = null;
        else if (warning) warningSeen ??= seen.GameTime;

        if (Seen.Shown(exam.SittingPlayer))
        {
            seat = exam.SittingPlayer.Transform.Position;
            copyingSince = null;
            // Up as soon as the teacher looks away; a loser only once, and then never sits again.
            var safe = !warning && !cone;
            if ((goal == AutoplayGoal.Win ? safe : presses == 0) && hands.Ready("cheat", seen.RealTime, 0.8)) Press(seen, hands, "exam.cheat");
            return;
        }
        if (!Seen.Shown(exam.Player) || goal != AutoplayGoal.Win) return;

        var here = exam.Player.Transform.Position;
        var still = Vector3.Distance(here, lastSeen) < 0.002f;
        lastSeen = here;
        Transform? lit = null;
        foreach (var p in exam.CheatPoints)
            if (Seen.Shown(p.SceneObject)) { lit = p; break; }
        var copying = still && lit is not null && Flat(here - lit.Position).Length() < 0.5f;
        if (!copying) copyingSince = null;
        else copyingSince ??= seen.GameTime;

        if (warning || cone)
        {
            if (cone || !WillFinishInTime(seen, here)) GoBack(seen, hands);
            return;
        }
        // After the last point nothing is lit and the player waits there: on to the first point again.
        if (lit is null && still && hands.Ready("cheat", seen.RealTime, 0.8)) Press(seen, hands, "exam.cheat");
    }

    /// <summary>Whether the copy being made ends, and the walk back with it, before the watch opens.</summary>
    private bool WillFinishInTime(Seen seen, Vector3 here)
    {
        if (copyingSince is not { } since || warningSeen is not { } warned || seat is not { } desk) return false;
        var back = Flat(here - desk).Length() * Detour / WalkPace + FadeAndMargin;
        return since + CopySeconds + back < warned + WarningToWatch;
    }

    private void GoBack(Seen seen, Hands hands)
    {
        if (hands.Ready("back", seen.RealTime, 0.6)) Press(seen, hands, "exam.back");
    }

    /// <summary>The key one time, a click on its button the next, as a player switches between them.</summary>
    private void Press(Seen seen, Hands hands, string action)
    {
        var button = ButtonFor(seen, action);
        if (button is null) return;
        if (presses++ % 2 == 0) hands.Tap(seen.CapOf(button));
        else hands.Click(seen.CentreOf(button.SceneObject));
    }

    /// <summary>The shown button for this action (the cheat or the back button, told apart by their labels).</summary>
    private static Button? ButtonFor(Seen seen, string action) =>
        seen.First<Button, string>(action, static (b, action) => b.Action == action && Seen.Shown(b.SceneObject) && b.Interactable);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
