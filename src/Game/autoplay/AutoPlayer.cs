using System.Globalization;

namespace Schoolyard.Game;

/// <summary>
/// Plays one level from the menu's choice to its result panel, through the scripted input source only: it closes
/// ads and presses the objective's button as a person would, walks where the path line leads, plays the level's
/// mini-game to win or to lose, and reads the outcome off the result panel. The host calls
/// <see cref="BeforeFrame"/> before every frame; a non-null return is the program's exit status.
/// </summary>
public sealed class AutoPlayer
{
    public const int Succeeded = 0;
    public const int Refused = 2;
    public const int Failed = 3;

    /// <summary>Game seconds allowed past the level's own time (or past <see cref="UntimedLimit"/>) before giving up.</summary>
    public const double Grace = 60;
    public const double UntimedLimit = 300;

    /// <summary>Real seconds to let the end-of-level buttons stand, so a watcher sees them.</summary>
    private const double Linger = 1.5;

    private readonly Hands hands;
    private readonly IMiniGamePlay play;
    private readonly CourseWalker walker = new();
    // Kept from frame to frame: a look at the screen makes nothing.
    private Seen? seen;
    private double? gameplayStart;
    private double? outcomeSeenAt;
    private bool? won;
    private Transform? walkingTo;
    private bool miniGameSeen;
    private float levelTime;

    private AutoPlayer(ScriptedInput input, int levelIndex, AutoplayGoal goal, IMiniGamePlay play)
    {
        hands = new Hands(input);
        LevelIndex = levelIndex;
        Goal = goal;
        this.play = play;
    }

    public int LevelIndex { get; }
    public AutoplayGoal Goal { get; }

    /// <summary>True from the frame the level's mini-game is seen to have begun.</summary>
    public bool MiniGameUnderway { get; private set; }

    /// <summary>True from the frame the level's mini-game is first on screen and played.</summary>
    public bool MiniGameOnScreen => miniGameSeen;

    /// <summary>The last line the autoplayer logged about how the run ended.</summary>
    public string? Verdict { get; private set; }

    /// <summary>The mini-game each level ends in, where the autoplayer knows how to play it.</summary>
    private static IMiniGamePlay? PlayFor(int levelIndex) => levelIndex switch
    {
        0 or 8 => new ChatPlay(),
        1 => new ExamPlay(),
        2 => new StickerPlay(),
        3 => new ColouringPlay(),
        7 => new DancePlay(),
        6 => new SlingPlay(),
        5 => new FightPlay(),
        4 => new RacePlay(),
        _ => null,
    };

    /// <summary>The levels, numbered as the menu shows them, whose mini-game can be played by the autoplayer.</summary>
    public static IReadOnlyList<int> PlayableLevels { get; } =
        Enumerable.Range(0, GameConstants.TotalLevels).Where(i => PlayFor(i) is not null).Select(i => i + 1).ToArray();

    /// <summary>An autoplayer for the level (index from 0), or null with the reason when that level cannot be played yet.</summary>
    public static AutoPlayer? For(ScriptedInput input, int levelIndex, AutoplayGoal goal, out string? refusal)
    {
        refusal = null;
        if (levelIndex < 0 || levelIndex >= GameConstants.TotalLevels)
        {
            refusal = $"there is no level {levelIndex + 1}; the levels are 1 to {GameConstants.TotalLevels}";
            return null;
        }
        if (PlayFor(levelIndex) is not { } play)
        {
            refusal = $"level {levelIndex + 1} has no mini-game yet, so it cannot be played to its end; levels that can: {string.Join(", ", PlayableLevels)}";
            return null;
        }
        return new AutoPlayer(input, levelIndex, goal, play);
    }

    public int? BeforeFrame(Runtime runtime)
    {
        if (Verdict is not null) return Failed;
        // A fault of the autoplayer ends the run with its reason; it must not take the game down with it.
        try { return Look(runtime); }
        catch (Exception e) { return Finish(Failed, $"autoplay: level {LevelIndex + 1}: the autoplayer failed: {e.GetType().Name}: {e.Message}"); }
    }

