/*
 * Plays a time-attack run to its game over, presses Retry and follows the house ad to three
 * different ends: watched through, closed early, or left by the ad's own button. Each test starts
 * from TimeAttackGameOver, which waits for the ads to load before it ends the run, and then looks
 * at the log, the active scene and the run's values. Those values are read through static members
 * of PanPlay, so the class sits in the "Engine statics" collection, whose tests xUnit does not run
 * side by side.
 */
using Zandrel.Ads;
using Zandrel.Engine;
using Zandrel.Pan;
using Zandrel.Tests.Pan;
using Zandrel.Services.Ads;

namespace Zandrel.Tests.Ads;

/// <summary>A time-attack retry with the real house-ad service: the game over holds under the ad, then the ad's answer decides.</summary>
[Collection("Engine statics")]
public sealed class HouseAdRetryTests
{
    /// <summary>
    /// Returns a play that stands at the game over menu with the ads loaded; the caller owns it and
    /// disposes it.
    /// </summary>
    private static PanPlay TimeAttackGameOver()
    {
        var play = PanPlay.TimeAttack(options: new GameOptions());
        var ads = Assert.IsType<HouseAdService>(play.Engine.Services.Get<IVideoAdService>());
        // Loaded ads reach the game only when a frame runs, so each turn steps once and sleeps a
        // millisecond for the background work. The limit of 3000 turns keeps a load that never
        // ends from hanging the test.
        for (var i = 0; ads.IsLoading && i < 3000; i++)
        {
            play.Host.Step();
            Thread.Sleep(1);
        }
        play.Answers(13);
        play.RunOutTheBar();
        Assert.True(play.Shown(PanPlay.GameOverMenu));
        return play;
    }

    [Fact]
    public void UnderTheAdTheGameOverHolds_AndAnAdWatchedToTheEndContinuesTheRunWithAFullBar()
    {
        using var play = TimeAttackGameOver();
        var screen = play.Pui;
        // Taken before the click, so both later comparisons are with the run as it ended. After
        // the ad only stage and score are compared, since the bar is refilled.
        var (stage, score, bar) = (PanPlay.Gm.currentStage, PanPlay.Gm.hiScore, PanPlay.Bar.currentAmount);
        play.Host.Click(PanPlay.Retry);
        Assert.True(play.Host.Logged("Short Ad is Ready"));
        Assert.True(AdOverlay.IsShowingOn(play.Engine));
        Assert.Equal(PanUIManager.KeepRunNote.English, play.Text(AdOverlay.NodeName + "/" + AdOverlay.NoteName));

        // Time, keys and a tap are all tried while the ad is up; none may reach the menu beneath
        // or change the run.
        play.Host.Advance(3f);
        play.Host.PressKey(Key.Left);
        play.Host.PressKey(Key.Enter);
        play.Host.Tap(540, 960);
        Assert.True(AdOverlay.IsShowingOn(play.Engine));
        Assert.True(PanUIManager.isWaiting);
        Assert.True(play.Shown(PanPlay.GameOverMenu));
        Assert.Equal((stage, score, bar), (PanPlay.Gm.currentStage, PanPlay.Gm.hiScore, PanPlay.Bar.currentAmount));

        // The extra 0.2 second leaves frames for the answer, which comes after the ad's end: with
        // 12 seconds left, 12.2 are played.
        play.Host.Advance(AdOverlay.CurrentOn(play.Engine)!.SecondsLeft + 0.2f);

        Assert.True(play.Host.Logged("The ad success. Continue TA!"));
        // The same screen object means the run went on without the scene being loaded again.
        Assert.Same(screen, play.Pui);
        Assert.False(play.Shown(PanPlay.GameOverMenu));
        Assert.False(PanUIManager.isWaiting);
        Assert.Equal((stage, score), (PanPlay.Gm.currentStage, PanPlay.Gm.hiScore));
        // The limit is just under full, leaving room for the bar to drain in the frames after the
        // refill.
        Assert.True(PanPlay.Bar.currentAmount > 0.98f);
        Assert.Contains("bgm", play.Host.Audio.PlayingClips);
        Assert.Equal(1f, play.Engine.MasterVolume);
    }

    [Fact]
    public void AnAdClosedEarlyStartsANewRun()
    {
        using var play = TimeAttackGameOver();
        play.Host.Click(PanPlay.Retry);
        play.Host.Click(AdOverlay.NodeName + "/Close");
        play.Host.Step(2);

        Assert.True(play.Host.Logged("The ad was skipped before reaching the end, Loading Pan Scene for New Game"));
        Assert.Equal(ZandrelGame.PanScene, play.Engine.ActiveSceneName);
        Assert.Equal((1, 0), (PanPlay.Gm.currentStage, PanPlay.Gm.hiScore));
        Assert.False(play.Shown(PanPlay.GameOverMenu));
        Assert.False(AdOverlay.IsShowingOn(play.Engine));
        Assert.Equal(PanUIManager.NewRunNoteText.English, play.Engine.FindNode(NewRunNote.NodeName)?.Get<NewRunNote>()?.Text);
    }

    [Fact]
    public void TheAdsOwnButtonLeavesTheRunForWhereItLeads_WithNoNoteOfANewRun()
    {
        using var play = TimeAttackGameOver();
        play.Host.Click(PanPlay.Retry);
        var overlay = AdOverlay.CurrentOn(play.Engine)!;
        // The ad shown must be one that links to the stages, or the scene expected below would be
        // the wrong one.
        Assert.Equal(HouseAdLinks.Stages, overlay.Creative.Link);
        play.Host.Click(AdOverlay.NodeName + "/" + AdOverlay.ActionName);
        // One frame more than after Close, because a second scene change follows the new run's.
        play.Host.Step(3);

        // The skip's new run comes first and the link after it, so the player lands where the button said.
        Assert.True(play.Host.Logged("The ad was skipped before reaching the end, Loading Pan Scene for New Game"));
        Assert.Equal(ZandrelGame.StageScene, play.Engine.ActiveSceneName);
        Assert.Null(play.Engine.FindNode(NewRunNote.NodeName));
        Assert.Equal(1f, play.Engine.MasterVolume);
    }
}
