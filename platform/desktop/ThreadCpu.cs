using System.Runtime.InteropServices;

namespace Coachline.Desktop;

/// <summary>
/// Processor time of the calling thread, where the system can tell it (Linux); elsewhere always 0.
/// The frame bench reads it on the main thread: the part of a frame no rasteriser thread can take.
/// </summary>
internal static partial class ThreadCpu
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Milliseconds of processor time this thread has used, or 0.</summary>
    public static double Milliseconds()
    {
        if (_unavailable) return 0;
        try
        {
            if (ClockGetTime(ThreadCpuClock, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        _unavailable = true;
        return 0;
    }
}
