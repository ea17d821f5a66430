using Zandrel.Engine;
using Zandrel.Pan;
using Zandrel.Services.Ads;

namespace Zandrel.Tests.Pan;

/// <summary>The retry after a game over, with each answer of the video ad service.</summary>
[Collection("Engine statics")]
public sealed class PanRetryTests
{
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
        Assert.Same(screen, play.Pui);
        Assert.False(play.Shown(PanPlay.GameOverMenu));
        Assert.Equal((stage, score), (PanPlay.Gm.currentStage, PanPlay.Gm.hiScore));
        Assert.False(PanUIManager.isWaiting);
        Assert.False(PanPlay.Gm.isGameOver);
        Assert.Contains("bgm", play.Host.Audio.PlayingClips);
        Assert.True(PanPlay.Bar.currentAmount > 0.99f);
    }

    [Fact]
    public void TimeAttackWithNoAdReadyGoesOnWithAFullBar()
    {
        var (play, ads) = GameOver(timeAttack: true, 1, adReady: false);
        using var _ = play;
        var screen = play.Pui;
        var (stage, score) = (PanPlay.Gm.currentStage, PanPlay.Gm.hiScore);
        play.Host.Click(PanPlay.Retry);
        Assert.True(play.Host.Logged("Retry"));
        Assert.True(play.Host.Logged("Short Ad is NOT YET Ready, Just Go"));
        Assert.Empty(ads.Shown);
        play.Host.Step();
        AssertContinued(play, screen, stage, score);
        Assert.Equal(2, stage);
    }

    [Fact]
    public void TimeAttackWithAnAdWatchedToTheEndGoesOnAfterTheAd()
    {
        var (play, ads) = GameOver(timeAttack: true, 1, adReady: true, ShowResult.Finished);
        using var _ = play;
        ads.DelayFrames = 30;
        var screen = play.Pui;
        var (stage, score) = (PanPlay.Gm.currentStage, PanPlay.Gm.hiScore);
        play.Host.Click(PanPlay.Retry);
        Assert.True(play.Host.Logged("Short Ad is Ready"));
        Assert.Equal([AdPlacements.RewardedVideo], ads.Shown);
        // While the ad runs the game-over menu stays and play stays paused.
        play.Host.Step(10);
        Assert.True(play.Shown(PanPlay.GameOverMenu));
        Assert.True(PanUIManager.isWaiting);
        play.Host.Step(25);
        Assert.True(play.Host.Logged("The ad was successfully shown."));
        Assert.True(play.Host.Logged("The ad success. Continue TA!"));
        AssertContinued(play, screen, stage, score);
    }

    [Fact]
    public void TimeAttackWithASkippedAdStartsANewRunWithTheMusicStopped()
    {
        var (play, _) = GameOver(timeAttack: true, 1, adReady: true, ShowResult.Skipped);
        using var __ = play;
        var screen = play.Pui;
        play.Host.Click(PanPlay.Retry);
        play.Host.Step(3);
        Assert.True(play.Host.Logged("The ad was skipped before reaching the end, Loading Pan Scene for New Game"));
        Assert.NotSame(screen, play.Pui);
        Assert.Equal((1, 0), (PanPlay.Gm.currentStage, PanPlay.Gm.hiScore));
        Assert.DoesNotContain("bgm", play.Host.Audio.PlayingClips);
        Assert.False(play.Shown(PanPlay.GameOverMenu));
    }

    [Fact]
    public void AFailedAdLeavesTheGameOverMenuAndRetryAsksAgain()
    {
        var (play, ads) = GameOver(timeAttack: true, 1, adReady: true, ShowResult.Failed);
        using var _ = play;
        var screen = play.Pui;
        play.Host.Click(PanPlay.Retry);
        play.Host.Step(3);
        Assert.Contains("The ad failed to be shown.", play.Host.Errors);
        Assert.Same(screen, play.Pui);
        Assert.True(play.Shown(PanPlay.GameOverMenu));
        Assert.True(PanUIManager.isWaiting);
        play.Host.Click(PanPlay.Retry);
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
        Assert.Equal(40, PanPlay.Gm.hiScore);
        Assert.Equal([first, 40], posts!.Scores);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void StagePlayBelowStageSixRetriesAtOnceWithMusic(int stage)
    {
        var (play, ads) = GameOver(timeAttack: false, stage, adReady: true);
        using var _ = play;
        var screen = play.Pui;
        play.Host.Click(PanPlay.Retry);
        Assert.True(play.Host.Logged("Retry w/o Ad"));
        play.Host.Step();
        Assert.Empty(ads.Shown);
        Assert.NotSame(screen, play.Pui);
        Assert.Equal((stage, 0), (PanPlay.Gm.currentStage, PanPlay.Gm.hiScore));
        Assert.Contains("bgm", play.Host.Audio.PlayingClips);
        Assert.False(PanUIManager.isWaiting);
    }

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
        Assert.Equal(!newScreen, play.Shown(PanPlay.GameOverMenu));
    }
}
