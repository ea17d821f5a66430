using System.Globalization;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Services.Ads;
using Zandrel.Texts;

namespace Zandrel.Stage;

/// <summary>
/// The stage select screen's offer of a rewarded video that replays the stage played last. The button shows only
/// while a "rewardedVideo" ad is ready and the game holds a stage of stage play that is open on this screen (after
/// time attack, or on a screen entered straight from the start, there is nothing to replay).
/// </summary>
public sealed class StageReplayOffer : Component, IFrameTick
{
    public SceneNode? button;
    public TextLabel? label;

    private int _shownStage = -1;
    private Language _shownLanguage;

    /// <summary>The button's text for the stage it replays (its number left out while there is none).</summary>
    public static string ButtonText(int stage, Language language) => stage > 0
        ? StageTexts.ReplayStageNumber.Format(language, stage.ToString(CultureInfo.InvariantCulture))
        : StageTexts.ReplayStage.In(language);

    /// <summary>The stage the button replays, or 0 when there is none.</summary>
    public static int StageToReplay(GameManager? gm)
    {
        if (gm is null || gm.istimeAttack)
        {
            return 0;
        }
        var highestOpen = Math.Min(gm.hiStage + 1, 32);
        return gm.currentStage >= 1 && gm.currentStage <= highestOpen ? gm.currentStage : 0;
    }

    protected override void Start() => Refresh();

    public void FrameTick(float dt) => Refresh();

    private void Refresh()
    {
        if (button is null)
        {
            return;
        }
        var stage = StageToReplay(GameManager.singleton);
        var ready = Engine.Services.Find<IVideoAdService>()?.isReady(AdPlacements.RewardedVideo) ?? false;
        var shown = stage > 0 && ready;
        if (shown && label is not null)
        {
            var language = GameLanguage.Of(Engine).Current;
            if (stage != _shownStage || language != _shownLanguage)
            {
                // The button's own text follows the language; the stage's number is put in here.
                (_shownStage, _shownLanguage) = (stage, language);
                label.Node.Get<LocalizedText>()?.Refresh();
            }
        }
        button.SetActive(shown);
    }
}
