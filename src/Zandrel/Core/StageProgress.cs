namespace Zandrel.Core;

/// <summary>One stage of one mode: cleared or not, the best score of a clear, and the most stars earned (0 until cleared).</summary>
public sealed record StageProgress(bool Cleared, int BestScore, int Stars)
{
    public static readonly StageProgress None = new(false, 0, 0);
}
