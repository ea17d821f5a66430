namespace Zandrel.Backend.Leaderboards;

/// <summary>The statistics the game posts. Each keeps a player's highest value.</summary>
internal static class KnownStatistics
{
    /// <summary>Time-attack high score.</summary>
    public const string HighScoreTimeAttack = "HighScore_ta";

    public static readonly IReadOnlyList<string> All = [HighScoreTimeAttack];

    public static bool IsKnown(string? name) => name is not null && All.Contains(name, StringComparer.Ordinal);
}
