using System.Diagnostics;
using System.Text;
using Schoolyard.Tests;

namespace Schoolyard.Engine.Tests.Platform;

/// <summary>
/// The store against another process: a writer killed at any moment, and a second copy on the same folder. Each
/// test's body runs in a child process of its own (it starts writers one after another, and listens to the log),
/// beside the tests that run in this one.
/// </summary>
[Collection(ChildProcessCollection.Name)]
public sealed class PrefsCrashTests(ChildProcess.Runs<PrefsCrashTests> children) : IClassFixture<ChildProcess.Runs<PrefsCrashTests>>
{
    private const int Kills = 25;
    private const int CashPerWin = 100;

    private static string Writer
    {
        get
        {
            var writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
            Assert.True(File.Exists(writer), $"{writer} is missing; it is built with the tests");
            return writer;
        }
    }

    /// <summary>
    /// A child plays a win every frame, writing the unlock and then the cash, and is killed at random moments;
    /// every file it leaves must parse and hold both values of its last win or neither, and no finished win is lost.
    /// </summary>
    [Fact]
    [InChild(nameof(KillAWriterAtRandomMoments))]
    public void KillingAWriterAtAnyMomentKeepsAWinsWritesTogether() => children.Of(nameof(KillAWriterAtRandomMoments));

    internal static void KillAWriterAtRandomMoments()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        var path = Path.Combine(dir.Root, FilePreferenceStore.DefaultFileName);
        var random = new Random(1234);
        var lastWins = 0;

        for (var kill = 0; kill < Kills; kill++)
        {
            using (var p = StartWriter(dir.Root, path))
            {
                Thread.Sleep(random.Next(0, 60));
                Stop(p);
            }

            using var store = new FilePreferenceStore(path);
            Assert.Null(store.CorruptCopyPath);
            Assert.Empty(Directory.GetFiles(dir.Root, "*.corrupt-*"));
            Assert.Empty(Directory.GetFiles(dir.Root, "*.tmp-*"));
            int wins = store.GetInt("Unlocked"), cash = store.GetInt("Cash");
            Assert.True(cash == wins * CashPerWin, $"kill {kill}: {wins} levels unlocked but {cash} cash");
            // Each writer carries on from the last saved win, so none is ever lost.
            Assert.True(wins >= lastWins, $"kill {kill}: the unlocks went back from {lastWins} to {wins}");
            lastWins = wins;
        }
        Assert.True(lastWins > 0, "the writer never saved a win");
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    [InChild(nameof(HoldTheFolderThenDie))]
    public void AFolderInUseByAnotherProcessIsRefusedUntilThatProcessDies() => children.Of(nameof(HoldTheFolderThenDie));

    internal static void HoldTheFolderThenDie()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        var path = Path.Combine(dir.Root, FilePreferenceStore.DefaultFileName);

        using (var p = StartWriter(dir.Root, path))
        {
            var refused = Assert.Throws<PreferencesInUseException>(() => new FilePreferenceStore(path));
            Assert.Equal(path + ".lock", refused.LockPath);
            // Killed, as a crash would end it: its lock file stays behind but must not keep the next run out.
            Stop(p);
        }

        Assert.True(File.Exists(path + ".lock"));
        using var next = new FilePreferenceStore(path);
        Assert.True(next.GetInt("Unlocked") > 0);
    }

    // The SDK names the host it runs the tests with; a bare "dotnet" serves when run some other way.

    /// <summary>Starts the writer and returns once it has saved at least once, so it holds the folder.</summary>
    private static Process StartWriter(string folder, string path)
    {
        var psi = new ProcessStartInfo(DotnetHost.Path) { ArgumentList = { Writer, folder }, UseShellExecute = false, RedirectStandardError = true };
        var stderr = new StringBuilder();
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        try
        {
            // Waiting on another process, not on game time: this writer has to have written the file at least once.
            var limit = Stopwatch.StartNew();
            var before = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
            while (!File.Exists(path) || File.GetLastWriteTimeUtc(path) == before)
            {
                Assert.False(p.HasExited, $"the writer stopped by itself (exit {(p.HasExited ? p.ExitCode : 0)}): {stderr}");
                Assert.True(limit.Elapsed < TimeSpan.FromSeconds(20), "the writer made no file in 20 s");
                Thread.Sleep(1);
            }
            return p;
        }
        catch
        {
            Stop(p);
            p.Dispose();
            throw;
        }
    }

    private static void Stop(Process p)
    {
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit();
    }
}
