/*
 * Keeps a raylib audio stream topped up with blocks copied from a clip. The constructor fills the
 * stream before starting it, and each Update refills the blocks that have played, so Update must
 * run often enough to stay ahead of playback.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// A looping clip streamed in blocks that wrap around its end, so the loop has no gap where a replayed sound
/// would leave one.
/// </summary>
internal sealed unsafe class LoopVoice : IVoice
{
    private readonly AudioClip clip;
    private readonly AudioStream stream;
    private readonly float[] block;
    private int cursor;
    private float volume;

    public LoopVoice(AudioClip clip, float volume, int blockFrames)
    {
        this.clip = clip;
        this.volume = volume;
        block = new float[blockFrames];
        stream = Rl.LoadAudioStream((uint)clip.SampleRate, 32, 1);
        Rl.SetAudioStreamVolume(stream, volume);
        Feed();
        Rl.PlayAudioStream(stream);
    }

    public bool IsPlaying => Rl.IsAudioStreamPlaying(stream);

    public void Update(float volume)
    {
        if (volume != this.volume)
        {
            this.volume = volume;
            Rl.SetAudioStreamVolume(stream, volume);
        }
        Feed();
    }

    private void Feed()
    {
        var samples = clip.Samples;
        while (Rl.IsAudioStreamProcessed(stream))
        {
            // The cursor wraps inside the copy, so a block may span the clip's end or repeat a
            // short clip: 3 samples fill a block of 8 as 0 1 2 0 1 2 0 1. The clip must not be
            // empty; Play in RaylibAudioDevice returns early for one.
            for (var i = 0; i < block.Length; i++)
            {
                block[i] = samples[cursor];
                if (++cursor == samples.Length) cursor = 0;
            }
            fixed (float* p = block) Rl.UpdateAudioStream(stream, p, block.Length);
        }
    }

    public void Dispose()
    {
        Rl.StopAudioStream(stream);
        Rl.UnloadAudioStream(stream);
    }
}
