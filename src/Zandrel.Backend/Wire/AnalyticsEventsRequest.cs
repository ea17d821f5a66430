/*
 * Carries one identity's analytics events; the list and its elements may be null.
 */
namespace Zandrel.Backend.Wire;

internal sealed record AnalyticsEventsRequest
{
    public string? IdentityId { get; init; }
    public string? AppId { get; init; }
    public List<AnalyticsEvent?>? Events { get; init; }
}
