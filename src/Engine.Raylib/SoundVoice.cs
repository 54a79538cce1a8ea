using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>A clip played once, through its own alias of the clip's sound so sources sharing a clip do not cut each other off.</summary>
internal sealed class SoundVoice : IVoice
{
    private readonly Sound alias;
    private float volume;

    public SoundVoice(Sound sound, float volume)
    {
        alias = Rl.LoadSoundAlias(sound);
        this.volume = volume;
        Rl.SetSoundVolume(alias, volume);
        Rl.PlaySound(alias);
    }

    public bool IsPlaying => Rl.IsSoundPlaying(alias);

    public void Update(float volume)
    {
        if (volume == this.volume) return;
        this.volume = volume;
        Rl.SetSoundVolume(alias, volume);
    }

    public void Dispose()
    {
        Rl.StopSound(alias);
        Rl.UnloadSoundAlias(alias);
    }
}
