namespace Zandrel.Backend.Wire;

/// <summary>One leaderboard row; <see cref="Position"/> counts from 0.</summary>
internal sealed record PlayerLeaderboardEntry(string PlayerId, string? DisplayName, int StatValue, int Position, PlayerProfileModel? Profile);
