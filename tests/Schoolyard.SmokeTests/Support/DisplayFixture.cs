using System.Diagnostics;

namespace Schoolyard.SmokeTests.Support;

/// <summary>
/// A display of its own for one window collection: an Xvfb on a display number it picks itself, stopped when the
/// collection ends, so collections run side by side without finding or photographing each other's windows. Where
/// Xvfb is missing but DISPLAY is set (a desktop), every collection uses that display and they take turns on it.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    // Held by the collection using the shared desktop display, for as long as that collection runs.
    private static readonly SemaphoreSlim SharedDisplay = new(1, 1);

    private readonly Process? xvfb;
    private readonly bool holdsShared;

    public DisplayFixture()
    {
        if (!OperatingSystem.IsLinux())
        {
            Display = "";
            return;
        }
        var path = FindOnPath("Xvfb");
        if (path is null)
        {
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(existing))
            {
                Problem = "no display: Xvfb is not installed (apt-get install xvfb) and DISPLAY is not set";
                return;
            }
            SharedDisplay.Wait();
            holdsShared = true;
            Display = existing;
            return;
        }

        // The shell stops Xvfb when this test process is gone, even killed outright, so no display outlives a
        // cancelled or crashed run; Dispose stops both at once. -displayfd 1: Xvfb picks a free display and prints
        // its number once it accepts connections. The screen is roomy enough that the window opens at its full
        // 1280x720, where the tests' points are.
        const string Watch = """
            "$1" -displayfd 1 -screen 0 1600x900x24 -nolisten tcp 2>/dev/null &
            x=$!
            trap 'kill $x 2>/dev/null; exit 0' TERM INT
            while kill -0 "$2" 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 1; done
            kill $x 2>/dev/null
            """;
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-c", Watch, "xvfb-watch", path, Environment.ProcessId.ToString() }) start.ArgumentList.Add(a);
        xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out var number))
        {
            Problem = "Xvfb started but named no display within 15 s";
            Stop();
            return;
        }
        Display = ":" + number;
    }

    /// <summary>The DISPLAY value for child processes; null when there is none.</summary>
    public string? Display { get; }

    public string? Problem { get; }

    public void Require()
    {
        if (Display is null) Assert.Fail(Problem ?? "no display");
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);

    private void Stop()
    {
        if (xvfb is null) return;
        try
        {
            if (!xvfb.HasExited) xvfb.Kill(entireProcessTree: true);
            xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    public void Dispose()
    {
        Stop();
        xvfb?.Dispose();
        if (holdsShared) SharedDisplay.Release();
    }
}
