using System.Collections;
using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// The fight's controller: the two fighters and their states, the player's stick and attack buttons, and the end of
/// the fight. Within <see cref="GameConstants.FightDistance"/> of the opponent the player stands its ground; farther
/// off the stick walks it along the line between them, a negative push (vertical plus horizontal) closing in.
/// </summary>
public sealed class FightHandler : Component
{
    public static FightHandler? Instance;

    public SceneObject PunchBtn = null!;
    public SceneObject KickBtn = null!;
    public Joystick JoyStick = null!;

    /// <summary>Set by <see cref="StartFight"/>; set in the scene as well, the fighters are kept near their stand points before it.</summary>
    public Fighter? Player;
    public Fighter? Opponent;

    [NotInScene] public State PlayerState;
    [NotInScene] public State OpponentState;
    [NotInScene] public bool IsFightOn;

    [NotInScene] public Vector3 currentPOS;
    [NotInScene] public float move;
    [NotInScene] public bool won;

    /// <summary>A hit has used up a fighter's health: the fight is decided and no hit counts any more.</summary>
    [NotInScene] public bool Decided { get; internal set; }

    /// <summary>The fight has had its outcome; the buttons do nothing after it.</summary>
    [NotInScene] public bool Finished { get; private set; }

    public override void OnCreate()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    public override void OnStart()
    {
        IsFightOn = false;
        won = false;
    }

    public override void OnLateUpdate()
    {
        if (!Player.IsAlive() || !Opponent.IsAlive()) return;
        if (IsFightOn) MovePlayer(Player, Opponent);
        Leash(Player, Opponent);
    }

    public void StartFight(Fight fight)
    {
        // A fight that has been decided is not fought again, whatever calls for it.
        if (Finished || !fight.IsAlive()) return;
        Player = fight.Player;
        Opponent = fight.Opponent;
        Player.SetHitColliders(true);
        Opponent.SetHitColliders(true);
        Player.FighterAnim.Transform.LookAt(Opponent.FighterAnim.Transform);
        IsFightOn = true;
    }

    public void Punch() => Attack(State.Punch, 1, 2.2f, PunchBtn);

    public void Kick() => Attack(State.Kick, 2, 2.06f, KickBtn);

    public IEnumerator BackToIdle(float time)
    {
        yield return new WaitForSeconds(time);
        Player?.Animator?.SetInteger(FigureAnimator.Attack, 0);
        PlayerState = State.Stand;
        SwitchButton(PunchBtn, true);
        SwitchButton(KickBtn, true);
    }

    /// <summary><paramref name="loser"/> is the tag of the fighter who went down for good.</summary>
    public void FinishFight(string loser)
    {
        if (Finished || !Player.IsAlive() || !Opponent.IsAlive()) return;
        Finished = true;
        IsFightOn = false;
        won = loser == Opponent.Tag;
        (won ? Player : Opponent).OnWin.Invoke();
    }

    private void Attack(State state, int attack, float time, SceneObject button)
    {
        if (Finished || !Player.IsAlive() || PlayerState != State.Stand) return;
        PlayerState = state;
        Player.Animator?.SetInteger(FigureAnimator.Attack, attack);
        StartRoutine(BackToIdle(time));
        SwitchButton(button, false);
    }

    private void MovePlayer(Fighter player, Fighter opponent)
    {
        var p = player.Transform;
        var o = opponent.Transform;
        var animator = player.Animator;
        if (Vector3.Distance(p.Position, o.Position) <= GameConstants.FightDistance)
        {
            animator?.SetFloat(FigureAnimator.Forward, 0f);
            return;
        }
        move = JoyStick.Vertical + JoyStick.Horizontal;
        animator?.SetFloat(FigureAnimator.Forward, MathF.Abs(move) * 0.5f);
        currentPOS = p.Position;
        // A negative distance walks away; a step toward the opponent stops on it.
        p.Position = MathUtil.MoveTowards(p.Position, o.Position, -2.5f * move * GameTime.DeltaTime);
        p.LookAt(o);
    }

    private static void Leash(Fighter player, Fighter opponent)
    {
        if (Vector3.Distance(player.Transform.Position, player.StandPoint.Position) <= 10f &&
            Vector3.Distance(opponent.Transform.Position, opponent.StandPoint.Position) <= 10f) return;
        player.Transform.Position = player.StandPoint.Position;
        opponent.Transform.Position = opponent.StandPoint.Position;
    }

    private static void SwitchButton(SceneObject? button, bool on)
    {
        if (button.IsAlive() && button.GetComponent<Button>() is { } b) b.Enabled = on;
    }
}
