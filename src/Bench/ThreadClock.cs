using System.Runtime.InteropServices;

namespace CardRelay.Bench;

/// <summary>
/// CPU time the calling thread has run, in milliseconds (Linux; NaN elsewhere). Beside the wall time of a frame it
/// tells the frame's own work from the waits: for software GL's raster threads, or for a core the machine gave to
/// another process.
/// </summary>
static partial class ThreadClock
{
    [StructLayout(LayoutKind.Sequential)]
    struct Timespec { public long Seconds, Nanoseconds; }

    const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out Timespec time);

    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        try { return ClockGetTime(ThreadCpuTime, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN; }
        catch (DllNotFoundException) { return double.NaN; }
    }
}
