using System.Text.Json.Serialization;

namespace Zandrel.Contracts.Wire;

/// <summary>Leaderboard entries in rank order (highest value first; equal values: the earlier one first).</summary>
public sealed record GetLeaderboardResult
{
    [JsonRequired]
    public List<PlayerLeaderboardEntry> Leaderboard { get; init; } = [];
    public int Version { get; init; }
    /// <summary>
    /// The caller's own entry with its real <see cref="PlayerLeaderboardEntry.Position"/>, when the request asked for it
    /// and the caller has a value on the board; absent otherwise.
    /// </summary>
    public PlayerLeaderboardEntry? CallerEntry { get; init; }
}
