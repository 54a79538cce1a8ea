namespace Schoolyard.Engine.Raylib;

/// <summary>One source's sound as the audio device plays it.</summary>
internal interface IVoice : IDisposable
{
    bool IsPlaying { get; }

    /// <summary>Once a frame: keeps a stream fed and applies the source's volume.</summary>
    void Update(float volume);
}
