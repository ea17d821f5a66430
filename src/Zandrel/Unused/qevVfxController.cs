using Zandrel.Effects;

namespace Zandrel.Unused;

/// <summary>Replaces the "Effects" star effect with a copy from set 1 and passes the star count.</summary>
public sealed class qevVfxController : StarFxControllerBase
{
    private static readonly StarFxMember s_member = new(
        LogLine: "PlayStarFX", Tag: "Effects",
        SpawnsBackground: false, ChoosesStarSet: false, PassesCount: true,
        StarImage: 0, StarFx: 0, Level: 1, BgFx: 1);

    protected override StarFxMember Member => s_member;

    public void test() => Log.Info("test");
}
