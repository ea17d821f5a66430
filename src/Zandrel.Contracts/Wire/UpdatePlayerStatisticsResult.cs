namespace Zandrel.Contracts.Wire;

/// <summary>The answer "{}": the values are committed and on the leaderboard.</summary>
public sealed record UpdatePlayerStatisticsResult;
