namespace Zandrel.Effects;

/// <summary>
/// The effect shown with the hit counter on every right answer: replaces the "EffectCombo" effect.
/// </summary>
public sealed class qevVfxComboController : StarFxControllerBase
{
    private static readonly StarFxMember s_member = new(
        LogLine: "PlayStarFXCombo", Tag: "EffectCombo",
        SpawnsBackground: false, ChoosesStarSet: false, PassesCount: false,
        StarImage: 0, StarFx: 0, Level: 1, BgFx: 1);

    protected override StarFxMember Member => s_member;

    public void test() => Log.Info("test");
}
