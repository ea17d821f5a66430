namespace Zandrel.Backend.Storage;

/// <summary>A change to one player that can move a leaderboard: a new display name and/or statistic values.</summary>
internal sealed record PlayerWrite(string PlayerId, string? DisplayName, IReadOnlyList<StatisticValue> Statistics);
