using System.Collections;

namespace Schoolyard.Game;

/// <summary>
/// On a fist or a foot (an object with a trigger collider and the ragdoll's part marker): a body part of the other
/// fighter touching it is a hit, while neither fighter is down. A hit costs the struck fighter health, is heard and
/// bursts at this limb. A leg (tagged "Leg") never takes a hit.
/// </summary>
public sealed class DetectHit : Component
{
    /// <summary>The character this limb belongs to.</summary>
    [NotInScene] public SceneObject? _parent;

    public override void OnStart() => _parent = GetComponent<RagdollPart>()?.Root;

    public override void OnTriggerEnter(Collider other)
    {
        try { Hit(other); }
        catch (Exception e) { Log.Warning($"{Name}: a contact with '{other.SceneObject.Name}' was ignored: {e.Message}"); }
    }

    private void Hit(Collider other)
    {
        if (other.GetComponent<RagdollPart>() is not { } marker || _parent is null) return;
        var struck = marker.Root;
        if (struck.Tag == _parent.Tag || other.SceneObject.CompareTag("Leg")) return;
        var fight = FightHandler.Instance;
        if (!fight.IsAlive() || fight.OpponentState == State.Fall || fight.PlayerState == State.Fall) return;
        // A decided fight takes no more hits: no sound, no burst.
        if (fight.Decided) return;
        struck.GetComponent<Fighter>()!.Damage(marker);
        if (SoundManager.Instance.IsAlive() && Prefs.GetInt(GameConstants.Sound, 1) == 1)
            SoundManager.Instance.PlayEffect(SoundManager.Instance.Hit);
        if (_parent.CompareTag("Player") && fight.Opponent.IsAlive()) ShowParticle(fight.Opponent.HitParticle);
        else if (_parent.CompareTag("Opponent") && fight.Player.IsAlive()) ShowParticle(fight.Player.HitParticle);
    }

    public void ShowParticle(SceneObject Particle)
    {
        var copy = SceneObject.Instantiate(Particle, Transform);
        StartRoutine(DestroyParticle(copy, 2f));
    }

    public IEnumerator DestroyParticle(SceneObject Particle, float time)
    {
        yield return new WaitForSeconds(time);
        SceneObject.Destroy(Particle);
    }
}
