/*
 * Checks how the game program starts and ends by its exit status, its output and its log, with no
 * window. One test calls Program.Run inside the test process, so it must put the shared static Log
 * back as it was. The other tests start the built game as child processes, each on a new temporary
 * user folder. StartHeadless supplies a copy that stays running while a second one is tried, and
 * ChildRun runs the copies that are expected to end by themselves.
 */
using System.Diagnostics;
using Schoolyard.Engine;
using Schoolyard.SmokeTests.Support;

namespace Schoolyard.SmokeTests;

/// <summary>The program's exit statuses and what it leaves in the log, headless: no display is needed.</summary>
[Collection(InProcessCollection.Name)]
public sealed class ProgramTests
{
    [Fact]
    public void A_fatal_error_inside_the_launcher_is_logged_with_its_cause_and_ends_with_status_70()
    {
        var logFile = Path.Combine(Paths.NewTempDir("schoolyard-fatal"), "schoolyard.log");
        // Log is static and outlives this test, so its console setting is kept here and put back
        // in the finally block even when Run throws.
        var toConsole = Log.ToConsole;
        Log.ToConsole = false;
        int status;
        try
        {
            // The delegate stands in for the launcher. It opens the log before it throws, so the
            // error Run catches has a file to go to.
            status = Program.Run(["--headless"], _ =>
            {
                Log.OpenFile(logFile);
                Log.Info("schoolyard starting");
                return Broken.Start();
            });
        }
        finally
        {
            // Closed before the file is read below, and on failure too, so later tests in this
            // process do not write to this log.
            Log.CloseFile();
            Log.ToConsole = toConsole;
        }

        Assert.Equal(70, status);
        var log = File.ReadAllText(logFile);
        Assert.Contains("the game stopped after an unexpected error: System.InvalidOperationException: the store is gone", log);
        // The method's name can only come from the stack trace, so this shows that the log holds
        // the trace and not just the message.
        Assert.Contains(nameof(Broken.Start), log);
    }

    [Fact]
    public void A_second_copy_on_the_same_folders_says_so_and_exits_and_a_killed_first_copy_does_not_block_the_next()
    {
        var userDir = Paths.NewTempDir("schoolyard-twice");
        using (var first = StartHeadless(userDir))
        {
            // The first copy has already built its scene and still runs on the same user folder,
            // so this start must be refused with status 1 and a plain message without stack lines.
            var second = ChildRun.Start([Paths.GameDll, "--headless", "--user-dir", userDir, "--seconds", "1"], null, TimeSpan.FromSeconds(60));

            Assert.Equal(1, second.ExitCode);
            Assert.Contains("another copy of the game is already running", second.Output);
            Assert.DoesNotContain("   at ", second.Output);
            // Disposing a Process only releases the handle, so the copy is killed here. Waiting
            // for its exit ensures that the third start meets what a dead copy leaves behind, not
            // a live one.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        var third = ChildRun.Start([Paths.GameDll, "--headless", "--user-dir", userDir, "--seconds", "1"], null, TimeSpan.FromSeconds(60));
        Assert.True(third.ExitCode == 0, third.Output);
    }

    [Fact]
    public void Headless_a_later_scene_that_cannot_load_ends_the_run_at_once_with_status_2()
    {
        // In a raw string the backslash is kept, so the file holds a JSON escape for half a
        // surrogate pair with no partner, which is not valid text.
        var content = GameContent.WithoutAds(dir =>
            File.WriteAllText(Path.Combine(dir, "scenes", "Gameplay.scene.json"), """{ "objects": [ { "name": "Main Camera\uD800" } ] }"""));
        var userDir = Paths.NewTempDir("schoolyard-refused");

        // Asks for 600 seconds but allows 60. A run cut off at the limit reports exit code -1,
        // which fails the status check below.
        var run = ChildRun.Start([Paths.GameDll, "--headless", "--user-dir", userDir, "--level", "1", "--seconds", "600"], null,
            TimeSpan.FromSeconds(60), new Dictionary<string, string> { ["SCHOOLYARD_CONTENT"] = content });

        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}:\n{run.Output}");
        Assert.Contains("Gameplay.scene.json", run.Output);
        Assert.DoesNotContain("simulated 600", File.ReadAllText(Path.Combine(userDir, "state", "schoolyard.log")));
    }

    /// <summary>A headless game that runs until killed, returned once it has built its first scene.</summary>
    private static Process StartHeadless(string userDir)
    {
        // Uses the host named by DOTNET_HOST_PATH if it is set, not empty and exists; otherwise
        // dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet")
        {
            ArgumentList = { Paths.GameDll, "--headless", "--user-dir", userDir },
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment.Remove("SCHOOLYARD_USER_DIR");
        var p = Process.Start(start)!;
        var built = new ManualResetEventSlim();
        // Runs on another thread, so an event passes the news to the waiting test. Data is null at
        // the end of the stream, which the comparison with true treats as no match.
        p.OutputDataReceived += (_, e) => { if (e.Data?.Contains("first scene built") == true) built.Set(); };
        // Errors are read and dropped: an unread pipe can fill up and block the child.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!built.Wait(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the first copy did not start within 60 s");
        }
        return p;
    }

    private static class Broken
    {
        public static int Start() => throw new InvalidOperationException("the store is gone");
    }
}
