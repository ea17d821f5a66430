using System.Globalization;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Services.Ads;
using Zandrel.Texts;

namespace Zandrel.Stage;

/// <summary>
/// The stage select screen of the mode being played: addition opens the eggs up to the hi stage, the other modes
/// open stage 1 and every stage after a cleared one; and starts the stage of the egg tapped, after a
/// video ad from stage 6 on. The eggs are the children of <see cref="Eggs"/>, counted back from the last child,
/// and each name carries its stage in the third '_'-separated field ("Egg_Stage_12").
/// </summary>
public sealed class StageManager : Component
{
    /// <summary>The first stage that a video ad comes before.</summary>
    public const int FirstStageWithAd = 6;

    public GameData? data;
    public TextLabel? numberTotalPan;
    public TextLabel? numberCurrentPan;
    public TextLabel? valueCurrentHiScore;
    public float timeForQuestion;
    public int currentPan;
    public SceneNode? Eggs;

    private int _hiStage;

    private static GameManager Manager => GameManager.singleton ?? throw new InvalidOperationException("The game state is not set up.");

    protected override void Created()
    {
        _hiStage = Manager.hiStage;
        InitializeEgg();
    }

    protected override void Start() =>
        Log.Info("Hi Stage : " + Manager.hiStage.ToString(CultureInfo.InvariantCulture));

    /// <summary>Closes every egg, then opens <c>_hiStage</c> + 1 of them counted back from the last child.</summary>
    public void InitializeEgg()
    {
        if (Eggs is null)
        {
            Log.Error("StageManager has no Eggs node: no stage can be chosen.");
            return;
        }
        var last = Eggs.ChildCount - 1;
        for (var i = 0; i <= last; i++)
        {
            SetOpen(Eggs.GetChild(i), false);
        }
        var gm = Manager;
        if (gm.mode != Quiz.MathsType.addition)
        {
            // The other modes open stage 1, and each later stage once the one before it is cleared in that mode.
            for (var i = last; i >= 0; i--)
            {
                var egg = Eggs.GetChild(i);
                if (gm.progress.IsOpenByProgress(gm.mode, StageScene.StageOf(egg)))
                {
                    Log.Info("Go Name :" + egg.Name);
                    SetOpen(egg, true);
                }
            }
            return;
        }
        for (var i = last; i >= last - _hiStage && i >= 0; i--)
        {
            var egg = Eggs.GetChild(i);
            Log.Info("Go Name :" + egg.Name);
            SetOpen(egg, true);
        }
    }

    private static void SetOpen(SceneNode egg, bool open)
    {
        if (egg.Get<ImageView>() is { } image)
        {
            image.Color = image.Color.WithAlpha(open ? 1f : 0f);
        }
        if (egg.Get<ButtonView>() is { } button)
        {
            button.Interactable = open;
        }
    }

    /// <summary>The click of every egg: puts the egg's stage and its question speed into the game state and starts it.</summary>
    public void loadPan()
    {
        var name = Engine.SelectedNode?.Name;
        if (name is null)
        {
            Log.Error("loadPan was called without a clicked egg.");
            return;
        }
        Log.Info("Stage Name : " + name);
        var fields = name.Split('_');
        if (fields.Length < 3)
        {
            Log.Error($"Egg '{name}' carries no stage number in its name.");
            return;
        }
        var level = fields[2];
        Log.Info("Stage Level : " + level);
        if (!int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out var stage))
        {
            Log.Error($"Egg '{name}' carries no stage number in its name.");
            return;
        }
        var gm = Manager;
        gm.currentStage = stage;
        gm.setTimeForQuestion(gm.currentStage);
        gm.currentStage = stage;
        Log.Info("TimeForQuestion : " + gm.timeForQuestion.ToString(CultureInfo.InvariantCulture));
        // The title's play button sets time attack; a stage picked here is played as that stage.
        gm.istimeAttack = false;
        if (gm.currentStage < FirstStageWithAd)
        {
            Log.Info("Loading Pan without Ads");
            Engine.LoadScene(ZandrelGame.PanScene);
        }
        else
        {
            ShowShortAd();
        }
    }

    /// <summary>
    /// The ad before a stage of 6 or above; with none ready the stage starts at once. Its button says what it does
    /// (it starts the stage, as closing the ad does), whatever the creative advertises.
    /// </summary>
    public void ShowShortAd() => ShowAd(AdPlacements.Video, "Short Ad", HandleShortShowResult, playWhenNotReady: true,
        new AdOffer { Proceed = PlayStage(Manager.currentStage) });

    /// <summary>The label of the button that starts stage <paramref name="stage"/>.</summary>
    public static Localized PlayStage(int stage) => new(
        string.Create(CultureInfo.InvariantCulture, $"PLAY STAGE {stage}"),
        string.Create(CultureInfo.InvariantCulture, $"스테이지 {stage} 시작"));

    /// <summary>The line under the rewarded video: only an ad watched to the end replays the stage.</summary>
    public static Localized ReplayNote(int stage) => new(
        string.Create(CultureInfo.InvariantCulture, $"Watch to the end to replay stage {stage}"),
        string.Create(CultureInfo.InvariantCulture, $"끝까지 보면 스테이지 {stage}에 다시 도전해요"));

    public void HandleShortShowResult(ShowResult result) =>
        HandleAdResult(result, "The ad was skipped before reaching the end, Loading Pan Scene", playWhenSkipped: true);

    /// <summary>A rewarded video; watched to the end, the play screen follows.</summary>
    public void ShowRewardedAd() => ShowAd(AdPlacements.RewardedVideo, "Ad", HandleShowResult, playWhenNotReady: false,
        new AdOffer { Note = ReplayNote(Manager.currentStage) });

    private void ShowAd(string placement, string name, Action<ShowResult> onResult, bool playWhenNotReady, AdOffer offer)
    {
        var ads = Engine.Services.Get<IVideoAdService>();
        if (ads.isReady(placement))
        {
            Log.Info(name + " is Ready");
            ads.show(placement, onResult, offer);
        }
        else if (playWhenNotReady)
        {
            Log.Info(name + " is NOT YET Ready, Just Go");
            Engine.LoadScene(ZandrelGame.PanScene);
        }
        else
        {
            Log.Info(name + " is NOT YET Ready");
        }
    }

    public void HandleShowResult(ShowResult result) =>
        HandleAdResult(result, "The ad was skipped before reaching the end.", playWhenSkipped: false);

    // Both ads end the same way: a finished ad starts the stage, a failed one leaves the player here; only a
    // skipped one differs between them.
    private void HandleAdResult(ShowResult result, string skippedLine, bool playWhenSkipped)
    {
        if (!StillShown())
        {
            return;
        }
        switch (result)
        {
            case ShowResult.Failed:
                Log.Error("The ad failed to be shown.");
                break;
            case ShowResult.Skipped:
                Log.Info(skippedLine);
                if (playWhenSkipped)
                {
                    Engine.LoadScene(ZandrelGame.PanScene);
                }
                break;
            case ShowResult.Finished:
                Log.Info("The ad was successfully shown.");
                Engine.LoadScene(ZandrelGame.PanScene);
                break;
        }
    }

    // An ad result that comes after the player has left this screen would otherwise start a stage from elsewhere.
    private bool StillShown()
    {
        if (IsLive)
        {
            return true;
        }
        Log.Warning("An ad result came after the stage select screen had closed; it is ignored.");
        return false;
    }
}
