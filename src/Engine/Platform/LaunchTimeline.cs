using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Schoolyard.Engine;

/// <summary>
/// Marks on the way from the process's start to the first frame, each with the thread that made it, written to the
/// log (at debug level) once the frame is up: where a slow launch went, read in the log file rather than guessed.
/// </summary>
public static class LaunchTimeline
{
    // Plain arrays: a list of our own records would be generic code the JIT makes on the way to the first frame.
    private const int Capacity = 32;
    private static readonly object Gate = new();
    private static readonly string[] Names = new string[Capacity];
    private static readonly long[] Times = new long[Capacity];
    private static readonly int[] Threads = new int[Capacity];
    private static readonly int[] Compiled = new int[Capacity];
    private static int count;
    private static bool closed;
    // Not a task of a DateTime: that is generic code the JIT would make on the window's thread at the first mark.
    private static Task? askingProcessStart;
    private static DateTime processStart;

    /// <summary>
    /// When the process started, in local time. Asking the system (and the local time zone) takes milliseconds the
    /// first time, so it is asked on a worker at the first mark rather than when the first frame is reported.
    /// </summary>
    public static DateTime ProcessStartTime
    {
        get
        {
            AskedProcessStart().GetAwaiter().GetResult();
            return processStart;
        }
    }

    private static Task AskedProcessStart()
    {
        lock (Gate) return askingProcessStart ??= Task.Run(static () => { processStart = Process.GetCurrentProcess().StartTime; });
    }

    /// <summary>Notes that <paramref name="what"/> is done now; after <see cref="Close"/>, or past the capacity, it does nothing.</summary>
    public static void Mark(string what)
    {
        var at = Stopwatch.GetTimestamp();
        AskedProcessStart();
        lock (Gate)
        {
            if (closed || count == Capacity) return;
            Names[count] = what;
            Times[count] = at;
            Threads[count] = Environment.CurrentManagedThreadId;
            Compiled[count] = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) is var n && n <= int.MaxValue ? (int)n : int.MaxValue;
            count++;
        }
    }

    private static int LastOnFirstThread(int before)
    {
        for (var i = before - 1; i >= 0; i--)
            if (Threads[i] == Threads[0]) return Compiled[i];
        return 0;
    }

    /// <summary>The marks as one line, in milliseconds from the first, and takes no more.</summary>
    public static string Close()
    {
        lock (Gate)
        {
            closed = true;
            if (count == 0) return "launch: no marks";
            var sinceStart = DateTime.Now - ProcessStartTime - Stopwatch.GetElapsedTime(Times[0]);
            var text = new StringBuilder(string.Create(CultureInfo.InvariantCulture,
                $"launch, in ms from the first mark ({sinceStart.TotalMilliseconds:F0} ms after the process started), (wN) a worker's:"));
            for (var i = 0; i < count; i++)
            {
                var ms = Stopwatch.GetElapsedTime(Times[0], Times[i]).TotalMilliseconds;
                text.Append(CultureInfo.InvariantCulture, $" {Names[i]} {ms:F0}");
                if (Threads[i] != Threads[0]) text.Append(CultureInfo.InvariantCulture, $" (w{Threads[i]})");
                else if (Compiled[i] != (i == 0 ? 0 : LastOnFirstThread(i))) text.Append(CultureInfo.InvariantCulture, $" [jit {Compiled[i]}]");
                text.Append(i + 1 < count ? ';' : '.');
            }
            return text.ToString();
        }
    }
}
