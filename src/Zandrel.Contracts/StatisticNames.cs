namespace Zandrel.Contracts;

/// <summary>
/// The leaderboard statistics the game posts and the backend accepts, one per mode: the addition game's
/// "HighScore_ta", and "HighScore_ta_" followed by the mode for the others. Names are compared exactly (case matters);
/// the backend refuses any other name.
/// </summary>
public static class StatisticNames
{
    /// <summary>The addition game's high score, time attack and stage play alike.</summary>
    public const string HighScoreTimeAttack = "HighScore_ta";

    public const string Subtraction = HighScoreTimeAttack + "_subtraction";
    public const string Multiplication = HighScoreTimeAttack + "_multiplication";
    public const string Division = HighScoreTimeAttack + "_division";
    public const string Mix = HighScoreTimeAttack + "_mix";

    /// <summary>Every statistic, the addition game's first.</summary>
    public static IReadOnlyList<string> All { get; } = [HighScoreTimeAttack, Subtraction, Multiplication, Division, Mix];

    public static bool IsKnown(string? name) => name is not null && All.Contains(name, StringComparer.Ordinal);
}
