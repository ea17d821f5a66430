using System.Text.Json.Serialization;

namespace Zandrel.Platform.Backend;

/// <summary>How many events of the batch were new, and how many had been stored before.</summary>
public sealed record AnalyticsEventsResult
{
    [JsonRequired]
    public int Stored { get; init; }
    [JsonRequired]
    public int Duplicates { get; init; }
}
