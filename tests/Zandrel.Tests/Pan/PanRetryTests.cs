/*
 * Checks what the retry button does after a game over: continue the run, start a new one, show a
 * video ad first, or stay on the menu when the ad fails. Most tests let GameOver play a run to its
 * end with a scripted ad service, then press Retry, step frames and compare screen, stage, score,
 * music and log. A continued run keeps its PanUIManager while a new run gets another instance, so
 * tests hold the screen from before the press and compare references. The outcome depends on the
 * mode, the stage and the ad's answer.
 */
using Zandrel.Engine;
using Zandrel.Pan;
using Zandrel.Services.Ads;

namespace Zandrel.Tests.Pan;

/// <summary>The retry after a game over, with each answer of the video ad service.</summary>
[Collection("Engine statics")]
public sealed class PanRetryTests
{
    private const string RetryLabel = PanPlay.Retry + "/Label";
    private const string RetryCaption = PanPlay.Retry + "/" + RetryButtonOffer.CaptionName;

    /// <summary>
    /// Starts a screen, plays it to the game over and hands back the play with its ad service. The
    /// callback runs inside Enter, before the play screen starts, so ads is set by the time Enter
    /// returns, and the caller's own services are added after the ad service. Thirteen right
    /// answers take time attack to stage 2; three leave stage play well short of a clear. The
    /// caller has to dispose the play.
    /// </summary>
    private static (PanPlay Play, ScriptedAdService Ads) GameOver(bool timeAttack, int stage, bool adReady, ShowResult result = ShowResult.Finished,
        Action<GameEngine>? services = null)
    {
        ScriptedAdService? ads = null;
        var play = PanPlay.Enter(timeAttack, stage, services: e =>
        {
            ads = ScriptedAdService.Install(e);
            ads.SetReady(AdPlacements.RewardedVideo, adReady);
            ads.Result = result;
            services?.Invoke(e);
        });
        // Time attack past its first stage-up; stage play short of its tenth egg.
        play.Answers(timeAttack ? 13 : 3);
        play.RunOutTheBar();
        return (play, ads!);
    }

    /// <summary>The same run goes on: no new screen, the menu away, a full bar, stage and score as they were.</summary>
    private static void AssertContinued(PanPlay play, PanUIManager screen, int stage, int score)
    {
        // The same instance means that the scene was not loaded again.
        Assert.Same(screen, play.Pui);
        Assert.False(play.Shown(PanPlay.GameOverMenu));
        Assert.Equal((stage, score), (PanPlay.Gm.currentStage, PanPlay.Gm.hiScore));
        Assert.False(PanUIManager.isWaiting);
        Assert.False(PanPlay.Gm.isGameOver);
        Assert.Contains("bgm", play.Host.Audio.PlayingClips);
        // The bar may already have lost a little in the frames since the continue, so nearly full
        // is enough.
        Assert.True(PanPlay.Bar.currentAmount > 0.99f);
    }

    [Fact]
    public void TimeAttackWithNoAdReadyGoesOnWithAFullBar()
    {
        var (play, ads) = GameOver(timeAttack: true, 1, adReady: false);
        // A deconstructed tuple cannot be declared with using, so the play gets a using of its
        // own, which closes the host and deletes its folder at the end.
        using var _ = play;
        var screen = play.Pui;
        var (stage, score) = (PanPlay.Gm.currentStage, PanPlay.Gm.hiScore);
        play.Host.Click(PanPlay.Retry);
        Assert.True(play.Host.Logged("Retry"));
        Assert.True(play.Host.Logged("Short Ad is NOT YET Ready, Just Go"));
        Assert.Empty(ads.Shown);
        play.Host.Step();
        AssertContinued(play, screen, stage, score);
        // Stage 2 proves that the run had moved on from its start, so a fall back to stage 1 would
        // have been noticed.
        Assert.Equal(2, stage);
    }

