namespace Schoolyard.Game;

/// <summary>Plays its clip through the sound manager (with sound on) each time its object is shown: a banner's fanfare.</summary>
public sealed class DiscoSound : Component
{
    public AudioClip? Clip;

    public override void OnEnable() => SoundManager.PlayEffectIfSoundOn(Clip);
}
