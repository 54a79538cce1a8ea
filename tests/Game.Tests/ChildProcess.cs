using System.Diagnostics;

namespace Schoolyard.Game.Tests;

/// <summary>
/// Runs of this assembly as a child process (its own Main, <see cref="Program"/>), for tests whose work must not
/// share the test process's loop and singletons. Every child of every class waits for one of a few slots, so
/// together they keep about half the machine busy beside the tests running in this process.
/// </summary>
public static class ChildProcess
{
    private static readonly SemaphoreSlim Slots = new(Math.Clamp(Environment.ProcessorCount / 2, 2, 8));

    /// <summary>
    /// Starts the child with these arguments and the name of a file to write its result to, and returns what it
    /// wrote; fails the test with the child's output if it wrote nothing.
    /// </summary>
    public static async Task<string> RunAsync(string what, IEnumerable<string> args)
    {
        await Slots.WaitAsync();
        try { return await RunNowAsync(what, args); }
        finally { Slots.Release(); }
    }

    private static async Task<string> RunNowAsync(string what, IEnumerable<string> args)
    {
        var resultFile = Path.Combine(Path.GetTempPath(), $"schoolyard-child-{Guid.NewGuid():N}.json");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add(resultFile);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the child did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        var printed = await output + await errors;
        try
        {
            Assert.True(process.ExitCode == 0 && File.Exists(resultFile),
                $"{what}: the child {(limit.IsCancellationRequested ? "did not finish in 5 minutes" : $"exited with {process.ExitCode}")}:\n{printed}");
            return File.ReadAllText(resultFile);
        }
        finally
        {
            File.Delete(resultFile);
        }
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
