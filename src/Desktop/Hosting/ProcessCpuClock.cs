using System.Runtime.InteropServices;

namespace Pebblix.Desktop.Hosting;

/// <summary>
/// The processor time this process has used, all threads together (software GL renders on worker
/// threads of the process). Unlike the wall clock it hardly moves when other programs load the machine,
/// so drawing costs measured with it can be compared from one run to the next.
/// </summary>
internal static class ProcessCpuClock
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    const int ProcessCpuTimeId = 2, ThreadCpuTimeId = 3;
    static bool _native = OperatingSystem.IsLinux();

    /// <summary>Milliseconds of processor time used so far.</summary>
    public static double NowMs() => Read(ProcessCpuTimeId) ?? System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;

    /// <summary>Milliseconds of processor time the calling thread has used so far (0 where it cannot be read).</summary>
    public static double ThreadNowMs() => Read(ThreadCpuTimeId) ?? 0;

    static double? Read(int clock)
    {
        if (!_native) return null;
        try
        {
            if (ClockGetTime(clock, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        _native = false;
        return null;
    }
}
