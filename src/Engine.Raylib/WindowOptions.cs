namespace Schoolyard.Engine.Raylib;

/// <summary>How the game's window opens.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Schoolyard";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public int TargetFps { get; init; } = 60;
    public bool Resizable { get; init; } = true;
    public bool MsaaHint { get; init; } = true;

    /// <summary>Opens the window unmapped: for checks that need a GL context but nothing on screen.</summary>
    public bool Hidden { get; init; }
}
