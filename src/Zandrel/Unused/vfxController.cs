using Zandrel.Effects;

namespace Zandrel.Unused;

/// <summary>
/// The full star effect controller: removes "Effects", spawns the chosen background and a star effect from the set
/// chosen by <see cref="StarFxControllerBase.currentStarImage"/>, and passes the star count.
/// </summary>
public sealed class vfxController : StarFxControllerBase
{
    private static readonly StarFxMember s_member = new(
        LogLine: null, Tag: "Effects",
        SpawnsBackground: true, ChoosesStarSet: true, PassesCount: true,
        StarImage: 0, StarFx: 0, Level: 3, BgFx: 1);

    protected override StarFxMember Member => s_member;
}
