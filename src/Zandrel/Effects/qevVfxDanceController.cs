namespace Zandrel.Effects;

/// <summary>
/// The effect of a dance: replaces every "EffectsDance" effect (success effects included) and passes the star count.
/// </summary>
public sealed class qevVfxDanceController : StarFxControllerBase
{
    private static readonly StarFxMember s_member = new(
        LogLine: "PlayStarFX", Tag: "EffectsDance",
        SpawnsBackground: false, ChoosesStarSet: false, PassesCount: true,
        StarImage: 0, StarFx: 0, Level: 1, BgFx: 1);

    protected override StarFxMember Member => s_member;

    public void test() => Log.Info("test");
}
