using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// The forest race, in a scene of its own: the walk to the park gate is the common one; in the forest, wait out the
/// countdown, then run at the lit coin (the arrow over the runner points the same way) with the stick. To lose,
/// dawdle along the same way at a stroll, so the clock runs out first.
/// </summary>
public sealed class RacePlay : IMiniGamePlay
{
    /// <summary>Stick travel of a stroll: just past the dead zone, well under half the running pace.</summary>
    private const float StrollPush = 0.4f;

    public string Name => "race";

    public string? Scene => GameConstants.Forest;

    // In the gameplay scene there is only the walk to the gate.
    public bool OnScreen(Seen seen) => false;

    public void Play(Seen seen, Hands hands, AutoplayGoal goal)
    {
        var race = RaceHandler.Instance;
        var camera = seen.Camera;
        var runner = seen.Root("Player");
        if (!race.IsAlive() || camera is null || runner is null || !Seen.Shown(runner)) return;
        SceneObject? coin = null;
        foreach (var point in race.Points)
            if (Seen.Shown(point)) { coin = point; break; }
        if (coin is null) return;
        var to = coin.Transform.Position - runner.Transform.Position;
        var flat = new Vector2(to.X, to.Z);
        if (flat.LengthSquared() < 1e-4f) return;
        var push = CourseWalker.CameraRelative(Vector2.Normalize(flat), camera);
        hands.Stick(goal == AutoplayGoal.Win ? push : push * StrollPush);
    }

    public (bool? Won, bool ButtonsUp) Result(Seen seen)
    {
        var race = RaceHandler.Instance;
        if (!race.IsAlive()) return (null, false);
        if (Seen.Shown(race.LevelCompletePanel)) return (true, Seen.Shown(race.LevelCompleteWithBtns));
        if (Seen.Shown(race.LevelFailPanel)) return (false, Seen.Shown(race.LevelFailedWithBtns));
        return (null, false);
    }
}
