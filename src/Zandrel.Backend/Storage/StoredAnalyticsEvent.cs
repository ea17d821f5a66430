namespace Zandrel.Backend.Storage;

/// <summary>An analytics event as stored; <see cref="AttributesJson"/> and <see cref="MetricsJson"/> are JSON objects.</summary>
internal sealed record StoredAnalyticsEvent(
    string IdentityId,
    string EventId,
    string AppId,
    string Name,
    DateTimeOffset OccurredAt,
    string AttributesJson,
    string MetricsJson);
