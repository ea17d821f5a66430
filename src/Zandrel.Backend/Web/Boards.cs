using Zandrel.Backend.Leaderboards;

namespace Zandrel.Backend.Web;

/// <summary>
/// The boards the pages show: every statistic the server knows (<see cref="KnownStatistics.All"/>, in its order),
/// each with its title. Time attack is "HighScore_ta"; a mode of its own is "HighScore_ta_" and the mode's name.
/// A statistic added there shows here by itself, under its own name until it has a title below.
/// </summary>
internal static class Boards
{
    public const string TimeAttack = KnownStatistics.HighScoreTimeAttack;

    private static readonly Dictionary<string, PageText> ModeTitles = new(StringComparer.Ordinal)
    {
        ["addition"] = new("Time attack: addition", "타임 어택: 덧셈"),
        ["subtraction"] = new("Time attack: subtraction", "타임 어택: 뺄셈"),
        ["multiplication"] = new("Time attack: multiplication", "타임 어택: 곱셈"),
        ["division"] = new("Time attack: division", "타임 어택: 나눗셈"),
        ["mix"] = new("Time attack: mixed", "타임 어택: 혼합"),
    };

    private static readonly PageText TimeAttackTitle = new("Time attack", "타임 어택");

    /// <summary>Every board, in the order the server lists its statistics.</summary>
    public static IReadOnlyList<string> All => KnownStatistics.All;

    public static bool IsKnown(string? statistic) => KnownStatistics.IsKnown(statistic);

    public static string Title(string statistic, PageLanguage language)
    {
        if (statistic == TimeAttack) return TimeAttackTitle.In(language);
        if (statistic.StartsWith(TimeAttack + "_", StringComparison.Ordinal)
            && ModeTitles.TryGetValue(statistic[(TimeAttack.Length + 1)..], out var title))
        {
            return title.In(language);
        }
        return statistic;
    }
}
