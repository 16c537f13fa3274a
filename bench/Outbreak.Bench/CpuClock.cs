using System.Runtime.InteropServices;

namespace Outbreak.Bench;

/// <summary>The CPU time the whole process (every thread) has used: the work done, whatever else runs on the machine.</summary>
internal static partial class CpuClock
{
    private const int ProcessCpuTime = 2;

    public static double Ms()
    {
        if (!OperatingSystem.IsLinux()) return System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
        return ClockGetTime(ProcessCpuTime, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0.0;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
