namespace Zandrel.Effects;

/// <summary>The effect of buying time with the centre button: replaces the "EffectTime" effect.</summary>
public sealed class qevVfxTimeController : StarFxControllerBase
{
    private static readonly StarFxMember s_member = new(
        LogLine: "PlayStarFX_Time", Tag: "EffectTime",
        SpawnsBackground: false, ChoosesStarSet: false, PassesCount: false,
        StarImage: 0, StarFx: 0, Level: 1, BgFx: 1);

    protected override StarFxMember Member => s_member;

    public void test() => Log.Info("test");
}
