namespace Schoolyard.Game;

/// <summary>Plays a sound each time its object is shown (with sound on): a warning is heard as well as seen.</summary>
public sealed class PlayOnShow : Component
{
    public AudioClip? Clip;

    public override void OnEnable() => SoundManager.PlayEffectIfSoundOn(Clip);
}
