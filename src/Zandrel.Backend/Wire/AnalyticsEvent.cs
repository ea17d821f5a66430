namespace Zandrel.Backend.Wire;

internal sealed record AnalyticsEvent
{
    /// <summary>Made by the client, unique per identity; a re-sent event with the same id is stored once.</summary>
    public string? EventId { get; init; }
    public string? Name { get; init; }
    public DateTimeOffset? Timestamp { get; init; }
    public Dictionary<string, string>? Attributes { get; init; }
    public Dictionary<string, double>? Metrics { get; init; }
}
