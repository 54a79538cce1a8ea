namespace Schoolyard.Engine.Raylib;

/// <summary>How the game's window opens.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Schoolyard";
    /// <summary>
    /// The size to open at. Left unset, SCHOOLYARD_WINDOW ("1024x768") decides, or else the monitor: see
    /// <see cref="WindowSize.Fit"/>.
    /// </summary>
    public int? Width { get; init; }
    public int? Height { get; init; }

    public int TargetFps { get; init; } = 60;
    public bool Resizable { get; init; } = true;
    /// <summary>The player's choice; SCHOOLYARD_ANTIALIAS overrides it for one run.</summary>
    public AntiAliasing AntiAliasing { get; init; } = AntiAliasing.Auto;

    /// <summary>
    /// Where the GL renderer seen is remembered (see <see cref="RendererMemory"/>), so that Auto can tell a
    /// software renderer before the window opens; null remembers nothing and goes by the environment alone.
    /// </summary>
    public string? RendererMemoryPath { get; init; }

    /// <summary>Opens the window unmapped: for checks that need a GL context but nothing on screen.</summary>
    public bool Hidden { get; init; }
}
