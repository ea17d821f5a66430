using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Widgets;
using Zandrel.Texts;

namespace Zandrel.Pan;

/// <summary>
/// Shows a time-attack stage-up as a moment: the pan is emptied in the very frame the tenth egg lands, so a copy of
/// the full pan lingers and fades over it, a banner names the new stage and the stage bonus flies to the score. It
/// hears of the stage-up from the controller and changes no game state.
/// </summary>
public sealed class PanStageUpMoment : Component
{
    public static readonly Localized StageText = new("STAGE {0}", "스테이지 {0}");
    public static readonly Localized BonusText = new("+{0}", "+{0}");

    /// <summary>The points a full pan adds in time attack.</summary>
    public const int StageBonus = 10;

    public PanUIManager? pui;
    public AnimationPlayer? animator;
    public TextLabel? bannerText;
    public TextLabel? bonusText;

    protected override void Created() => pui?.StagedUp += Play;

    protected override void Removed() => pui?.StagedUp -= Play;

    /// <summary>Plays the moment for <paramref name="stage"/>, from its start.</summary>
    public void Play(int stage)
    {
        var language = GameLanguage.Of(Engine);
        bannerText?.Text = language.Format(StageText, stage);
        bonusText?.Text = language.Format(BonusText, StageBonus);
        animator?.Restart(PanSceneMoments.StageUpState);
    }
}
