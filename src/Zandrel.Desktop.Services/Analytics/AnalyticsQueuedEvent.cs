
namespace Zandrel.Desktop.Services.Analytics;

/// <summary>A recorded event as the queue keeps it: its id (sent with it, so the backend stores it once), name and time.</summary>
public sealed record AnalyticsQueuedEvent(
    string EventId,
    string Name,
    DateTimeOffset Timestamp,
    IReadOnlyDictionary<string, string> Attributes,
    IReadOnlyDictionary<string, double> Metrics);
