namespace Schoolyard.Engine.Raylib;

/// <summary>How long the window loop runs and where its pictures go.</summary>
public sealed record RunOptions
{
    /// <summary>Stop after this many seconds of unscaled game time and return 0; null runs until the window closes.</summary>
    public double? Seconds { get; init; }

    /// <summary>Where to save the last frame as a PNG when <see cref="Seconds"/> run out.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Called before every frame; a non-null result stops the loop with that exit status (the autoplayer).</summary>
    public Func<int?>? BeforeFrame { get; init; }

    /// <summary>Called once the first frame is on screen: work that can wait until the game shows something.</summary>
    public Action? AfterFirstFrame { get; init; }

    /// <summary>Where F12 saves pictures.</summary>
    public string PicturesDir { get; init; } = DefaultPicturesDir();

    private static string DefaultPicturesDir()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return pictures.Length > 0 ? pictures : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }
}
