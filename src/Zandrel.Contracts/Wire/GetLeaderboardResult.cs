using System.Text.Json.Serialization;

namespace Zandrel.Contracts.Wire;

/// <summary>Leaderboard entries in rank order (highest value first; equal values: the earlier one first).</summary>
public sealed record GetLeaderboardResult
{
    [JsonRequired]
    public List<PlayerLeaderboardEntry> Leaderboard { get; init; } = [];
    public int Version { get; init; }
}
