using Zandrel.Contracts;

namespace Zandrel.Backend.Leaderboards;

/// <summary>The statistics the game posts, one per mode (<see cref="StatisticNames"/>). Each keeps a player's highest value.</summary>
internal static class KnownStatistics
{
    /// <summary>Time-attack high score of the addition game.</summary>
    public const string HighScoreTimeAttack = StatisticNames.HighScoreTimeAttack;

    public static readonly IReadOnlyList<string> All = StatisticNames.All;

    public static bool IsKnown(string? name) => StatisticNames.IsKnown(name);
}
