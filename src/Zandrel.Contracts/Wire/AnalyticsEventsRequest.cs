namespace Zandrel.Contracts.Wire;

/// <summary>POST /Analytics/Events: 1 to 100 events of one identity.</summary>
public sealed record AnalyticsEventsRequest
{
    public string? IdentityId { get; init; }
    public string? AppId { get; init; }
    public List<AnalyticsEvent?>? Events { get; init; } = [];
}
