using System.Text.Json.Serialization;

namespace Zandrel.Contracts.Wire;

/// <summary>An anonymous identity id for analytics events.</summary>
public sealed record AnalyticsIdResult
{
    [JsonRequired]
    public string IdentityId { get; init; } = "";
}
