using System.Runtime.InteropServices;

namespace Pebblix.Bench;

/// <summary>The calling thread's processor time (Linux), so a measurement can be told from the time other processes took.</summary>
static class ThreadCpu
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    const int ThreadCpuTimeClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Milliseconds of processor time this thread used; 0 where it can't be read.</summary>
    public static double Ms()
    {
        if (_unavailable) return 0;
        try
        {
            if (ClockGetTime(ThreadCpuTimeClock, out var t) != 0) return 0;
            return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        }
        catch (Exception) { _unavailable = true; return 0; }
    }
}
