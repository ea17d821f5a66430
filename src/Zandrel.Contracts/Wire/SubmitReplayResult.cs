using System.Text.Json.Serialization;

namespace Zandrel.Contracts.Wire;

/// <summary>The answer to an accepted replay: the server played the run again and it reached the posted value.</summary>
public sealed record SubmitReplayResult
{
    [JsonRequired]
    public bool Verified { get; init; }
}
