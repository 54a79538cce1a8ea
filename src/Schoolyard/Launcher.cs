using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Schoolyard.Engine;
using Schoolyard.Engine.Raylib;
using Schoolyard.Game;
using Schoolyard.Report;
using Schoolyard.Sdks.Analytics;

namespace Schoolyard;

/// <summary>Sets up the user's folders, the store and the platform, then runs the game in a window or headless.</summary>
internal static class Launcher
{
    private const float HeadlessStep = 1f / 60f;
    private const string AnalyticsFileName = "analytics.jsonl";
    private const string JitProfileFileName = "launch.jitprofile";

    public static int Run(CommandLine cl)
    {
        var started = Stopwatch.StartNew();
        LaunchTimeline.Mark("main");
        // Asking the display can take a while (a display across the network is given a second): it goes on beside
        // the folders, the log and the store, and is waited for just before the window.
        var displayProblem = cl.Headless || cl.Report is not null ? null : Task.Run(DisplayCheck.Problem);
        var dirs = UserDirs.Resolve(cl.UserDir);
        LaunchTimeline.Mark("dirs");
        Log.OpenFile(Path.Combine(dirs.State, "schoolyard.log"));
        Log.Info($"schoolyard starting ({cl}); log at {Log.FilePath ?? "(console only)"}");
        LaunchTimeline.Mark("log");
        if (cl.Report is { } reportPath) return WriteReport(dirs, reportPath);

        var content = ContentStore.Default();
        if (!Directory.Exists(Path.Combine(content.Root, "scenes")))
        {
            Console.Error.WriteLine($"schoolyard: the game's content folder is missing ({content.Root}); rebuild with `dotnet build`");
            return Program.CannotStart;
        }

        // Only the lock is taken here, so a second copy is refused before any window opens; the file is read later.
        PreferencesLock prefsLock;
        try { prefsLock = FilePreferenceStore.Lock(Path.Combine(dirs.Config, FilePreferenceStore.DefaultFileName)); }
        catch (PreferencesInUseException e)
        {
            // Two copies would each write their own progress over the other's.
            Log.Error($"not started: {e.Message}");
            Console.Error.WriteLine($"schoolyard: another copy of the game is already running with the preferences in {dirs.Config}; close it first");
            return Program.CannotStart;
        }
        // Lets the lock go on a way out before a store took it over.
        using var heldLock = prefsLock;
        LaunchTimeline.Mark("prefs locked");
        // What the window's thread had to compile on the last launch (generic code ahead-of-time compilation cannot
        // hold) is compiled again on another core while the window opens. Only the copy holding the lock keeps the list.
        if (!cl.Headless)
        {
            ProfileOptimization.SetProfileRoot(dirs.State);
            ProfileOptimization.StartProfile(JitProfileFileName);
        }

        // The autoplayer plays through the same scripted input source in both hosts. Made only for them: its sets of
        // keys and buttons are generic code the JIT would make on this thread before the window.
        AutoPlayer? autoplayer = null;
        ScriptedInput? input = null;
        if (cl.Level is { } level)
        {
            if (cl.Autoplay is { } goal)
            {
                input = new ScriptedInput();
                autoplayer = AutoPlayer.For(input, level - 1, goal == "win" ? AutoplayGoal.Win : AutoplayGoal.Lose, out var refusal);
                if (autoplayer is null)
                {
                    Log.Error($"autoplay: {refusal}");
                    Console.Error.WriteLine($"schoolyard: {refusal}");
                    return AutoPlayer.Refused;
                }
            }
            LevelLaunch.Request(level - 1);
        }

        if (cl.Headless)
        {
            // Queued from a worker: making the library itself (its table of clips) need not hold up this thread either.
            ThreadPool.QueueUserWorkItem(_ => SoundLibrary.PrepareInBackground());
            using var headlessPrefs = FilePreferenceStore.Open(prefsLock);
            SettingsFile.OpenIn(dirs.Config);
            var (htypes, hassets, hplatform, hcontrols, _) = Prepare(content, dirs, null);
            return RunHeadless(cl, content, htypes, hassets, hplatform, headlessPrefs, hcontrols, input ?? new ScriptedInput(), autoplayer, started);
        }

        // The player's settings come before the window: it opens with their fullscreen and anti-aliasing. They are
        // read before the workers start, which would otherwise slow this thread's first use of the file and JSON code.
        var settings = SettingsFile.OpenIn(dirs.Config, sweepTemps: false);
        LaunchTimeline.Mark("settings");

        // What needs no window (types, the app's settings, controls, analytics, the first scene's objects) is made on
        // a worker while the window opens on this thread, which takes the longest; the two meet before the first
        // scene starts.
        var prepared = Task.Run(() => Prepare(content, dirs, cl.Scene));
        // The preferences are first read by the first scene: only their lock had to come before the window.
        // The settings' leftover temp files go with them, before the first save can make one.
        var prefsRead = Task.Run(() =>
        {
            SettingsFile.SweepTempsIn(dirs.Config);
            return FilePreferenceStore.Open(prefsLock);
        });
        // The framework's generic code the first frame needs, which no ahead-compiled image holds, compiled beside
        // the window rather than by the JIT on the window's thread.
        _ = Task.Run(StartupWarmUp.Run);

        // Raylib's window call kills the process when there is no display, so ask first.
        if (displayProblem!.GetAwaiter().GetResult() is { } problem)
        {
            Console.Error.WriteLine($"schoolyard: {problem}; run with --headless, or under xvfb-run");
            Settle(prepared, prefsRead);
            return Program.CannotStart;
        }

        RaylibWindow window;
        var windowOptions = new WindowOptions
        {
            AntiAliasing = settings.AntiAliasing,
            RendererMemoryPath = Path.Combine(dirs.Config, RendererMemory.FileName),
        };
        try { window = RaylibWindow.Open(windowOptions); }
        catch (InvalidOperationException e)
        {
            Log.Error($"the window could not be opened: {e.Message}");
            Console.Error.WriteLine($"schoolyard: the window could not be opened: {e.Message}; try --headless");
            Settle(prepared, prefsRead);
            return Program.CannotStart;
        }
        using var owned = window;
        LaunchTimeline.Mark("window");
        // A failure on the worker is thrown here as itself, for the last-resort handler to log.
        var (types, assets, platform, controls, firstObjects) = prepared.GetAwaiter().GetResult();
        using var prefs = prefsRead.GetAwaiter().GetResult();
        LaunchTimeline.Mark("prepared joined");
        window.Screen.Fullscreen = settings.Fullscreen;
        SettingsScreen.WindowOpenedWith(settings.AntiAliasing);
        var runtime = new Runtime(new RuntimeServices
        {
            Preferences = prefs,
            Audio = window.Audio,
            // There is a scripted source only for the autoplayer.
            InputSource = (IInputSource?)input ?? window.Input,
            Platform = platform,
            Screen = window.Screen,
            Content = content,
            Types = types,
            Assets = assets,
            Controls = controls,
        });
        AnalyticsClient.AttachCrashReporting(runtime);
        runtime.LoadSceneNow(cl.Scene, firstObjects);
        LaunchTimeline.Mark("scene started");
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"window open and first scene built after {started.Elapsed.TotalMilliseconds:F0} ms"));
        var status = window.Run(runtime, new RunOptions
        {
            Seconds = cl.Seconds, ScreenshotPath = cl.Screenshot, PicturesDir = dirs.Pictures,
            BeforeFrame = autoplayer is null ? null : () => autoplayer.BeforeFrame(runtime),
            // The clips' sound is over half a second of work on every core it gets: made beside the window's opening
            // it slowed the opening down, and the first scene plays nothing in its first frame.
            AfterFirstFrame = () => ThreadPool.QueueUserWorkItem(_ => SoundLibrary.PrepareInBackground()),
        });
        SettingsFile.SaveIfChanged();
        if (autoplayer is { Verdict: null })
        {
            Log.Error($"autoplay: level {autoplayer.LevelIndex + 1}: the window closed before the level ended");
            return AutoPlayer.Failed;
        }
        return status;
    }

    /// <summary>What <see cref="Prepare"/> makes. A class, not a tuple: a task of a tuple is generic code the JIT would
    /// make on the window's thread while the launch waits.</summary>
    private sealed record Prepared(TypeRegistry Types, AssetRegistry Assets, DesktopPlatform Platform, ActionMap Controls, List<SceneObject>? FirstObjects);

    /// <summary>The setup that needs no window; safe to run beside the window's opening.</summary>
    private static Prepared Prepare(ContentStore content, UserDirs dirs, string? firstScene)
    {
        var types = GameSetup.CreateTypes();
        var assets = GameSetup.CreateAssets();
        var app = new ResourceLoader(content, types, assets).Load("App Settings") as AppSettings ?? new AppSettings();
        var platform = new DesktopPlatform(app.AppId, app.DeviceIdKey, dirs.Data, Path.Combine(content.Root, "pages"));
        var controls = ControlsFile.Load(Path.Combine(dirs.Config, ControlsFile.DefaultFileName));
        controls.FilePath = Path.Combine(dirs.Config, ControlsFile.DefaultFileName);
        AnalyticsClient.Configure(Path.Combine(dirs.Data, AnalyticsFileName));
        AnalyticsClient.PrepareWriter();
        // Analytics asks for the device id as the first scene starts; working it out loads the hashing code.
        _ = platform.DeviceId;
        // The first scene's objects are only built here, detached; they join the loop on the window's thread. A scene
        // that cannot be built is left to the loop, which builds it again and shows why.
        List<SceneObject>? firstObjects = null;
        if (firstScene is not null)
        {
            try { firstObjects = new SceneLoader(content, types, assets).LoadScene(firstScene); }
            catch (Exception) { firstObjects = null; }
        }
        LaunchTimeline.Mark("prepared");
        return new Prepared(types, assets, platform, controls, firstObjects);
    }

    /// <summary>Lets the workers finish before an early exit, so nothing they write is cut off; their own failure is logged.</summary>
    private static void Settle(Task task, Task<FilePreferenceStore> prefsRead)
    {
        try { task.Wait(); }
        catch (AggregateException e) { Log.Error($"setup before the window failed: {e.InnerException}"); }
        try { prefsRead.Result.Dispose(); }
        catch (AggregateException e) { Log.Error($"reading the preferences failed: {e.InnerException}"); }
    }

    private static int RunHeadless(CommandLine cl, ContentStore content, TypeRegistry types, AssetRegistry assets,
        IPlatform platform, IPreferenceStore prefs, ActionMap controls, ScriptedInput input, AutoPlayer? autoplayer, Stopwatch started)
    {
        var host = new HeadlessHost(new RuntimeServices
        {
            Preferences = prefs,
            Audio = new SilentAudioDevice(),
            InputSource = input,
            Platform = platform,
            Content = content,
            Types = types,
            Assets = assets,
            Controls = controls,
        }, HeadlessStep);
        AnalyticsClient.AttachCrashReporting(host.Runtime);
        if (!host.Runtime.LoadSceneNow(cl.Scene)) return SceneRefused(host.Runtime);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"headless: first scene built after {started.Elapsed.TotalMilliseconds:F0} ms"));

        if (autoplayer is not null) return Autoplay(host, autoplayer, cl.Seconds);

        // With no screen to show it on, a scene that cannot load ends the run at once, whenever it comes.
        if (cl.Seconds is { } seconds)
        {
            var wall = Stopwatch.StartNew();
            var end = host.Runtime.Time.UnscaledTime + seconds - 1e-9;
            while (host.Runtime.Time.UnscaledTime < end)
            {
                host.Runtime.Step(host.FixedDelta);
                if (host.Runtime.SceneError is not null) return SceneRefused(host.Runtime);
            }
            wall.Stop();
            var speed = seconds / Math.Max(wall.Elapsed.TotalSeconds, 1e-6);
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"headless: simulated {seconds:F1} s of game time in {wall.Elapsed.TotalSeconds:F3} s ({speed:F0} game seconds per wall second, {host.Runtime.Time.FrameCount} frames)"));
            return 0;
        }

        // No end given: run at the real pace until the process is stopped.
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!stop.IsCancellationRequested)
        {
            var now = clock.Elapsed;
            host.Runtime.Step((float)(now - last).TotalSeconds);
            if (host.Runtime.SceneError is not null) return SceneRefused(host.Runtime);
            last = now;
            Thread.Sleep(TimeSpan.FromSeconds(HeadlessStep));
        }
        return 0;
    }

    /// <summary>The chart of this user's analytics, with no window, no store lock and no scene.</summary>
    private static int WriteReport(UserDirs dirs, string path)
    {
        var analytics = Path.Combine(dirs.Data, AnalyticsFileName);
        var result = AnalyticsReport.Write(analytics, path);
        if (result.Problem is { } problem)
        {
            Log.Error($"report: {problem}");
            Console.Error.WriteLine($"schoolyard: {problem}");
            return Program.ReportNotWritten;
        }
        Log.Info($"report: the chart of {analytics} is written to {result.Written}");
        Console.WriteLine($"schoolyard: report written to {result.Written}");
        return 0;
    }

    private static int SceneRefused(Runtime runtime)
    {
        Console.Error.WriteLine($"schoolyard: {runtime.SceneError}");
        return Program.SceneNotLoaded;
    }

    /// <summary>Steps as fast as the machine goes until the autoplayer says the level is over.</summary>
    private static int Autoplay(HeadlessHost host, AutoPlayer autoplayer, double? seconds)
    {
        var wall = Stopwatch.StartNew();
        var runtime = host.Runtime;
        int status;
        while (true)
        {
            if (autoplayer.BeforeFrame(runtime) is { } done) { status = done; break; }
            if (seconds is { } s && runtime.Time.UnscaledTime >= s)
            {
                status = AutoPlayer.Failed;
                Log.Error(string.Create(CultureInfo.InvariantCulture, $"autoplay: level {autoplayer.LevelIndex + 1} had not ended when --seconds {s:0.##} ran out"));
                break;
            }
            runtime.Step(host.FixedDelta);
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: {runtime.Time.UnscaledTime:F1} s of game time in {wall.Elapsed.TotalSeconds:F2} s of wall time"));
        return status;
    }
}
