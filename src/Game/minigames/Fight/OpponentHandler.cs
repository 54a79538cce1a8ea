/*
 * Drives the opponent in the late step through the two fighter states held by FightHandler. In
 * each frame of the fight it turns to the player, then walks closer or, within reach, starts an
 * attack and leaves its ending to the BackToIdle routine. _isAttacking stays set until that
 * routine has run out, so attacks don't overlap.
 */
using System.Collections;
using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// The opponent: walks up to the player by itself and, once within reach and with both standing, attacks, a punch
/// then a kick by turns, each followed by a rest of 5 s.
/// </summary>
public sealed class OpponentHandler : Component
{
    public static OpponentHandler? Instance;

    [NotInScene] public Animator? anim;
    [NotInScene] public Vector3 _currentPOS;
    [NotInScene] public Vector3 _newPOS;

    /// <summary>The next attack is a punch.</summary>
    [NotInScene] public bool _punch = true;

    /// <summary>An attack and its rest are running.</summary>
    [NotInScene] public bool _isAttacking;

    public override void OnCreate()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    public override void OnStart() => anim = GetComponent<Animator>();

    public override void OnLateUpdate()
    {
        var fight = FightHandler.Instance;
        if (!fight.IsAlive() || !fight.Player.IsAlive() || !fight.Opponent.IsAlive() || !fight.IsFightOn) return;
        var player = fight.Player.Transform;
        Transform.LookAt(player);
        if (anim is null) return;
        var d = Vector3.Distance(player.Position, Transform.Position);
        // Tested before _isAttacking, so the opponent can follow a retreating player during its
        // rest, when its state is Stand again; in mid-attack the state is Punch or Kick and no
        // step is taken.
        if (d > GameConstants.FightDistance && fight.OpponentState == State.Stand && fight.PlayerState != State.Fall)
        {
            anim.SetFloat(FigureAnimator.Forward, 0.5f);
            _currentPOS = Transform.Position;
            // Scaled by game time: a 0.02 s frame moves it 0.05 units.
            Transform.Position = MathUtil.MoveTowards(Transform.Position, player.Position, 2.5f * GameTime.DeltaTime);
            _newPOS = Transform.Position;
            Transform.LookAt(player);
            return;
        }
        anim.SetFloat(FigureAnimator.Forward, 0f);
        if (_isAttacking) return;
        if (fight.PlayerState != State.Stand || fight.OpponentState != State.Stand) return;
        _isAttacking = true;
        if (_punch)
        {
            fight.OpponentState = State.Punch;
            anim.SetInteger(FigureAnimator.Attack, 1);
            StartRoutine(BackToIdle(1.1f));
        }
        else
        {
            fight.OpponentState = State.Kick;
            anim.SetInteger(FigureAnimator.Attack, 2);
            StartRoutine(BackToIdle(1.03f));
        }
    }

    public IEnumerator BackToIdle(float time)
    {
        yield return new WaitForSeconds(time);
        if (FightHandler.Instance.IsAlive()) FightHandler.Instance.OpponentState = State.Stand;
        anim?.SetInteger(FigureAnimator.Attack, 0);
        // The state is already Stand here, but _isAttacking holds back the next attack: after a
        // punch begun at 0 s, a kick can start from about 6.1 s.
        yield return new WaitForSeconds(5f);
        _isAttacking = false;
        _punch = !_punch;
    }

    public void SelectOpponent() { }
}
