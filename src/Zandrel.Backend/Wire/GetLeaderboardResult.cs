/*
 * Returns leaderboard rows together with a version number; neither may be null.
 */
namespace Zandrel.Backend.Wire;

internal sealed record GetLeaderboardResult(List<PlayerLeaderboardEntry> Leaderboard, int Version);
