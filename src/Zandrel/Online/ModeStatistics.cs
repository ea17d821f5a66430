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
}
