using System.Text.Json.Serialization;

namespace Zandrel.Contracts.Wire;

/// <summary><see cref="Stored"/> events were new; <see cref="Duplicates"/> had been stored before (or twice in the batch).</summary>
public sealed record AnalyticsEventsResult
{
    [JsonRequired]
    public int Stored { get; init; }
    [JsonRequired]
    public int Duplicates { get; init; }
}
