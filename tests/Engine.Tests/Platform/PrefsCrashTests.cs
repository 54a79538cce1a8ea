using System.Diagnostics;
using System.Text;

namespace Schoolyard.Engine.Tests.Platform;

public sealed class PrefsCrashTests
{
    private const int Kills = 25;

    /// <summary>
    /// A writer that rewrites the file as fast as it can is killed at random moments; every file it leaves must
    /// parse and show a state some prefix of its writes produced. Each round writes A, B, C and then Round, so
    /// that means A >= B >= C >= Round >= A - 1.
    /// </summary>
    [Fact]
    public void KillingAWriterAtAnyMomentLeavesAWholeFile()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        Assert.True(File.Exists(writer), $"{writer} is missing; it is built with the tests");
        using var dir = new TempDir();
        using var log = new LogCapture();
        var path = Path.Combine(dir.Root, FilePreferenceStore.DefaultFileName);
        var random = new Random(1234);
        var lastRound = 0;

        for (var kill = 0; kill < Kills; kill++)
        {
            RunAndKill(writer, dir.Root, path, TimeSpan.FromMilliseconds(random.Next(0, 60)));

            var store = new FilePreferenceStore(path);
            Assert.Null(store.CorruptCopyPath);
            Assert.Empty(Directory.GetFiles(dir.Root, "*.corrupt-*"));
            Assert.Empty(Directory.GetFiles(dir.Root, "*.tmp-*"));
            int a = store.GetInt("A"), b = store.GetInt("B"), c = store.GetInt("C"), round = store.GetInt("Round");
            Assert.True(a >= b && b >= c && c >= round && round >= a - 1, $"kill {kill}: A={a} B={b} C={c} Round={round}");
            // Each writer carries on from the last whole round, so none is ever lost.
            Assert.True(round >= lastRound, $"kill {kill}: Round went back from {lastRound} to {round}");
            lastRound = round;
        }
        Assert.True(lastRound > 0, "the writer never finished a round");
        Assert.Empty(log.At(LogLevel.Warning));
    }

    // The SDK names the host it runs the tests with; a bare "dotnet" serves when run some other way.
    private static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    private static void RunAndKill(string writer, string folder, string path, TimeSpan after)
    {
        var psi = new ProcessStartInfo(DotnetHost) { ArgumentList = { writer, folder }, UseShellExecute = false, RedirectStandardError = true };
        var stderr = new StringBuilder();
        using var p = Process.Start(psi)!;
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
            Thread.Sleep(after);
        }
        finally
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
    }
}
