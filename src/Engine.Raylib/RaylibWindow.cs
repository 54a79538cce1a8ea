using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// The game's window: opens raylib's window and audio device, and runs the loop that steps the game and draws
/// each frame. Check <see cref="DisplayCheck.HasDisplay"/> before opening.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private readonly RaylibAudioDevice audio;
    private readonly RaylibInputSource input = new();
    private readonly FontProvider fonts;
    private readonly SceneRenderer renderer;
    private readonly OnceLog errors = new();
    private bool cursorHidden;
    private bool disposed;

    private RaylibWindow(RaylibAudioDevice audio, FontProvider fonts)
    {
        this.audio = audio;
        this.fonts = fonts;
        renderer = new SceneRenderer(fonts);
        UpdateScreen();
    }

    public IAudioDevice Audio => audio;
    public IInputSource Input => input;

    /// <summary>The window's size in pixels, kept current every frame; hand this same object to the loop.</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>Opens the window; throws InvalidOperationException with a readable message if it cannot.</summary>
    public static RaylibWindow Open(WindowOptions options)
    {
        RaylibLogBridge.Install();
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.MsaaHint) flags |= ConfigFlags.Msaa4xHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Rl.SetConfigFlags(flags);
        InitWindowWithoutBuiltInScreenshots(options);
        if (!Rl.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (OpenGL 3.3 is needed)");
        Rl.SetTargetFPS(options.TargetFps);
        // Esc is the game's back and pause key, not a way out.
        Rl.SetExitKey(KeyboardKey.Null);
        if (options.Resizable) Rl.SetWindowMinSize(320, 180);
        var fonts = FontProvider.LoadSystem();
        var audio = RaylibAudioDevice.Open();
        return new RaylibWindow(audio, fonts);
    }

    /// <summary>
    /// Steps and draws until the window is closed (or Esc is pressed while a scene error shows), or until
    /// <see cref="RunOptions.Seconds"/> of unscaled game time have run, or until <see cref="RunOptions.BeforeFrame"/>
    /// returns a status. Returns the exit code: 0, or that status.
    /// </summary>
    public int Run(Runtime runtime, RunOptions options)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        while (!Rl.WindowShouldClose())
        {
            UpdateScreen();
            if (FullscreenToggled()) Rl.ToggleBorderlessWindowed();

            if (options.BeforeFrame?.Invoke() is { } status) return status;
            try { runtime.Step(Rl.GetFrameTime()); }
            catch (Exception e) { errors.Error("the frame", e); }
            ApplyCursor();

            var timeUp = options.Seconds is { } seconds && runtime.Time.UnscaledTime >= seconds;
            var quit = runtime.SceneError is not null && Rl.IsKeyPressed(KeyboardKey.Escape);

            Rl.BeginDrawing();
            try { renderer.Draw(runtime, Screen); }
            catch (Exception e) { errors.Error("drawing", e); }
            if (timeUp && options.ScreenshotPath is { } shot) ScreenCapture.Save(shot);
            else if (Rl.IsKeyPressed(KeyboardKey.F12)) ScreenCapture.Save(ScreenCapture.NextPicturePath(options.PicturesDir, DateTime.Now));
            Rl.EndDrawing();

            if (timeUp)
            {
                Log.Info($"ran for {options.Seconds:0.##} s; closing");
                return 0;
            }
            if (quit) return 0;
        }
        return 0;
    }

    /// <summary>
    /// raylib has its own F12 screenshot, which it cannot be told to skip: it writes screenshotNNN.png into the
    /// folder that was current when the window opened. Opening the window from a scratch folder that is then
    /// removed makes those writes fail harmlessly, so F12 gives only our picture, in the pictures folder.
    /// </summary>
    private static void InitWindowWithoutBuiltInScreenshots(WindowOptions options)
    {
        string? previous = null;
        var scratch = Path.Combine(Path.GetTempPath(), $"schoolyard-window-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            previous = Environment.CurrentDirectory;
            Directory.CreateDirectory(scratch);
            Environment.CurrentDirectory = scratch;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"raylib's own F12 screenshots stay on: {e.Message}");
            previous = null;
        }
        try
        {
            Rl.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        }
        finally
        {
            if (previous is not null)
            {
                try
                {
                    Environment.CurrentDirectory = previous;
                    Directory.Delete(scratch);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Debug($"scratch folder {scratch} not removed: {e.Message}");
                }
            }
        }
    }

    /// <summary>Follows the game's wish for the system pointer, calling raylib only when it changes.</summary>
    private void ApplyCursor()
    {
        if (Screen.CursorHidden == cursorHidden) return;
        cursorHidden = Screen.CursorHidden;
        if (cursorHidden) Rl.HideCursor();
        else Rl.ShowCursor();
    }

    private static bool FullscreenToggled() =>
        Rl.IsKeyPressed(KeyboardKey.F11)
        || (Rl.IsKeyPressed(KeyboardKey.Enter) && (Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt)));

    private void UpdateScreen()
    {
        var w = Rl.GetScreenWidth();
        var h = Rl.GetScreenHeight();
        // A minimised window reports nothing useful; keep the last real size.
        if (w <= 0 || h <= 0) return;
        Screen.Width = w;
        Screen.Height = h;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        renderer.Dispose();
        fonts.Dispose();
        audio.Dispose();
        Rl.CloseWindow();
    }
}
