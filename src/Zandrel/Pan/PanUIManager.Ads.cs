using Zandrel.Core;
using Zandrel.Quiz;
using Zandrel.Services.Ads;

namespace Zandrel.Pan;

/// <summary>
/// The retry after a game over. In time attack it doubles as a continue: a video ad watched to the end, or no ad
/// being ready, lets the same run go on with a full bar, while a skipped ad starts a new run. In stage play the
/// stages below 6 retry at once; from stage 6 the ad comes first.
/// </summary>
public sealed partial class PanUIManager
{
    /// <summary>The first stage of stage play whose retry shows an ad.</summary>
    public const int FirstStageWithRetryAd = 6;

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
            ads.show(AdPlacements.RewardedVideo, HandleShortShowResult);
            return;
        }
        Log.Info("Short Ad is NOT YET Ready, Just Go");
        if (!gm.istimeAttack)
        {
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
