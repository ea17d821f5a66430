namespace Zandrel.Backend.Storage;

/// <summary>A statistic whose kept value changed in a committed write, with the player's row after it.</summary>
internal sealed record StatisticChange(string StatisticName, LeaderboardRow Row);
