namespace Zandrel.Pan;

/// <summary>
/// A score set against the player's best: a cleared stage (with its stars) or a game over. <see cref="Best"/>
/// already counts this score; <see cref="NewBest"/> says it beat an earlier best. A first clear of a stage, or a
/// first run, is no "new best": there was nothing to beat.
/// </summary>
public sealed record RunResult(bool StageClear, int Score, int Best, bool NewBest, int Stars);
