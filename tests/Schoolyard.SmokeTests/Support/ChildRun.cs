using System.Diagnostics;
using System.Text;
using Schoolyard.Tests;

namespace Schoolyard.SmokeTests.Support;

/// <summary>What a child process did: its exit code and everything it printed.</summary>
public sealed record ChildRun(int ExitCode, string Output, bool TimedOut)
{
    public static ChildRun Start(IEnumerable<string> args, string? display, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(DotnetHost.Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        SetEnvironment(start, display, environment);

        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        // Without a window it is batch work: below normal priority, so that on a loaded machine the windows of the
        // other collections, which must see a press held for a moment, are not starved by it.
        if (display is null)
        {
            try { process.PriorityClass = ProcessPriorityClass.BelowNormal; }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // Gone already, or not ours to lower: it runs at the usual priority.
            }
        }
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var finished = process.WaitForExit(timeout);
        if (!finished) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        lock (output) return new ChildRun(finished ? process.ExitCode : -1, output.ToString(), !finished);
    }

    /// <summary>
    /// What every child of the tests runs with: the display it was given (null: the tests' own), no user folder
    /// from the developer's shell, and no multisampling, which software GL pays for on every pixel; a test that checks anti-aliasing sets SCHOOLYARD_ANTIALIAS itself in <paramref name="environment"/>.
    /// </summary>
    public static void SetEnvironment(ProcessStartInfo start, string? display, IReadOnlyDictionary<string, string>? environment)
    {
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        start.Environment.Remove("SCHOOLYARD_USER_DIR");
        start.Environment["SCHOOLYARD_ANTIALIAS"] = "off";
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
    }
}
