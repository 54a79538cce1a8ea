using System.Collections;

namespace Schoolyard.Game;

/// <summary>
/// One fighter: its health and health bar, its fall and get-up through its ragdoll, and what its win sets off. The
/// root object carries it, tagged "Player" or "Opponent", with the <see cref="Ragdoll"/>.
/// </summary>
public sealed class Fighter : Component
{
    /// <summary>The animated body; its animator takes "Forward" and "Attack".</summary>
    public SceneObject FighterAnim = null!;

    /// <summary>Home: both fighters are put back on theirs when either strays more than 10 units.</summary>
    public Transform StandPoint = null!;

    /// <summary>Shown at the striking limb when this fighter is struck.</summary>
    public SceneObject HitParticle = null!;

    public Image HealthBar = null!;

    /// <summary>The push, in N·s, given to the struck part, straight back from where the fighter faces.</summary>
    public float HitForce = 30f;

    public float MaxHealth = 100f;

    public EventList OnWin = new();

    [NotInScene] public float CurrentHealth;
    [NotInScene] public Ragdoll? m_Ragdoll;
    [NotInScene] public string currentTag = "";

    [NotInScene] public Animator? Animator => FighterAnim.IsAlive() ? FighterAnim.GetComponent<Animator>() : null;

    // The body parts' colliders (the ragdoll's markers say which), those switched on in the scene.
    private Collider[] hitColliders = [];

    public override void OnStart()
    {
        m_Ragdoll = GetComponent<Ragdoll>();
        CurrentHealth = MaxHealth;
        if (m_Ragdoll is null) Log.Warning($"{Name}: a Fighter needs a Ragdoll on the same object; it cannot fall");
        else m_Ragdoll.GotUp += StandUp;
        hitColliders = SceneObject.GetComponentsInChildren<RagdollPart>(includeInactive: true)
            .SelectMany(p => p.SceneObject.GetComponents<Collider>()).Where(c => c.Enabled).ToArray();
        // A fighter waiting for the fight (the bully in the yard all through the walk there) can take no hit, so its
        // moving limbs need not be placed in the physics world and tested against each other every frame.
        if (FightHandler.Instance is not { IsFightOn: true }) SetHitColliders(false);
    }

    /// <summary>Switches the body parts' colliders, which strike and are struck, on for the fight or off before it.</summary>
    public void SetHitColliders(bool on)
    {
        foreach (var c in hitColliders)
            if (c.IsAlive()) c.Enabled = on;
    }

    /// <summary>One hit at the body part <paramref name="bcs"/> of this fighter.</summary>
    public void Damage(RagdollPart bcs)
    {
        var fight = FightHandler.Instance;
        if (!fight.IsAlive() || m_Ragdoll is null) return;
        if (CurrentHealth <= 0f) return;
        if (fight.PlayerState == State.Fall || fight.OpponentState == State.Fall) return;
        if (fight.Decided) return;
        CurrentHealth -= 100f / m_Ragdoll.HitResistance;
        Fighter? struck;
        if (bcs.Root.CompareTag("Player"))
        {
            fight.PlayerState = State.Fall;
            struck = fight.Player;
        }
        else
        {
            fight.OpponentState = State.Fall;
            struck = fight.Opponent;
        }
        if (struck.IsAlive())
        {
            currentTag = struck.Tag;
            // Out of a fixed 100, whatever the fighter's MaxHealth.
            struck.HealthBar.FillAmount = CurrentHealth / 100f;
        }
        m_Ragdoll.StartRagdoll([bcs.Index], -Transform.Forward * HitForce, null, false);
        if (CurrentHealth > 0f) StartRoutine(GetUp(2f));
        else
        {
            fight.Decided = true;
            StartRoutine(CallFinishFight(2f));
        }
    }

    public IEnumerator GetUp(float time)
    {
        yield return new WaitForSeconds(time);
        m_Ragdoll?.BlendToAnimation();
    }

    public IEnumerator CallFinishFight(float time)
    {
        yield return new WaitForSeconds(time);
        if (FightHandler.Instance.IsAlive()) FightHandler.Instance.FinishFight(Tag);
    }

    public void StandUp()
    {
        var fight = FightHandler.Instance;
        if (!fight.IsAlive()) return;
        fight.PlayerState = State.Stand;
        fight.OpponentState = State.Stand;
        foreach (var button in new[] { fight.KickBtn, fight.PunchBtn })
            if (button.IsAlive() && button.GetComponent<Button>() is { } b) b.Interactable = true;
    }
}
