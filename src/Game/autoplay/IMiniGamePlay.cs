namespace Schoolyard.Game;

/// <summary>One kind of mini-game as the autoplayer plays it, to win or to lose, through its hands only.</summary>
public interface IMiniGamePlay
{
    /// <summary>What the log calls it: "chat", "posters".</summary>
    string Name { get; }

    /// <summary>Whether this mini-game is on screen and wants the controls.</summary>
    bool OnScreen(Seen seen);

    /// <summary>This frame's input while it is on screen.</summary>
    void Play(Seen seen, Hands hands, AutoplayGoal goal);

    /// <summary>Whether the mini-game has begun (on screen, or its first piece done): benchmarks time frames from here.</summary>
    bool Underway(Seen seen) => OnScreen(seen);

    /// <summary>The scene of its own this mini-game is played in ("Forest", "Disco"); null when it is in the gameplay scene.</summary>
    string? Scene => null;

    /// <summary>
    /// In its own scene: what its result panel reads (true won, false lost, null not up yet) and whether the buttons
    /// under it are up. The autoplayer ends the run a moment after they are.
    /// </summary>
    (bool? Won, bool ButtonsUp) Result(Seen seen) => (null, false);

    /// <summary>Whether to go on walking where the path line leads; a losing player may stop and let time run out.</summary>
    bool KeepsWalking(Seen seen, AutoplayGoal goal) => true;
}
