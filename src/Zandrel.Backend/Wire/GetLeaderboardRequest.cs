/*
 * Asks for a page of one statistic's leaderboard; nullable numbers keep an absent field distinct
 * from 0.
 */
namespace Zandrel.Backend.Wire;

internal sealed record GetLeaderboardRequest
{
    public string? StatisticName { get; init; }
    public int? StartPosition { get; init; }
    public int? MaxResultsCount { get; init; }
    public PlayerProfileViewConstraints? ProfileConstraints { get; init; }
    public int? Version { get; init; }
}