    [Fact]
    public void TimeAttackWithAnAdWatchedToTheEndGoesOnAfterTheAd()
    {
        var (play, ads) = GameOver(timeAttack: true, 1, adReady: true, ShowResult.Finished);
        using var _ = play;
        // The ad answers after 30 frames: the 10 steps below leave it running, and 25 more take it
        // past its end.
        ads.DelayFrames = 30;
        var screen = play.Pui;
        var (stage, score) = (PanPlay.Gm.currentStage, PanPlay.Gm.hiScore);
        Assert.Equal(RetryButtonOffer.KeepRunCaption.English, play.Text(RetryCaption));
        play.Host.Click(PanPlay.Retry);
        Assert.True(play.Host.Logged("Short Ad is Ready"));
        Assert.Equal([AdPlacements.RewardedVideo], ads.Shown);
        // The ad itself says what watching it to the end gives.
        Assert.Equal(PanUIManager.KeepRunNote, Assert.Single(ads.Offers)?.Note);
        // While the ad runs the game-over menu stays and play stays paused.
        play.Host.Step(10);
        Assert.True(play.Shown(PanPlay.GameOverMenu));
        Assert.True(PanUIManager.isWaiting);
        play.Host.Step(25);
        Assert.True(play.Host.Logged("The ad was successfully shown."));
        Assert.True(play.Host.Logged("The ad success. Continue TA!"));
        AssertContinued(play, screen, stage, score);
        play.Host.Step(2);
        // The note belongs to restarted runs; the two further frames would give a wrongly made one
        // time to appear.
        Assert.Null(play.Engine.FindNode(NewRunNote.NodeName));
    }

    [Fact]
    public void TimeAttackWithASkippedAdStartsANewRunWithTheMusicStopped()
    {
        var (play, _) = GameOver(timeAttack: true, 1, adReady: true, ShowResult.Skipped);
        using var __ = play;
        var screen = play.Pui;
        play.Host.Click(PanPlay.Retry);
        // These frames cover the ad's answer and the loading of the new scene, which then holds
        // another PanUIManager.
        play.Host.Step(3);
        Assert.True(play.Host.Logged("The ad was skipped before reaching the end, Loading Pan Scene for New Game"));
        Assert.NotSame(screen, play.Pui);
        Assert.Equal((1, 0), (PanPlay.Gm.currentStage, PanPlay.Gm.hiScore));
        // Unlike a retry with no ad ready, a skipped ad leads to a silent screen.
        Assert.DoesNotContain("bgm", play.Host.Audio.PlayingClips);
        Assert.False(play.Shown(PanPlay.GameOverMenu));
        // The new screen says why the run starts at 0, for a while, and lets taps through to the play.
        var note = play.Engine.FindNode(NewRunNote.NodeName)?.Get<NewRunNote>();
        Assert.NotNull(note);
        Assert.Equal(PanUIManager.NewRunNoteText.English, note.Text);
        Assert.Equal("0", play.Text("Canvas/Hud/ScoreBadge/ScoreValue"));
        // A tap that counts while the note is up shows that the note does not catch input.
        play.Answer(right: true);
        Assert.True(play.Host.Logged("Yes!!"));
        // The loop has a limit, so a note that never leaves fails the last assertion instead of
        // hanging the test.
        for (var i = 0; i < 600 && play.Engine.FindNode(NewRunNote.NodeName) is not null; i++)
        {
            play.Host.Step();
        }
        Assert.Null(play.Engine.FindNode(NewRunNote.NodeName));
    }

    public static TheoryData<bool> Modes() => [true, false];

