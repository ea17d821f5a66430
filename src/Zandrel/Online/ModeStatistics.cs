using Zandrel.Contracts;
using Zandrel.Quiz;

namespace Zandrel.Online;

/// <summary>
/// The leaderboard statistic of each mode: the addition game posts to "HighScore_ta" as it always has, each other
/// mode to its own ("HighScore_ta_subtraction", "HighScore_ta_multiplication", "HighScore_ta_division",
/// "HighScore_ta_mix"), in time attack and stage play alike.
/// </summary>
public static class ModeStatistics
{
    public static string For(MathsType mode) => mode switch
    {
        MathsType.subtraction => StatisticNames.Subtraction,
        MathsType.multiplication => StatisticNames.Multiplication,
        MathsType.division => StatisticNames.Division,
        MathsType.mix => StatisticNames.Mix,
        _ => StatisticNames.HighScoreTimeAttack,
    };

    /// <summary>The mode whose statistic <paramref name="statistic"/> is; null for a name no mode posts to.</summary>
    public static MathsType? ModeOf(string statistic) =>
        Enum.GetValues<MathsType>().Where(m => For(m) == statistic).Select(m => (MathsType?)m).FirstOrDefault();
}
