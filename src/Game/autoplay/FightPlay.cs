using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// The fight: to win, walk up to the bully with the stick (toward his side of the screen closes in) and swing, a
/// punch then a kick by turns, as he comes within reach and only while both stand, so every swing can land; to lose,
/// stand still and let him do the hitting.
/// </summary>
public sealed class FightPlay : IMiniGamePlay
{
    /// <summary>Farther apart than this, keep walking; the fighters stop at 0.75.</summary>
    private const float CloseEnough = 0.8f;

    /// <summary>Swinging from this far lands as the two meet: a swing takes a quarter second to strike.</summary>
    private const float SwingFrom = 1.4f;

    private bool kickNext;

    public string Name => "fight";

    public bool OnScreen(Seen seen) => FightHandler.Instance.IsAlive() && Seen.Shown(FightHandler.Instance.PunchBtn);

    public void Play(Seen seen, Hands hands, AutoplayGoal goal)
    {
        if (goal != AutoplayGoal.Win) return;
        var fight = FightHandler.Instance!;
        if (fight.Player is not { } me || fight.Opponent is not { } him || seen.Camera is not { } camera) return;
        var mine = camera.WorldToScreenPoint(me.Transform.Position, seen.Screen);
        var his = camera.WorldToScreenPoint(him.Transform.Position, seen.Screen);
        if (mine is null || his is null) return;
        var apart = Vector3.Distance(me.Transform.Position, him.Transform.Position);
        if (apart > CloseEnough) hands.Stick(new Vector2(MathF.Sign(his.Value.X - mine.Value.X), 0f));

        // A swing at someone on the ground, or from the ground, does nothing: wait until both are up.
        if (apart > SwingFrom || !Standing(me) || !Standing(him)) return;
        var punch = fight.PunchBtn.GetComponent<Button>();
        var kick = fight.KickBtn.GetComponent<Button>();
        // Both buttons wear their key caps again once the last swing is over.
        if (punch is not { Enabled: true, Interactable: true } || kick is not { Enabled: true, Interactable: true }) return;
        if (!hands.Ready("swing", seen.RealTime, 0.3)) return;
        hands.Tap(seen.CapOf(kickNext ? kick : punch));
        kickNext = !kickNext;
    }

    /// <summary>Upright: the head is high above the feet, not lying on the ground or on the way up.</summary>
    private static bool Standing(Fighter fighter)
    {
        var head = Seen.Below(fighter.Transform, "Body/Torso/Head");
        var height = fighter.Transform.LossyScale.Y;
        return head is not null && head.Position.Y - fighter.Transform.Position.Y > 0.95f * height;
    }
}
