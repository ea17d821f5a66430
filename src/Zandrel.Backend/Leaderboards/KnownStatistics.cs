using Zandrel.Contracts;

namespace Zandrel.Backend.Leaderboards;

/// <summary>
/// The statistics the game posts, one per mode (<see cref="StatisticNames"/>). Each keeps a player's highest value.
/// Beside each the server keeps a board of its own that clients never post to: the highest value of each player
/// that a replay proved (<see cref="VerifiedOf"/>).
/// </summary>
internal static class KnownStatistics
{
    /// <summary>Time-attack high score of the addition game.</summary>
    public const string HighScoreTimeAttack = StatisticNames.HighScoreTimeAttack;

    /// <summary>What the name of a statistic's proven board adds; no statistic a client may post has it.</summary>
    public const string VerifiedSuffix = "#verified";

    public static readonly IReadOnlyList<string> All = StatisticNames.All;

    /// <summary>Every board the server keeps: the statistics and their proven boards.</summary>
    public static readonly IReadOnlyList<string> AllBoards = [.. All, .. All.Select(VerifiedOf)];

    public static bool IsKnown(string? name) => StatisticNames.IsKnown(name);

    /// <summary>The board of the statistic's proven values.</summary>
    public static string VerifiedOf(string statisticName) => statisticName + VerifiedSuffix;

    /// <summary>The statistic of a mode ("addition", "mix", ...), or null for a name no mode has.</summary>
    public static string? ForMode(string mode) => mode switch
    {
        "addition" => StatisticNames.HighScoreTimeAttack,
        _ => StatisticNames.HighScoreTimeAttack + "_" + mode is var name && IsKnown(name) ? name : null,
    };
}