    /// <summary>
    /// With ads off there is no continue, so a time-attack score on the leaderboard is one run's: retry starts a new
    /// run from 0 with a fresh bar, and its button says so. Stage play from stage 6 starts the stage again, as before.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void WithAdsOffRetryStartsANewRunFromZero(bool timeAttack)
    {
        ScorePosts? posts = null;
        // No ad service is installed, and the default options turn ads off. Stage play uses stage
        // 6 because lower stages retry without looking for an ad and would not take the path
        // logged below.
        using var play = PanPlay.Enter(timeAttack, timeAttack ? 1 : 6, services: e => posts = ScorePosts.Install(e));
        play.Answers(timeAttack ? 13 : 3);
        play.RunOutTheBar();
        var screen = play.Pui;
        var first = PanPlay.Gm.hiScore;
        // The first score has to be above 0 for the later reset to 0 to mean anything.
        Assert.True(first > 0);
        Assert.Equal(timeAttack ? "NEW RUN" : "RETRY", play.Text(RetryLabel));
        Assert.Equal(string.Empty, play.Text(RetryCaption));

        play.Host.Click(PanPlay.Retry);
        play.Host.Step();
        Assert.True(play.Host.Logged("Short Ad is NOT YET Ready, Just Go"));
        // Stage play replays its stage with or without ads, so this line belongs to time attack
        // alone.
        Assert.Equal(timeAttack, play.Host.Logged("Ads are off: Retry starts a new run"));
        Assert.NotSame(screen, play.Pui);
        Assert.Equal((timeAttack ? 1 : 6, 0), (PanPlay.Gm.currentStage, PanPlay.Gm.hiScore));
        Assert.Equal("0", play.Text("Canvas/Hud/ScoreBadge/ScoreValue"));
        Assert.True(PanPlay.Bar.currentAmount > 0.99f);
        Assert.False(play.Shown(PanPlay.GameOverMenu));
        Assert.False(PanUIManager.isWaiting);
        Assert.Contains("bgm", play.Host.Audio.PlayingClips);
        // The button said what happens: no note on the new screen.
        Assert.Null(play.Engine.FindNode(NewRunNote.NodeName));

        // The next game over posts the new run's own score.
        play.Answers(2);
        play.RunOutTheBar();
        // Two answers earn less than the first run did. Had the score been carried over, the
        // second post would be the larger one.
        Assert.Equal([first, PanPlay.Gm.hiScore], posts!.Scores);
        Assert.True(PanPlay.Gm.hiScore < first);
    }

    /// <summary>
    /// Stages 5 and 6 sit on either side of the point where a retry starts to involve an ad. In
    /// time attack the label follows the ad service: off means a new run, none ready means a
    /// continue at no cost, and ready needs the caption to state the condition.
    /// </summary>
    public static TheoryData<bool, int, string, string, string> RetryButtonTexts() => new()
    {
        // time attack, stage, ad service ("off", "ready", "none ready"), label, caption
        { true, 1, "off", "NEW RUN", "" },
        { true, 1, "none ready", "CONTINUE", "" },
        { true, 1, "ready", "RETRY", "Watch the video to the end to keep your run" },
        { false, 5, "ready", "RETRY", "" },
        { false, 6, "ready", "RETRY", "A short video first" },
        { false, 6, "off", "RETRY", "" },
    };

    /// <summary>The retry button says what a press gives, before the player presses it.</summary>
    [Theory]
    [MemberData(nameof(RetryButtonTexts))]
    public void TheRetryButtonSaysWhatItGives(bool timeAttack, int stage, string ads, string label, string caption)
    {
        // "off" installs nothing, which leaves the default options with ads disabled; the other
        // two values install the scripted service and differ only in readiness.
        using var play = PanPlay.Enter(timeAttack, stage, services: ads == "off" ? null : e =>
            ScriptedAdService.Install(e).SetReady(AdPlacements.RewardedVideo, ads == "ready"));
        // The run ends with no answer given, since the texts depend on mode, stage and ads and not
        // on the score.
        play.RunOutTheBar();
        play.Host.Step();
        Assert.Equal((label, caption), (play.Text(RetryLabel), play.Text(RetryCaption)));
        // Whatever it says, the label is fitted beside the icon, never over it.
        var icon = play.Host.Node(PanPlay.Retry + "/Icon").ScreenRect;
        var box = play.Host.Node(RetryLabel).ScreenRect;
        // The label must begin at or after the icon's right edge and end within the button's right
        // edge.
        Assert.True(box.X >= icon.Right && box.Right <= play.Host.Node(PanPlay.Retry).ScreenRect.Right, $"The label {box} runs into the icon {icon}.");
    }

    [Fact]
    public void InKoreanTheRetryButtonAndTheNoteAreKorean()
    {
        // The language is set before the screen starts, so nothing has to switch later. The
        // skipped ad is chosen because it is the answer that brings up the note.
        var (play, _) = GameOver(timeAttack: true, 1, adReady: true, ShowResult.Skipped,
            services: e => e.Services.Set(new Zandrel.Texts.GameLanguage(Zandrel.Texts.Language.Korean)));
        using var __ = play;
        play.Host.Step();
        Assert.Equal((RetryButtonOffer.Retry.Korean, RetryButtonOffer.KeepRunCaption.Korean), (play.Text(RetryLabel), play.Text(RetryCaption)));
        play.Host.Click(PanPlay.Retry);
        play.Host.Step(3);
        Assert.Equal(PanUIManager.NewRunNoteText.Korean, play.Engine.FindNode(NewRunNote.NodeName)?.Get<NewRunNote>()?.Text);
    }

