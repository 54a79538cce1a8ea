using System.Diagnostics;
using System.Globalization;
using Schoolyard.Tests;

namespace Schoolyard.SmokeTests.Support;

/// <summary>
/// The built game running in a window while the test drives it from outside with xdotool and photographs it with
/// ImageMagick's import. Waits are on what the game prints or shows, never on a clock.
/// </summary>
public sealed class LiveGame : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly string display;

    private LiveGame(Process process, string display)
    {
        this.process = process;
        this.display = display;
    }

    public string WindowId { get; private set; } = "";

    public string Output
    {
        get { lock (lines) return string.Join('\n', lines); }
    }

    public static LiveGame Start(string display, IEnumerable<string> gameArgs, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(DotnetHost.Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(Paths.GameDll);
        foreach (var a in gameArgs) start.ArgumentList.Add(a);
        ChildRun.SetEnvironment(start, display, environment);
        var game = new LiveGame(new Process { StartInfo = start }, display);
        game.process.OutputDataReceived += (_, e) => game.Add(e.Data);
        game.process.ErrorDataReceived += (_, e) => game.Add(e.Data);
        game.process.Start();
        game.process.BeginOutputReadLine();
        game.process.BeginErrorReadLine();
        game.WindowId = game.Tool("xdotool", "search", "--sync", "--name", "Schoolyard").Split('\n')[0].Trim();
        return game;
    }

    private void Add(string? line)
    {
        if (line is null) return;
        lock (lines)
        {
            lines.Add(line);
            Monitor.PulseAll(lines);
        }
    }

    /// <summary>True once a printed line holds the text (counting from the start of the run).</summary>
    public bool WaitForLine(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (lines)
        {
            while (!lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                // Woken by every new line; the cap only bounds the wait once the game has gone quiet or exited.
                Monitor.Wait(lines, left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
            }
            return true;
        }
    }

    public void MoveMouse(int x, int y) => Tool("xdotool", "mousemove", "--window", WindowId, N(x), N(y));
    public void MouseDown() => Tool("xdotool", "mousedown", "1");
    public void MouseUp() => Tool("xdotool", "mouseup", "1");
    public void KeyDown(string key) => Tool("xdotool", "keydown", "--window", WindowId, key);
    public void KeyUp(string key) => Tool("xdotool", "keyup", "--window", WindowId, key);

    /// <summary>
    /// A touchpad tap: a press held 30 ms, shorter than a frame of the window under load. (A press and release
    /// that reach the window in the very same event batch cannot be told from none by its mouse state.)
    /// </summary>
    public void QuickClick()
    {
        MouseDown();
        Thread.Sleep(30);
        MouseUp();
    }

    /// <summary>A key pressed and let go at once.</summary>
    public void QuickKey(string key) => Tool("xdotool", "key", "--window", WindowId, "--delay", "0", key);

    /// <summary>Photographs the window until the pixel shows the colour (each picture takes a frame or more).</summary>
    public PngImage CaptureUntil(string path, int x, int y, (int R, int G, int B) colour, TimeSpan timeout) =>
        CaptureUntil(path, picture => Near(Pixel(picture, x, y), colour), timeout);

    /// <summary>Photographs the window until a picture passes the test, or the time is up; returns the last one.</summary>
    public PngImage CaptureUntil(string path, Func<PngImage, bool> shows, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            var picture = Capture(path);
            if (shows(picture) || DateTime.UtcNow > until) return picture;
        }
    }

    /// <summary>Photographs the window once.</summary>
    public PngImage Capture(string path)
    {
        Tool("import", "-window", WindowId, "-depth", "8", "PNG24:" + path);
        return PngImage.Read(path);
    }

    public static (int R, int G, int B) Pixel(PngImage picture, int x, int y)
    {
        var i = (y * picture.Width + x) * picture.Channels;
        return (picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2]);
    }

    public static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance = 3) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>Asks the window to close, as its close button would; the game then exits by itself (<see cref="WaitForExit"/>).</summary>
    public void Close() => CloseRequest.Send(display, WindowId);

    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return -1;
        process.WaitForExit();
        return process.ExitCode;
    }

    private string Tool(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        // Gone for good, window too, before the next run looks for a window by its title.
        process.WaitForExit(5000);
        process.Dispose();
    }
}
