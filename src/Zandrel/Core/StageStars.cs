namespace Zandrel.Core;

/// <summary>
/// How many stars (1 to 3) a cleared stage earns, decided at the tenth egg:
/// <list type="bullet">
/// <item>3 stars: no wrong answer in the stage, and the time bar more than half full at the clear;</item>
/// <item>2 stars: at most <see cref="MostWrongForTwo"/> wrong answers (or none, with the bar at half or below);</item>
/// <item>1 star: every other clear.</item>
/// </list>
/// This is the only place the rule is written down; the stage select eggs and the next-stage menu show its result.
/// </summary>
public static class StageStars
{
    public const int Most = 3;

    /// <summary>The most wrong answers that still earn two stars.</summary>
    public const int MostWrongForTwo = 2;

    /// <summary>The bar must be above this share of full at the clear for three stars.</summary>
    public const float BarForThree = 0.5f;

    public static int For(int wrongAnswers, float barFill)
    {
        if (wrongAnswers <= 0 && barFill > BarForThree)
        {
            return 3;
        }
        return wrongAnswers <= MostWrongForTwo ? 2 : 1;
    }
}
