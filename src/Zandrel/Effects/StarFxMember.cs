namespace Zandrel.Effects;

/// <summary>
/// What sets one star effect controller apart from the others: the line it logs on every play (null for none),
/// the tag of the effects it removes, whether it spawns a background and picks its star set by
/// <see cref="StarFxControllerBase.currentStarImage"/>, whether it passes the star count to the new effect, and
/// the choices it starts with.
/// </summary>
public sealed record StarFxMember(
    string? LogLine,
    string Tag,
    bool SpawnsBackground,
    bool ChoosesStarSet,
    bool PassesCount,
    int StarImage,
    int StarFx,
    int Level,
    int BgFx);
