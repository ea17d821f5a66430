/*
 * Supports the analytics queue tests with a folder of their own, a queue file path in it, a
 * captured log and made-up events. A test writes through a queue from Open, disposes it, and then
 * compares Describe of the events it expects with Reopened, which reads the file through a new
 * queue.
 */
using Zandrel.Desktop.Services.Analytics;
using Zandrel.Engine;

namespace Zandrel.Tests.Ads;

/// <summary>A temporary data folder for one analytics queue file, with a captured log.</summary>
internal sealed class QueueFolder : IDisposable
{
    /// <summary>
    /// A fixed time, so the same event number gives the same timestamp in each run.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 12, 22, 14, 15, 2, TimeSpan.Zero);

    public QueueFolder()
    {
        Folder = TempFolder.Create("zandrel-queue-");
        // Capture starts before a queue can be opened, so Problems also holds what opening logs.
        Log.StartCapture();
    }

    public string Folder { get; }
    public string FilePath => System.IO.Path.Combine(Folder, AnalyticsQueueFile.FileName);
    public DebugLog Log { get; } = new();

    public IEnumerable<string> Problems => Log.Captured.Where(l => l.Level != LogLevel.Info).Select(l => l.Text);

    /// <summary>
    /// The caller owns the returned queue and has to dispose it.
    /// </summary>
    public AnalyticsQueueFile Open(AnalyticsOptions? options = null)
    {
        var queue = new AnalyticsQueueFile(FilePath, options ?? new AnalyticsOptions(), Log);
        queue.Open();
        return queue;
    }

    /// <summary>What a reopened queue holds, as comparable text.</summary>
    public string[] Reopened(AnalyticsOptions? options = null)
    {
        using var queue = Open(options);
        return Describe(queue.Peek(int.MaxValue));
    }

    /// <summary>
    /// The number decides everything: Event(7) is "event0007", a PlayStart seven seconds after
    /// Start, with High Stage "1" (7 % 6) and High Score 10.5.
    /// </summary>
    public static AnalyticsQueuedEvent Event(int i, string? attribute = null) => new(
        $"event{i:0000}", i % 2 == 0 ? "UserInfo" : "PlayStart", Start.AddSeconds(i),
        new Dictionary<string, string> { ["High Stage"] = attribute ?? (i % 6).ToString(System.Globalization.CultureInfo.InvariantCulture) },
        new Dictionary<string, double> { ["High Score"] = i * 1.5 });

    public static AnalyticsQueuedEvent[] Events(int from, int count) => [.. Enumerable.Range(from, count).Select(i => Event(i))];

    /// <summary>
    /// The "O" and "R" formats keep full precision, so equal text means equal times and metrics.
    /// Attributes and metrics are written in the order they are enumerated, so a changed order
    /// shows as a difference.
    /// </summary>
    public static string[] Describe(IEnumerable<AnalyticsQueuedEvent> events) =>
    [
        .. events.Select(e => $"{e.EventId} {e.Name} {e.Timestamp:O} "
            + string.Join(",", e.Attributes.Select(a => a.Key + "=" + a.Value))
            + " " + string.Join(",", e.Metrics.Select(m => m.Key + "=" + m.Value.ToString("R", System.Globalization.CultureInfo.InvariantCulture)))),
    ];

    public void Dispose()
    {
        Log.Dispose();
        TempFolder.Delete(Folder);
    }
}
