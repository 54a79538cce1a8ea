using Schoolyard.Engine;

namespace Schoolyard;

/// <summary>
/// The entry point and its exit statuses. Every error that ends the program is logged with its cause and gives
/// <see cref="Crashed"/>; the statuses are listed in the README.
/// </summary>
internal static class Program
{
    /// <summary>The game could not start: a bad option, no display, no content, another copy running, no window.</summary>
    public const int CannotStart = 1;

    /// <summary>Headless, a scene could not be loaded (in the window the error is shown instead); autoplay uses it too.</summary>
    public const int SceneNotLoaded = 2;

    /// <summary>The --report chart could not be written: the folder is missing, not writable, or the disk is full.</summary>
    public const int ReportNotWritten = 2;

    /// <summary>An unexpected error ended the program (EX_SOFTWARE).</summary>
    public const int Crashed = 70;

    private static int Main(string[] args)
    {
        // A thread of the game's own that throws ends the process whatever we do; it is logged and given our status first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            LastResort(e.ExceptionObject as Exception);
            if (e.IsTerminating) Environment.Exit(Crashed);
        };
        // The console's set-up (its encoding, the terminal's settings) takes milliseconds; it is made beside the start,
        // so the first line written to it finds it ready.
        new Thread(static () =>
        {
            // Whatever could go wrong here, the first write on the game's own thread meets again and handles.
            try
            {
                _ = Console.Out;
                _ = Console.Error;
            }
            catch (Exception) { }
        }) { IsBackground = true, Name = "console set-up" }.Start();
        return Run(args, Launcher.Run);
    }

    public static int Run(string[] args, Func<CommandLine, int> launch)
    {
        try
        {
            return CommandLine.Invoke(args, launch);
        }
        catch (Exception e)
        {
            return LastResort(e);
        }
    }

    private static int LastResort(Exception? e)
    {
        // One line for the player, the cause with its stack in the log file; with no log file the console is all there is.
        var toConsole = Log.ToConsole;
        Log.ToConsole = Log.FilePath is null && toConsole;
        try { Log.Error($"the game stopped after an unexpected error: {e}"); }
        finally { Log.ToConsole = toConsole; }
        Console.Error.WriteLine($"schoolyard: the game stopped after an unexpected error: {e?.GetType().Name}: {e?.Message}");
        if (Log.FilePath is { } log) Console.Error.WriteLine($"schoolyard: the details are in {log}");
        return Crashed;
    }
}
