using System.Runtime.InteropServices;

namespace Kiln.Bench;

/// <summary>
/// CPU time of the calling thread, so a frame's cost can be told apart from the time other processes on a
/// shared machine took from it (wall time includes every preemption; thread CPU time does not).
/// </summary>
internal static class ThreadClock
{
    [StructLayout(LayoutKind.Sequential)]
    struct Timespec { public long Seconds; public long Nanoseconds; }

    const int CLOCK_THREAD_CPUTIME_ID = 3;

    [DllImport("libc", EntryPoint = "clock_gettime", SetLastError = true)]
    static extern int ClockGetTime(int clock, out Timespec time);

    static readonly bool Available = OperatingSystem.IsLinux() && Probe();

    static bool Probe()
    {
        try { return ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out _) == 0; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    public static bool IsThreadTime => Available;

    /// <summary>Microseconds of CPU this thread has used (the process's where the platform has no thread clock).</summary>
    public static double NowMicros()
    {
        if (Available && ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var t) == 0) return t.Seconds * 1e6 + t.Nanoseconds / 1e3;
        return System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds * 1000.0;
    }
}
