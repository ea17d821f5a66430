namespace Zandrel.Platform.Backend;

/// <summary>POST /Client/GetLeaderboard. Without profile constraints the entries carry no profile.</summary>
public sealed record GetLeaderboardRequest
{
    public string StatisticName { get; init; } = "";
    public int StartPosition { get; init; }
    public int MaxResultsCount { get; init; } = 10;
    public PlayerProfileViewConstraints? ProfileConstraints { get; init; }
    public int? Version { get; init; }
}
