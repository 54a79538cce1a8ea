namespace Schoolyard.Game;

/// <summary>
/// Plays a clip when something with the right tag enters this trigger volume (a checkpoint's chime), apart from
/// whatever the volume's own event lists are wired to, so every placed copy chimes without wiring it again.
/// </summary>
public sealed class TriggerSound : Component
{
    public string OtherTag = "";
    public AudioClip? Clip;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(OtherTag)) SoundManager.PlayEffectIfSoundOn(Clip);
    }
}
