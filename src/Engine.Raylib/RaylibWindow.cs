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
    private readonly System.Diagnostics.Stopwatch pace = System.Diagnostics.Stopwatch.StartNew();
    private double frameSeconds = 1.0 / 60.0;
    private double frameStarted;
    private readonly FontProvider fonts;
    private readonly SceneRenderer renderer;
    private readonly OnceLog errors = new();
    private bool cursorHidden;
    private bool borderless;
    private bool disposed;
    // raylib answers WindowShouldClose from the last poll of the devices alone, and the window polls many times a
    // frame, so a close request (the window's close button) is kept here once seen or it would almost always be lost.
    private bool closeRequested;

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
        var asked = options.Width is { } w && options.Height is { } h
            ? (w, h)
            : WindowSize.Parse(Environment.GetEnvironmentVariable("SCHOOLYARD_WINDOW"));
        var choice = AntiAliasingSetting.FromEnvironment() ?? options.AntiAliasing;
        var display = SoftwareRenderer.DisplaySetting(Environment.GetEnvironmentVariable);
        var memory = options.RendererMemoryPath is { } memoryPath ? new RendererMemory(memoryPath) : null;
        var (multisample, reason) = choice switch
        {
            AntiAliasing.On => (true, "chosen on"),
            AntiAliasing.Off => (false, "chosen off"),
            _ => SoftwareRenderer.DecideAuto(SoftwareRenderer.FromEnvironment(), memory?.Recall(display)),
        };
        var (width, height) = asked ?? (WindowSize.MaxWidth, WindowSize.MaxHeight);
        // Rasterising the faces takes longer than opening the window; the two go on at once.
        var pendingFonts = FontProvider.StartLoadingSystem();
        // The sound card is another wait of its own that needs no window: it opens beside it.
        var pendingAudio = Task.Run(RaylibAudioDevice.Open);
        LaunchTimeline.Mark("init window");
        try { OpenNative(options, asked is null, multisample, width, height); }
        catch
        {
            pendingAudio.GetAwaiter().GetResult().Dispose();
            throw;
        }
        var renderer = RaylibLogBridge.Renderer;
        if (choice == AntiAliasing.Auto && multisample && SoftwareRenderer.IsSoftware(renderer))
        {
            // A first run under a software renderer nothing announced: multisampling would cost it several cores
            // for the whole run, so the window opens again once without it (the next start knows from the memory).
            Rl.CloseWindow();
            (multisample, reason) = (false, $"the renderer is a software one ({renderer}); the window was opened again without it");
            OpenNative(options, asked is null, multisample, width, height);
            renderer = RaylibLogBridge.Renderer ?? renderer;
        }
        if (renderer is not null) memory?.Remember(display, renderer);
        Log.Info($"anti-aliasing {(multisample ? "on" : "off")}: {reason}; GL renderer {renderer ?? "not named"}");
        if (asked is null) FitToMonitor(show: !options.Hidden);
        // The window keeps its own pace, so it can read the devices between frames (see WaitForNextFrame).
        Rl.SetTargetFPS(0);
        // Esc is the game's back and pause key, not a way out.
        Rl.SetExitKey(KeyboardKey.Null);
        if (options.Resizable) Rl.SetWindowMinSize(320, 180);
        LaunchTimeline.Mark("window up");
        var fonts = pendingFonts.Finish();
        LaunchTimeline.Mark("fonts");
        var audio = pendingAudio.GetAwaiter().GetResult();
        LaunchTimeline.Mark("audio");
        var window = new RaylibWindow(audio, fonts);
        // 0 or less: as fast as the machine goes.
        window.frameSeconds = options.TargetFps > 0 ? 1.0 / options.TargetFps : 0.0;
        return window;
    }

    private static void OpenNative(WindowOptions options, bool fitLater, bool multisample, int width, int height)
    {
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        // The monitor can only be asked once the window exists, so a window sized for it opens hidden first.
        if (options.Hidden || fitLater) flags |= ConfigFlags.HiddenWindow;
        Rl.SetConfigFlags(flags);
        RaylibLogBridge.ListenForRenderer(() => InitWindowWithoutBuiltInScreenshots(width, height, options.Title));
        if (!Rl.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (OpenGL 3.3 is needed)");
    }

    /// <summary>Sizes the window for the monitor it opened on and centres it there.</summary>
    private static void FitToMonitor(bool show)
    {
        var monitor = Rl.GetCurrentMonitor();
        var (mw, mh) = (Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor));
        var (w, h) = WindowSize.Fit(mw, mh);
        if ((w, h) != (Rl.GetScreenWidth(), Rl.GetScreenHeight())) Rl.SetWindowSize(w, h);
        if (mw > 0 && mh > 0)
        {
            var at = Rl.GetMonitorPosition(monitor);
            Rl.SetWindowPosition((int)at.X + (mw - w) / 2, (int)at.Y + (mh - h) / 2);
        }
        Log.Info($"window {w}x{h} on a {mw}x{mh} monitor");
        if (show) Rl.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>
    /// Steps and draws until the window is closed (or Esc is pressed while a scene error shows), or until
    /// <see cref="RunOptions.Seconds"/> of unscaled game time have run, or until <see cref="RunOptions.BeforeFrame"/>
    /// returns a status. Returns the exit code: 0, or that status.
    /// </summary>
    public int Run(Runtime runtime, RunOptions options)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        DebugOverlay.KeyPressed = input.PressedInFrame;
        frameStarted = pace.Elapsed.TotalSeconds;
        var firstFrame = true;
        var framesInScene = 0;
        var loadsSeen = runtime.SceneLoads;
        while (!closeRequested)
        {
            var stepStarted = pace.Elapsed.TotalMilliseconds;
            UpdateScreen();
            if (FullscreenToggled(runtime)) Screen.Fullscreen = !Screen.Fullscreen;
            FollowFullscreen();

            if (options.BeforeFrame?.Invoke() is { } status) return status;
            try { runtime.Step(Rl.GetFrameTime()); }
            catch (Exception e) { errors.Error("the frame", e); }
            if (firstFrame) LaunchTimeline.Mark("step");
            ApplyCursor();

            var timeUp = options.Seconds is { } seconds && runtime.Time.UnscaledTime >= seconds;
            var quit = runtime.SceneError is not null && input.PressedInFrame(KeyboardKey.Escape);

            SampleDevices();
            Rl.BeginDrawing();
            try { renderer.Draw(runtime, Screen); }
            catch (Exception e) { errors.Error("drawing", e); }
            SampleDevices();
            if (timeUp && options.ScreenshotPath is { } shot) ScreenCapture.Save(shot);
            else if (ActionPressed(runtime, "screenshot")) ScreenCapture.Save(ScreenCapture.NextPicturePath(options.PicturesDir, DateTime.Now));
            if (firstFrame) LaunchTimeline.Mark("drawn");
            Rl.EndDrawing();
            // EndDrawing polls the devices too.
            closeRequested |= Rl.WindowShouldClose();
            if (firstFrame) LaunchTimeline.Mark("swapped");
            if (firstFrame || runtime.SceneLoads != loadsSeen) LogFirstFrame(runtime, firstFrame, stepStarted);
            if (firstFrame) options.AfterFirstFrame?.Invoke();
            if (firstFrame || runtime.SceneLoads != loadsSeen) framesInScene = 0;
            if (++framesInScene == SettledFrames) cpuMark = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime, pace.Elapsed, GC.GetAllocatedBytesForCurrentThread(), GC.CollectionCount(0));
            firstFrame = false;
            loadsSeen = runtime.SceneLoads;
            WaitForNextFrame();

            if (timeUp)
            {
                Log.Info($"ran for {options.Seconds:0.##} s; closing{CpuPerFrame(framesInScene)}");
                return 0;
            }
            if (quit) return 0;
        }
        return 0;
    }

    // Frames a scene takes to settle (its first frames compile code and fill caches) before its cost is counted.
    private const int SettledFrames = 30;
    private (TimeSpan Cpu, TimeSpan Wall, long Allocated, int Gen0)? cpuMark;

    /// <summary>
    /// The process's CPU time per frame of the last scene once it had settled: the cost of a frame across all
    /// threads; and the garbage the main thread made meanwhile, which a settled frame should not make at all.
    /// </summary>
    private string CpuPerFrame(int framesInScene)
    {
        if (cpuMark is not { } mark || framesInScene <= SettledFrames) return "";
        var frames = framesInScene - SettledFrames;
        var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - mark.Cpu;
        var wall = pace.Elapsed - mark.Wall;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - mark.Allocated;
        var gen0 = GC.CollectionCount(0) - mark.Gen0;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"; {frames} settled frames, process CPU {cpu.TotalMilliseconds / frames:F1} ms per frame, wall {wall.TotalMilliseconds / frames:F1} ms per frame, " +
            $"managed garbage {(double)allocated / frames:F1} B per frame, {gen0} Gen0 collections");
    }

    /// <summary>The first frame on screen, and each scene's: how long the game took to show something.</summary>
    private void LogFirstFrame(Runtime runtime, bool firstFrame, double stepStarted)
    {
        var now = pace.Elapsed.TotalMilliseconds;
        if (firstFrame)
        {
            var sinceStart = DateTime.Now - LaunchTimeline.ProcessStartTime;
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"first frame drawn {sinceStart.TotalMilliseconds:F0} ms after the process started"));
            Log.Debug(LaunchTimeline.Close());
        }
        else
        {
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"first frame of {runtime.ActiveSceneName} drawn: {now - stepStarted:F0} ms for the frame that loaded it"));
        }
    }

    /// <summary>
    /// Waits out the rest of the frame reading the devices every millisecond or so: input arrives between frames,
    /// and a click or key press shorter than a frame would otherwise be missed.
    /// </summary>
    // Between the frame's own steps too: a slow frame leaves no time to wait out, and a tap must still be caught.
    private void SampleDevices()
    {
        Rl.PollInputEvents();
        closeRequested |= Rl.WindowShouldClose();
        input.Sample();
    }

    private void WaitForNextFrame()
    {
        input.Sample();
        while (pace.Elapsed.TotalSeconds - frameStarted < frameSeconds)
        {
            Thread.Sleep(1);
            SampleDevices();
        }
        frameStarted = Math.Max(frameStarted + frameSeconds, pace.Elapsed.TotalSeconds - frameSeconds);
    }

    /// <summary>
    /// raylib has its own F12 screenshot, which it cannot be told to skip: it writes screenshotNNN.png into the
    /// folder that was current when the window opened. Opening the window from a scratch folder that is then
    /// removed makes those writes fail harmlessly, so F12 gives only our picture, in the pictures folder.
    /// </summary>
    private static void InitWindowWithoutBuiltInScreenshots(int width, int height, string title)
    {
        string? previous = null;
        // The process and the moment name it: formatting a new Guid is code the JIT would make here, as the window opens.
        var scratch = Path.Combine(Path.GetTempPath(), $"schoolyard-window-{Environment.ProcessId}-{System.Diagnostics.Stopwatch.GetTimestamp()}");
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
            Rl.InitWindow(Math.Max(1, width), Math.Max(1, height), title);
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

    /// <summary>Goes fullscreen or back when the game's wish (a setting, or F11) differs from the window.</summary>
    private void FollowFullscreen()
    {
        if (Screen.Fullscreen == borderless) return;
        Rl.ToggleBorderlessWindowed();
        borderless = Screen.Fullscreen;
        Log.Info(borderless ? "window: fullscreen" : "window: windowed");
    }

    // Alt+Enter stays beside whatever key is bound: it is every desktop's habit, not one of the game's keys.
    private bool FullscreenToggled(Runtime runtime) =>
        ActionPressed(runtime, "fullscreen")
        || (!runtime.Input.TakingBinding && input.PressedInFrame(KeyboardKey.Enter) && (Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt)));

    /// <summary>A window action's key went down in the last frame, or its pad button; not while a key is being bound.</summary>
    private bool ActionPressed(Runtime runtime, string name)
    {
        var state = runtime.Input;
        if (state.TakingBinding || state.Actions.Find(name) is not { } action) return false;
        return KeyPressed(action.Key1) || KeyPressed(action.Key2) || (action.Pad is { } pad && state.GetButtonDown(pad));
    }

    private bool KeyPressed(Key key) => key != Key.None && KeyMap.Code(key) is var code && code != KeyboardKey.Null && input.PressedInFrame(code);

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
