using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Bench;

/// <summary>
/// Per-frame figures of one row: wall time, the whole process's CPU time (software GL rasterises on worker
/// threads) and the main thread's own CPU time, all in milliseconds.
/// </summary>
internal sealed class FrameTimes
{
    private readonly List<double> wall = new();
    private readonly List<double> process = new();
    private readonly List<double> thread = new();

    private long allocated;
    private int collections;

    public void Add(double wallMs, double processMs, double threadMs, long allocatedBytes, int gen0)
    {
        wall.Add(wallMs);
        process.Add(processMs);
        thread.Add(threadMs);
        allocated += allocatedBytes;
        collections += gen0;
    }

    public int Count => wall.Count;

    /// <summary>Managed bytes the main thread allocated per timed frame, on average.</summary>
    public double BytesPerFrame => Count == 0 ? double.NaN : (double)allocated / Count;

    /// <summary>Gen0 collections that happened during the timed frames.</summary>
    public int Gen0 => collections;

    /// <summary>"N B/frame, M gen0" of this row.</summary>
    public string Garbage() =>
        string.Create(CultureInfo.InvariantCulture, $"{BytesPerFrame:0.#} B/frame, {Gen0} gen0");

    public double P50 => Percentile(wall, 0.5);

    public double P99 => Percentile(wall, 0.99);

    /// <summary>The process's CPU time per frame, median.</summary>
    public double ProcessCpu => Percentile(process, 0.5);

    /// <summary>The main thread's CPU time per frame, median.</summary>
    public double MainCpu => Percentile(thread, 0.5);

    private static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        // Nearest rank: a frame that really happened, not a blend of two.
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
    }

    /// <summary>"p50 p99 cpu main" of this row over the baseline's, as ratios.</summary>
    public string Ratios(FrameTimes bare) =>
        $"{R(P50 / bare.P50)} {R(P99 / bare.P99)} {R(ProcessCpu / bare.ProcessCpu)} {R(MainCpu / bare.MainCpu)}";

    /// <summary>"p50 p99 cpu main" in milliseconds.</summary>
    public string Absolute() => $"{Ms(P50)} {Ms(P99)} {Ms(ProcessCpu)} {Ms(MainCpu)}";

    public const string Heading = "   p50    p99    cpu   main";

    private static string R(double v) => (v.ToString("0.00", CultureInfo.InvariantCulture) + "x").PadLeft(6);

    private static string Ms(double v) => v.ToString("0.00", CultureInfo.InvariantCulture).PadLeft(6);
}

/// <summary>Whole frames on the open window: timed, or read back to compare pixels.</summary>
internal static class Frames
{
    /// <summary>
    /// One frame, GPU work included (software GL draws when the buffers swap, inside EndDrawing), with the managed
    /// bytes it allocated and the Gen0 collections it brought; the row's own lists grow after the readings.
    /// </summary>
    public static void Timed(Action before, Action draw, FrameTimes? into)
    {
        var process = CpuClock.ProcessMs();
        var thread = CpuClock.ThreadMs();
        var gen0 = GC.CollectionCount(0);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        before();
        Rl.BeginDrawing();
        draw();
        Rl.EndDrawing();
        var wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var collections = GC.CollectionCount(0) - gen0;
        into?.Add(wall, CpuClock.ProcessMs() - process, CpuClock.ThreadMs() - thread, allocated, collections);
    }

    /// <summary>Draws one frame and reads its pixels back before it is shown; saves it too when given a path.</summary>
    public static unsafe byte[] Read(Action draw, string? png = null)
    {
        Rl.BeginDrawing();
        draw();
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        byte[] pixels;
        try
        {
            pixels = new Span<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            if (png is not null && !Rl.ExportImage(image, png)) Console.Error.WriteLine($"could not write {png}");
        }
        finally { Rl.UnloadImage(image); }
        Rl.EndDrawing();
        return pixels;
    }

    /// <summary>How many pixels (RGBA) differ between two read-backs of the same size.</summary>
    public static int Differing(byte[] a, byte[] b)
    {
        if (a.Length != b.Length) return Math.Max(a.Length, b.Length) / 4;
        var n = 0;
        for (var i = 0; i < a.Length; i += 4)
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2] || a[i + 3] != b[i + 3]) n++;
        return n;
    }

    /// <summary>The checkout's artifacts folder when run from inside it, else one in the current folder.</summary>
    public static string ArtifactsDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Schoolyard.slnx")))
                return Directory.CreateDirectory(Path.Combine(dir.FullName, "artifacts")).FullName;
        return Directory.CreateDirectory("artifacts").FullName;
    }
}

/// <summary>Our frame taken down as it draws, and the replay of it checked against it pixel for pixel.</summary>
internal static class ReplayCheck
{
    /// <summary>Draws ours once while recording, then the replay; both read back and compared.</summary>
    public static (Schoolyard.Engine.Raylib.DrawReplay Replay, int Differing) Record(Action drawOurs, string? oursPng = null, string? replayPng = null)
    {
        Schoolyard.Engine.Raylib.DrawRecorder? recorded = null;
        var ours = Frames.Read(() => recorded = Schoolyard.Engine.Raylib.DrawRecorder.Capture(drawOurs), oursPng);
        var replay = new Schoolyard.Engine.Raylib.DrawReplay(recorded!);
        var again = Frames.Read(replay.Draw, replayPng);
        return (replay, Frames.Differing(ours, again));
    }
}
