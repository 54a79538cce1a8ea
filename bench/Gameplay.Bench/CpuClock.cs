using System.Runtime.InteropServices;

namespace Schoolyard.Bench;

/// <summary>CPU clocks of the process and of the calling thread, from the system, in milliseconds.</summary>
internal static class CpuClock
{
    private const int ProcessClock = 2; // CLOCK_PROCESS_CPUTIME_ID
    private const int ThreadClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static double ProcessMs() => Read(ProcessClock);

    public static double ThreadMs() => Read(ThreadClock);

    // The clock numbers are Linux's; elsewhere the figures read NaN.
    private static double Read(int clock) =>
        OperatingSystem.IsLinux() && ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;
}
