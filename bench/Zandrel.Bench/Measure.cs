using System.Diagnostics;

namespace Zandrel.Bench;

/// <summary>One measured figure: a name, a value with its unit, and the goal it is held against (if any).</summary>
internal sealed record Figure(string Name, double Value, string Unit, string? Goal = null, bool? Met = null);

internal static class Measure
{
    /// <summary>Runs <paramref name="body"/> and returns the elapsed time and the bytes this thread allocated.</summary>
    public static (TimeSpan Elapsed, long Allocated) Run(Action body)
    {
        ArgumentNullException.ThrowIfNull(body);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        body();
        sw.Stop();
        return (sw.Elapsed, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public static double Median(List<double> values) => Percentile(values, 0.5);

    public static double Percentile(List<double> values, double p)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Count == 0)
        {
            return double.NaN;
        }
        var sorted = values.Order().ToArray();
        var rank = p * (sorted.Length - 1);
        var lo = (int)Math.Floor(rank);
        var hi = (int)Math.Ceiling(rank);
        return sorted[lo] + ((sorted[hi] - sorted[lo]) * (rank - lo));
    }
}