    [Fact]
    public void AFailedAdLeavesTheGameOverMenuAndRetryAsksAgain()
    {
        var (play, ads) = GameOver(timeAttack: true, 1, adReady: true, ShowResult.Failed);
        using var _ = play;
        var screen = play.Pui;
        play.Host.Click(PanPlay.Retry);
        play.Host.Step(3);
        // A failed ad gives neither a continue nor a new run: the error is recorded, the old
        // screen stays and play remains paused.
        Assert.Contains("The ad failed to be shown.", play.Host.Errors);
        Assert.Same(screen, play.Pui);
        Assert.True(play.Shown(PanPlay.GameOverMenu));
        Assert.True(PanUIManager.isWaiting);
        play.Host.Click(PanPlay.Retry);
        // Two entries show that the failure did not use up the button.
        Assert.Equal(2, ads.Shown.Count);
    }

    [Fact]
    public void AContinuedRunPostsItsScoreAgainAtTheNextGameOver()
    {
        ScorePosts? posts = null;
        var (play, _) = GameOver(timeAttack: true, 1, adReady: false, services: e => posts = ScorePosts.Install(e));
        using var __ = play;
        var first = PanPlay.Gm.hiScore;
        play.Host.Click(PanPlay.Retry);
        play.Answers(2);
        play.RunOutTheBar();
        Assert.Equal(2, play.Host.CountLogged("====GAME OVER===="));
        // 40 covers all fifteen right answers, thirteen before the continue and two after it. The
        // same run is therefore posted twice, first with its score so far and then with the higher
        // total.
        Assert.Equal(40, PanPlay.Gm.hiScore);
        Assert.Equal([first, 40], posts!.Scores);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void StagePlayBelowStageSixRetriesAtOnceWithMusic(int stage)
    {
        // An ad is ready on purpose: that none is shown is then due to the stage and not to a lack
        // of ads.
        var (play, ads) = GameOver(timeAttack: false, stage, adReady: true);
        using var _ = play;
        var screen = play.Pui;
        play.Host.Click(PanPlay.Retry);
        Assert.True(play.Host.Logged("Retry w/o Ad"));
        play.Host.Step();
        Assert.Empty(ads.Shown);
        Assert.NotSame(screen, play.Pui);
        // The stage is kept, while its score begins again at 0.
        Assert.Equal((stage, 0), (PanPlay.Gm.currentStage, PanPlay.Gm.hiScore));
        Assert.Contains("bgm", play.Host.Audio.PlayingClips);
        Assert.False(PanUIManager.isWaiting);
    }

    /// <summary>
    /// With no ad ready there is no result to act on, so Finished in the first row has no effect. A
    /// skipped ad still restarts the stage, but without music; a failed one leaves the old screen
    /// up, also silent.
    /// </summary>
    public static TheoryData<bool, ShowResult, bool, bool> StageSixRetries() => new()
    {
        // ad ready, result, a new screen follows, music playing on it
        { false, ShowResult.Finished, true, true },
        { true, ShowResult.Finished, true, true },
        { true, ShowResult.Skipped, true, false },
        { true, ShowResult.Failed, false, false },
    };

    [Theory]
    [MemberData(nameof(StageSixRetries))]
    public void StagePlayFromStageSixShowsTheAdFirst(bool ready, ShowResult result, bool newScreen, bool music)
    {
        var (play, ads) = GameOver(timeAttack: false, 6, adReady: ready, result);
        using var _ = play;
        var screen = play.Pui;
        play.Host.Click(PanPlay.Retry);
        Assert.True(play.Host.Logged("Retry with Ad"));
        play.Host.Step(3);
        Assert.Equal(ready ? 1 : 0, ads.Shown.Count);
        Assert.Equal(newScreen, !ReferenceEquals(screen, play.Pui));
        Assert.Equal(music, play.Host.Audio.PlayingClips.Contains("bgm"));
        Assert.Equal(6, PanPlay.Gm.currentStage);
        // Menu and new screen exclude each other: either the stage has restarted or the player can
        // still press Retry.
        Assert.Equal(!newScreen, play.Shown(PanPlay.GameOverMenu));
    }
}
