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

    private static readonly Dictionary<string, PageText> ModeNames = new(StringComparer.Ordinal)
    {
        ["addition"] = new("Addition", "덧셈"),
        ["subtraction"] = new("Subtraction", "뺄셈"),
        ["multiplication"] = new("Multiplication", "곱셈"),
        ["division"] = new("Division", "나눗셈"),
        ["mix"] = new("Mixed", "혼합"),
    };

    /// <summary>The mode of the addition game, whose statistic has no mode in its name.</summary>
    public const string FirstMode = "addition";

    /// <summary>The stages of every mode, as the game's stage select shows them.</summary>
    public const int StageCount = 32;

    /// <summary>Every mode with a board, in the order of <see cref="All"/>: the lower-case names the verified runs carry.</summary>
    public static IReadOnlyList<string> Modes { get; } = [.. KnownStatistics.All.Select(ModeOf)];

    /// <summary>The mode a statistic belongs to: "addition" for "HighScore_ta", else the name after "HighScore_ta_".</summary>
    public static string ModeOf(string statistic) =>
        statistic == TimeAttack ? FirstMode : statistic.StartsWith(TimeAttack + "_", StringComparison.Ordinal) ? statistic[(TimeAttack.Length + 1)..] : statistic;

    public static bool IsMode(string? mode) => mode is not null && Modes.Contains(mode, StringComparer.Ordinal);

    public static bool IsStage(int stage) => stage is >= 1 and <= StageCount;

    /// <summary>The mode's name on the pages ("Addition", "덧셈"); a mode without one shows as it is named.</summary>
    public static string ModeTitle(string mode, PageLanguage language) =>
        ModeNames.TryGetValue(mode, out var title) ? title.In(language) : mode;

    /// <summary>Every board, in the order the server lists its statistics.</summary>
    public static IReadOnlyList<string> All => KnownStatistics.All;

    public static bool IsKnown(string? statistic) => KnownStatistics.IsKnown(statistic);

    public static string Title(string statistic, PageLanguage language)
    {
        if (statistic == TimeAttack) return PageTexts.TimeAttack.In(language);
        if (statistic.StartsWith(TimeAttack + "_", StringComparison.Ordinal)
            && ModeTitles.TryGetValue(statistic[(TimeAttack.Length + 1)..], out var title))
        {
            return title.In(language);
        }
        return statistic;
    }
}
