using Zandrel.Core;
using Zandrel.Engine;

namespace Zandrel.Pan;

/// <summary>
/// The player's best score as the game-over menu shows it, on the kept "GameManager" node: it starts as the score in
/// the save file (read before this session's first run could save over it) and rises with every run that beats
/// it. It is only shown, never saved: the save file keeps the score as the game saves it.
/// </summary>
public sealed class BestScore : Component
{
    public int Value { get; set; }

    /// <summary>The best of <paramref name="gm"/>'s node, made from its save record the first time it is asked for.</summary>
    public static BestScore Of(GameManager gm)
    {
        ArgumentNullException.ThrowIfNull(gm);
        return gm.Node.Get<BestScore>() ?? gm.Node.Add(new BestScore { Value = Math.Max(0, gm.data?.hiScore ?? 0) });
    }
}
