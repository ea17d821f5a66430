using Zandrel.Core;
using Zandrel.Quiz;
using Zandrel.Services.Ads;
using Zandrel.Texts;

namespace Zandrel.Pan;

/// <summary>
/// The retry after a game over. In time attack it doubles as a continue: a video ad watched to the end, or no ad
/// being ready, lets the same run go on with a full bar, while a skipped ad starts a new run (the new screen says
/// so). With ads switched off there is no continue: retry starts a new run, so a score on the leaderboard is always
/// one run's. In stage play the stages below 6 retry at once; from stage 6 the ad comes first.
/// <see cref="RetryWouldGive"/> tells the retry button what a press gives now.
/// </summary>
public sealed partial class PanUIManager
{
    /// <summary>The first stage of stage play whose retry shows an ad.</summary>
    public const int FirstStageWithRetryAd = 6;

    /// <summary>Under the continue ad of time attack: what watching it to the end gives.</summary>
    public static readonly Localized KeepRunNote = new("Watch to the end to keep your run", "끝까지 보면 점수를 이어서 계속해요");

    /// <summary>On the new screen after the continue ad was closed early.</summary>
    public static readonly Localized NewRunNoteText = new("Video closed early: a new run has started", "영상을 끝까지 보지 않아 새 게임을 시작했어요");

    /// <summary>What a press of retry gives now.</summary>
    public RetryOutcome RetryWouldGive()
    {
        var gm = Manager;
        var ads = Engine.Services.Find<IVideoAdService>();
        if (!gm.istimeAttack && gm.currentStage < FirstStageWithRetryAd)
        {
            return RetryOutcome.NewRun;
        }
        if (ads is null || ads.IsSwitchedOff)
        {
            return RetryOutcome.NewRun;
        }
        if (ads.isReady(AdPlacements.RewardedVideo))
        {
            return gm.istimeAttack ? RetryOutcome.VideoToContinue : RetryOutcome.VideoThenNewRun;
        }
        return gm.istimeAttack ? RetryOutcome.Continue : RetryOutcome.NewRun;
    }

    public void RetryButton()
    {
        var gm = Manager;
        Log.Info("Retry");
        if (!gm.istimeAttack && gm.currentStage < FirstStageWithRetryAd)
        {
            Log.Info("Retry w/o Ad");
            bgMusic?.Play();
            StartNewRun(gm);
            return;
        }
        if (!gm.istimeAttack)
        {
            Log.Info("Retry with Ad");
        }
        ShowShortAd();
    }

    public void ShowShortAd()
    {
        var gm = Manager;
        var ads = Engine.Services.Get<IVideoAdService>();
        if (ads.isReady(AdPlacements.RewardedVideo))
        {
            // The game-over menu stays and play stays paused until the ad reports back.
            Log.Info("Short Ad is Ready");
            ads.show(AdPlacements.RewardedVideo, HandleShortShowResult, new AdOffer { Note = gm.istimeAttack ? KeepRunNote : null });
            return;
        }
        Log.Info("Short Ad is NOT YET Ready, Just Go");
        if (!gm.istimeAttack || ads.IsSwitchedOff)
        {
            // With ads off there is no continue to give: a retry is a new run, as in stage play.
            if (gm.istimeAttack)
            {
                Log.Info("Ads are off: Retry starts a new run");
            }
            bgMusic?.Play();
            gm.showLeaderboard(false);
            StartNewRun(gm);
            return;
        }
        ContinueTimeAttack(gm);
    }

    public void HandleShortShowResult(ShowResult result)
    {
        if (!IsLive)
        {
            // The screen was left while the ad ran; the new screen has its own state.
            return;
        }
        var gm = Manager;
        switch (result)
        {
            case ShowResult.Failed:
                Log.Error("The ad failed to be shown.");
                break;
            case ShowResult.Skipped:
                Log.Info("The ad was skipped before reaching the end, Loading Pan Scene for New Game");
                gm.showLeaderboard(false);
                StartNewRun(gm);
                if (TimerBarController.instance is { } bar)
                {
                    bar.currentAmount = 1;
                }
                if (gm.istimeAttack)
                {
                    // The player gave up the continue by closing the video: the new screen says why it starts at 0.
                    var engine = Engine;
                    Ads.HouseAdDestinations.OnceLoaded(engine, ZandrelGame.PanScene, () => NewRunNote.Show(engine, NewRunNoteText));
                }
                break;
            case ShowResult.Finished:
                Log.Info("The ad was successfully shown.");
                if (!gm.istimeAttack)
                {
                    gm.showLeaderboard(false);
                    bgMusic?.Play();
                    StartNewRun(gm);
                    break;
                }
                Log.Info("The ad success. Continue TA!");
                ContinueTimeAttack(gm);
                break;
            default:
                break;
        }
    }

    /// <summary>A new run on a fresh play screen: the game over cleared, play unpaused, the screen loaded again.</summary>
    private void StartNewRun(GameManager gm)
    {
        gm.isGameOver = false;
        isWaiting = false;
        Engine.LoadScene(ZandrelGame.PanScene);
    }

    /// <summary>The same run goes on: menu and leaderboard away, music from its start, a full bar, play resumed.</summary>
    private void ContinueTimeAttack(GameManager gm)
    {
        gm.showLeaderboard(false);
        bgMusic?.Play();
        gameOverAnim?.Restart("SlideIn");
        gameOverMenu?.SetActive(false);
        gm.isGameOver = false;
        isWaiting = false;
        if (TimerBarController.instance is { } bar)
        {
            bar.currentAmount = 1;
        }
    }
}
