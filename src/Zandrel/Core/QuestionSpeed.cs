namespace Zandrel.Core;

/// <summary>The question speed by stage and the points by run of right answers.</summary>
public static class QuestionSpeed
{
    /// <summary>The stage code that asks for the time-attack speed: the current stage / 64.</summary>
    public const int TimeAttackCode = 1000;

    /// <summary>Share of the full time bar drained per second for a stage argument.</summary>
    public static float ForStage(int stageArgument, int currentStage) => stageArgument switch
    {
        >= 1 and <= 10 => 0.00390625f,
        >= 11 and <= 15 => 0.0078125f,
        >= 16 and <= 23 => 0.015625f,
        >= 24 and <= 30 => 0.03125f,
        TimeAttackCode => currentStage * 0.00390625f * 4f,
        _ => 0.03125f,
    };

    /// <summary>Points a right answer scores, by the run before it grows.</summary>
    public static int PointsForHit(int hit) => hit switch
    {
        < 0 => 0,
        <= 4 => 1,
        <= 9 => 2,
        <= 14 => 3,
        <= 20 => 4,
        _ => 5,
    };
}
