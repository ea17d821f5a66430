using System.Globalization;
using System.Runtime.InteropServices;

namespace Zandrel.Desktop;

/// <summary>
/// What the frame bench reads from a game it starts as a process of its own (--frame-times FILE), the same figures
/// it takes from the game in its own window: "PRESENTED" on standard output once the first frame is shown, and for
/// every drawn frame the main thread's CPU microseconds of input plus the step with its draw submission (the
/// hand-overs of the batch to the graphics driver left out), with the resident memory every tenth frame, written
/// to the file when the game ends: one line a frame, "CPU_MICROSECONDS RESIDENT_BYTES" (0 when not sampled).
/// </summary>
internal sealed partial class FrameTimesRecorder(string file)
{
    public const string PresentedLine = "PRESENTED";
    private const int ClockThreadCpuTimeId = 3;

    private readonly List<(double Cpu, long Resident)> _frames = new(16_384);
    private double _started;

    public void BeginFrame() => _started = ThreadCpuMicroseconds();

    public void EndFrame(TimeSpan driverTime)
    {
        var cpu = ThreadCpuMicroseconds() - _started - driverTime.TotalMicroseconds;
        _frames.Add((cpu, _frames.Count % 10 == 0 ? Environment.WorkingSet : 0));
    }

    /// <summary>After the frame is shown: the first one is announced.</summary>
    public void Presented()
    {
        if (_frames.Count == 1)
        {
            Console.Out.WriteLine(PresentedLine);
            Console.Out.Flush();
        }
    }

    public void Write()
    {
        using var writer = new StreamWriter(file);
        foreach (var (cpu, resident) in _frames)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{cpu:0.##} {resident}"));
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static double ThreadCpuMicroseconds() =>
        ClockGetTime(ClockThreadCpuTimeId, out var t) == 0 ? (t.Seconds * 1e6) + (t.Nanoseconds / 1e3) : 0;
}
