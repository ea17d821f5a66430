/*
 * Reads the calling thread's CPU clock through libc; a cost is the difference between two readings
 * taken on the same thread, as TimedRenderer does around a render.
 */
using System.Runtime.InteropServices;

namespace Zandrel.FrameBench;

/// <summary>CPU time of the calling thread (Linux clock_gettime(CLOCK_THREAD_CPUTIME_ID)), in microseconds.</summary>
internal static partial class ThreadCpu
{
    private const int ClockThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static double NowMicroseconds()
    {
        if (ClockGetTime(ClockThreadCpuTimeId, out var t) != 0)
        {
            throw new InvalidOperationException("clock_gettime(CLOCK_THREAD_CPUTIME_ID) failed.");
        }
        // Both parts are brought to microseconds: 2 s and 500,000 ns give 2,000,000 + 500 =
        // 2,000,500.
        return (t.Seconds * 1e6) + (t.Nanoseconds / 1e3);
    }
}
