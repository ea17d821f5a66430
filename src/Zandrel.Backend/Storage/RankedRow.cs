namespace Zandrel.Backend.Storage;

/// <summary>A player's leaderboard row and its position in rank order, counting from 0.</summary>
internal sealed record RankedRow(LeaderboardRow Row, int Position);
