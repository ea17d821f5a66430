namespace Zandrel.Contracts.Wire;

/// <summary>
/// One analytics event. <see cref="EventId"/> is made by the client once per event (a GUID will do) and kept when the
/// event is re-sent, so the backend stores it only once.
/// </summary>
public sealed record AnalyticsEvent
{
    /// <summary>Made by the client, unique per identity; a re-sent event with the same id is stored once.</summary>
    public string? EventId { get; init; }
    public string? Name { get; init; }
    public DateTimeOffset? Timestamp { get; init; }
    public Dictionary<string, string>? Attributes { get; init; } = [];
    public Dictionary<string, double>? Metrics { get; init; } = [];
}
