/*
 * Measures writing to the analytics queue file and recording an event through the client, and
 * reports the default delivery batch size. Run is a lazy iterator, so its temporary folder appears
 * when the caller starts enumerating, each measurement runs as its figure is asked for, and the
 * folder goes when enumeration ends or is disposed. Both append runs share one prebuilt sample, so
 * making the events is not timed there.
 */
using System.Diagnostics;
using Zandrel.Desktop.Services.Analytics;
using Zandrel.Engine;
using Zandrel.Services.Analytics;

namespace Zandrel.Bench;

/// <summary>The analytics queue: events appended per second to the queue file, the cost of recording one event on
/// the main thread, and the delivery batch size.</summary>
internal static class AnalyticsBench
{
    public static IEnumerable<Figure> Run(int events)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zandrel-bench-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The queue limit equals the sample size, so the whole sample fits within it.
            var options = new AnalyticsOptions { MaxQueuedEvents = events };
            var sample = Events(events);
            yield return Appends("analytics queue append, one event per write", folder, options, sample, 1);
            yield return Appends("analytics queue append, 50 events per write", folder, options, sample, 50);
            yield return Record(folder, events);
            yield return new Figure("analytics delivery batch size", new AnalyticsOptions().BatchSize, "events");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Figure Appends(string name, string folder, AnalyticsOptions options, AnalyticsQueuedEvent[] sample, int perWrite)
    {
        // The write size is part of the name, so the two runs start on separate files.
        var path = Path.Combine(folder, $"queue-{perWrite}.jsonl");
        using var log = new DebugLog();
        using var queue = new AnalyticsQueueFile(path, options, log);
        queue.Open();
        var (elapsed, _) = Measure.Run(() =>
        {
            for (var i = 0; i < sample.Length; i += perWrite)
            {
                // The last slice may be shorter: 120 events at 50 per write go out as 50, 50 and
                // 20. The array copy is part of the timed work.
                queue.Append(sample.AsSpan(i, Math.Min(perWrite, sample.Length - i)).ToArray());
            }
        });
        var perSecond = sample.Length / elapsed.TotalSeconds;
        // Only the run with one event per write has a target; the other passes null for both
        // target and verdict.
        return new Figure(name, perSecond, "ev/s", perWrite == 1 ? "> 5000 ev/s" : null, perWrite == 1 ? perSecond > 5000 : null);
    }

    /// <summary>What <see cref="AnalyticsClient.RecordEvent"/> costs the frame that calls it (the writing happens elsewhere).</summary>
    private static Figure Record(string folder, int events)
    {
        using var log = new DebugLog();
        using var platform = new AnalyticsPlatform(Path.Combine(folder, "record"), log);
        Directory.CreateDirectory(Path.Combine(folder, "record"));
        var credentials = platform.CreateCredentials(AnalyticsPlatform.GameIdentityPoolId, AnalyticsRegionEndpoint.Default);
        var client = platform.GetOrCreateClient(AnalyticsPlatform.GameAppId, credentials, AnalyticsRegionEndpoint.Default);
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < events; i++)
        {
            // Building the event and its metric happens inside the timed loop, so the average
            // includes it.
            client.RecordEvent(new AnalyticsCustomEvent("UserInfo").AddMetric("High Score", i));
        }
        sw.Stop();
        var micros = sw.Elapsed.TotalMicroseconds / events;
        return new Figure("analytics RecordEvent on the main thread", micros, "us", "< 20 us", micros < 20);
    }

    private static AnalyticsQueuedEvent[] Events(int count)
    {
        // Timestamps rise by one millisecond per event and the stage cycles through 0 to 5, so
        // event 7 carries "1".
        var start = DateTimeOffset.UtcNow;
        return
        [
            .. Enumerable.Range(0, count).Select(i => new AnalyticsQueuedEvent(
                Guid.NewGuid().ToString("N"), "UserInfo", start.AddMilliseconds(i),
                new Dictionary<string, string> { ["High Stage"] = (i % 6).ToString(System.Globalization.CultureInfo.InvariantCulture) },
                new Dictionary<string, double>())),
        ];
    }
}
