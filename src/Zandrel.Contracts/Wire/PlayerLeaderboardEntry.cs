using System.Text.Json.Serialization;

namespace Zandrel.Contracts.Wire;

/// <summary>One leaderboard row; <see cref="Position"/> counts from 0.</summary>
public sealed record PlayerLeaderboardEntry
{
    [JsonRequired]
    public string PlayerId { get; init; } = "";
    public string? DisplayName { get; init; }
    [JsonRequired]
    public int StatValue { get; init; }
    [JsonRequired]
    public int Position { get; init; }
    public PlayerProfileModel? Profile { get; init; }
}