    private int? Look(Runtime runtime)
    {
        var seen = this.seen?.Runtime == runtime ? this.seen : this.seen = new Seen(runtime);
        hands.Rest();
        if (runtime.SceneError is { } error) return Finish(Refused, $"autoplay: a scene could not be loaded: {error}");

        // An ad covers everything: close it as soon as its button works.
        if (seen.Ad is { } ad)
        {
            if (ad.CanAct && hands.Ready("ad", seen.RealTime, 0.4)) hands.Click(seen.CentreOf(ad.ActionButton));
            return null;
        }
        // A mini-game with a scene of its own (the race, the disco) plays there and shows its own result panel.
        if (play.Scene is { } own && runtime.ActiveSceneName == own)
        {
            gameplayStart ??= seen.GameTime;
            var (ownWon, ownButtons) = play.Result(seen);
            if (Outcome(seen, ownWon, ownButtons) is { } ownResult) return ownResult;
            if (OverTime(seen) is { } late) return late;
            MiniGameUnderway = true;
            if (!miniGameSeen) Log.Info($"autoplay: level {LevelIndex + 1}: the {play.Name} is on screen");
            miniGameSeen = true;
            play.Play(seen, hands, Goal);
            return null;
        }
        if (!seen.InGameplay) return null;

        gameplayStart ??= seen.GameTime;
        var (won, buttons) = GameplayResult();
        if (Outcome(seen, won, buttons) is { } result) return result;
        if (OverTime(seen) is { } overTime) return overTime;

        var hud = UIHandler.Instance;
        if (hud.IsAlive() && Seen.Shown(hud.ObjectivePanel))
        {
            if (Seen.Shown(hud.ObjectiveBtn) && hands.Ready("objective", seen.RealTime, 0.5)) hands.Click(seen.CentreOf(hud.ObjectiveBtn));
            return null;
        }
        MiniGameUnderway |= play.Underway(seen);
        if (play.OnScreen(seen))
        {
            if (!miniGameSeen) Log.Info($"autoplay: level {LevelIndex + 1}: the {play.Name} is on screen");
            miniGameSeen = true;
            play.Play(seen, hands, Goal);
            return null;
        }
        if (play.KeepsWalking(seen, Goal))
        {
            // Said once per destination, so a watcher of the log can follow the walk.
            if (seen.Destination is { } to && to != walkingTo) Log.Info($"autoplay: level {LevelIndex + 1}: walking to '{to.SceneObject.Name}'");
            walkingTo = seen.Destination;
            walker.Walk(seen, hands);
        }
        // Stuck while trying to win is a fault to report at once; a losing run waits for its clock.
        if (Goal == AutoplayGoal.Win && walker.Stuck is { } stuck)
            return Finish(Failed, $"autoplay: level {LevelIndex + 1}: {stuck}");
        return null;
    }

    private double LevelLimit()
    {
        // Remembered from the gameplay scene: a scene of its own has no level table.
        if (LevelHandler.Instance.IsAlive() && LevelIndex < LevelHandler.Instance.Levels.Length)
            levelTime = LevelHandler.Instance.Levels[LevelIndex].Time;
        return levelTime > 0 ? levelTime : UntimedLimit;
    }

    /// <summary>The gameplay scene's result panel: won or lost once it shows, and whether the buttons under it are up.</summary>
    private static (bool? Won, bool ButtonsUp) GameplayResult()
    {
        var hud = UIHandler.Instance;
        var gm = GameManager.Instance!;
        if (!hud.IsAlive()) return (null, false);
        if (Seen.Shown(hud.LevelComplete)) return (true, Seen.Shown(gm.LevelCompleteWithBtns));
        if (Seen.Shown(hud.LevelFailed)) return (false, Seen.Shown(gm.LevelFailedWithBtns));
        return (null, false);
    }

    private int? OverTime(Seen seen)
    {
        var limit = LevelLimit() + Grace;
        if (seen.GameTime - gameplayStart <= limit) return null;
        return Finish(Failed, string.Create(CultureInfo.InvariantCulture,
            $"autoplay: level {LevelIndex + 1} did not end within {limit:F0} s of game time{(walker.Stuck is { } s ? "; " + s : "")}"));
    }

    /// <summary>The first result the panel shows is the outcome; once the buttons under it have stood a moment, the run is over.</summary>
    private int? Outcome(Seen seen, bool? shownWon, bool buttonsUp)
    {
        won ??= shownWon;
        if (won is not { } w || !buttonsUp) return null;
        if (outcomeSeenAt is null) Log.Info($"autoplay: level {LevelIndex + 1}: the result is on screen");
        outcomeSeenAt ??= seen.RealTime;
        if (seen.RealTime - outcomeSeenAt < Linger) return null;

        var what = w ? "won" : "lost";
        if (w == (Goal == AutoplayGoal.Win)) return Finish(Succeeded, $"autoplay: level {LevelIndex + 1} {what}");
        return Finish(Failed, $"autoplay: level {LevelIndex + 1} {what}, but the goal was to {(Goal == AutoplayGoal.Win ? "win" : "lose")}");
    }

    private int Finish(int status, string verdict)
    {
        Verdict = verdict;
        if (status == Succeeded) Log.Info(verdict);
        else Log.Error(verdict);
        return status;
    }
}
