namespace Zandrel.Contracts.Wire;

/// <summary>POST /Client/GetLeaderboard. Without profile constraints the entries carry no profile.</summary>
public sealed record GetLeaderboardRequest
{
    /// <summary>The entries a request gets when it names no count.</summary>
    public const int DefaultMaxResultsCount = 10;

    public string? StatisticName { get; init; }
    /// <summary>The first position asked for, counting from 0 (the top when absent).</summary>
    public int? StartPosition { get; init; } = 0;
    public int? MaxResultsCount { get; init; } = DefaultMaxResultsCount;
    public PlayerProfileViewConstraints? ProfileConstraints { get; init; }
    /// <summary>
    /// Also answer the caller's own entry (<see cref="GetLeaderboardResult.CallerEntry"/>), wherever it ranks, with the
    /// same profile parts as the page; absent or false: not asked.
    /// </summary>
    public bool? IncludeCallerEntry { get; init; }
    /// <summary>Statistic version; only the current version 0 exists, so it may be absent or 0.</summary>
    public int? Version { get; init; }
}
