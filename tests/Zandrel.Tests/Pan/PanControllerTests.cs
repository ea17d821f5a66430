/*
 * Plays time attack through the PanPlay harness and checks the state that the game manager, the
 * time bar and the UI manager share. Right answers fill the pan, and the tenth egg brings the
 * stage-up; an empty bar raises isGameOver, which the watch step turns into the game over.
 * PanUIManager.isWaiting holds play still during the settings panel and after the game over. That
 * flag is static, so the class belongs to a collection whose tests xUnit runs one after another.
 */
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Pan;

namespace Zandrel.Tests.Pan;

/// <summary>The play screen's start step, its watch step (stage-up and game over), settings, music and the centre button.</summary>
[Collection("Engine statics")]
public sealed class PanControllerTests
{
    /// <summary>
    /// The speed is the stage divided by 64, here 1 / 64 = 0.015625 of the bar per second, and the
    /// bar holds its own copy in timeT.
    /// </summary>
    [Fact]
    public void TimeAttackStartsAtStageOneAtASixtyFourthPerSecondAndTheBarTakesThatSpeed()
    {
        using var play = PanPlay.TimeAttack();
        Assert.Equal((1, 0.015625f, 0, 0, 0), (PanPlay.Gm.currentStage, PanPlay.Gm.timeForQuestion, PanPlay.Gm.hiScore, PanPlay.Gm.hit, PanPlay.Gm.currentPan));
        Assert.Equal(0.015625f, PanPlay.Bar.timeT);
        Assert.True(play.Host.Logged("TimeLevel : 0.015625"));
        Assert.True(play.Host.Logged("Get Stage Eq of 00"));
        Assert.False(PanUIManager.isWaiting);
        Assert.Equal(-1, play.Pui.upperSequenceId);
    }

    /// <summary>
    /// Thirteen answers give one stage-up and three eggs in the new pan, so stage, score, eggs and
    /// menus all differ from their start values before the scene is loaded again.
    /// </summary>
    [Fact]
    public void ANewPlayScreenStartsFreshWhateverTheLastOneLeft()
    {
        using var play = PanPlay.TimeAttack();
        play.Answers(13);
        play.RunOutTheBar();
        Assert.Equal(2, PanPlay.Gm.currentStage);
        play.Engine.LoadScene(ZandrelGame.PanScene);
        play.Host.Step(2);
        Assert.Equal(0, play.OpaqueEggs);
        Assert.Equal(("0", "1"), (play.Text("Canvas/Hud/ScoreBadge/ScoreValue"), play.Text("Canvas/Hud/StageBadge/StageValue")));
        Assert.False(play.Shown(PanPlay.GameOverMenu));
        Assert.False(play.Shown(PanPlay.NextStageMenu));
        Assert.Equal((1, 0, 0, 0), (PanPlay.Gm.currentStage, PanPlay.Gm.hiScore, PanPlay.Gm.hit, PanPlay.Gm.currentPan));
        Assert.False(PanUIManager.isWaiting);
    }

    [Fact]
    public void TenRightAnswersInTimeAttackMoveToTheNextStageInTheSameFrame()
    {
        using var play = PanPlay.TimeAttack();
        play.Answers(9);
        Assert.Equal(9, play.OpaqueEggs);
        var scoreBefore = PanPlay.Gm.hiScore;
        PanPlay.Bar.currentAmount = 0.6f;
        // Worked out before the answer, because the stage-up changes both values: 0.015625 * 0.4 /
        // 1 = 0.00625.
        var refill = PanPlay.Gm.timeForQuestion * 0.4f / PanPlay.Gm.currentStage;
        play.Answer(right: true);

        // Five answers at 1 point, four at 2, then the tenth at 2 and the stage bonus of 10.
        Assert.Equal(scoreBefore + 2 + 10, PanPlay.Gm.hiScore);
        Assert.Equal(5 + 8 + 2 + 10, PanPlay.Gm.hiScore);
        Assert.Equal("25", play.Text("Canvas/Hud/ScoreBadge/ScoreValue"));
        Assert.Equal("2", play.Text("Canvas/Hud/StageBadge/StageValue"));
        Assert.Equal((2, 2 / 64f), (PanPlay.Gm.currentStage, PanPlay.Gm.timeForQuestion));
        Assert.Equal(0, play.Pui.currentPan);
        Assert.Equal(0, play.OpaqueEggs);
        Assert.Equal(1, play.Host.CountLogged("Next Stage!!!"));
        Assert.Equal("pointanimation", play.Host.Get<AnimationPlayer>("Canvas/Hud/ScoreBadge/ScoreValue").CurrentState);
        // The bar keeps its fill (only the tap's refill, less one frame's drain at the speed it started with).
        Assert.Equal(0.6f + refill - (0.015625f * play.Host.FrameStep), PanPlay.Bar.currentAmount, 6);
        // The running bar keeps its first speed although timeForQuestion has just doubled to
        // 0.03125.
        Assert.Equal(0.015625f, PanPlay.Bar.timeT);
        Assert.False(PanUIManager.isWaiting);
        Assert.False(PanPlay.Gm.isGameOver);
    }

    /// <summary>
    /// Three full pans lead from stage 1 to 4 and the speed to 4 / 64 = 0.0625, while hiStage stays
    /// at 1.
    /// </summary>
    [Fact]
    public void TheStagesGoOnWithoutEndAndTheSpeedFollowsThem()
    {
        using var play = PanPlay.TimeAttack();
        play.Answers(30);
        Assert.Equal((4, 4 / 64f), (PanPlay.Gm.currentStage, PanPlay.Gm.timeForQuestion));
        Assert.Equal(3, play.Host.CountLogged("Next Stage!!!"));
        Assert.Equal(1, PanPlay.Gm.hiStage);
    }

    [Fact]
    public void TheBarRunningOutEndsTheGameOnceAndPostsTheScore()
    {
        ScorePosts? posts = null;
        // The callback installs the score recorder on the engine during set-up; posts is null
        // until it has run.
        using var play = PanPlay.TimeAttack(services: e => posts = ScorePosts.Install(e));
        play.Answers(3);
        Assert.Contains("bgm", play.Host.Audio.PlayingClips);
        play.RunOutTheBar();
        Assert.Equal(1, play.Host.CountLogged("====GAME OVER===="));
        Assert.True(play.Shown(PanPlay.GameOverMenu));
        Assert.Equal("SlideIn", play.Host.Get<AnimationPlayer>(PanPlay.GameOverMenu).CurrentState);
        Assert.DoesNotContain("bgm", play.Host.Audio.PlayingClips);
        Assert.Equal([3], posts!.Scores);
        Assert.True(PanUIManager.isWaiting);
        Assert.Equal("3", play.Text("Menus/GameOverMenu/Panel/ScoreValue"));

        // After the game over a further right answer and three seconds of time must change neither
        // bar nor score, nor post again.
        var bar = PanPlay.Bar.currentAmount;
        play.Answer(right: true);
        play.Host.Advance(3);
        Assert.Equal(1, play.Host.CountLogged("====GAME OVER===="));
        Assert.Equal([3], posts.Scores);
        Assert.Equal(bar, PanPlay.Bar.currentAmount);
        Assert.Equal(3, PanPlay.Gm.hiScore);
    }

    /// <summary>
    /// The stage-up goes first and the game over follows one step later, so the posted score holds
    /// the bonus: 13 for nine answers, 2 for the tenth and 10 for the stage make 25.
    /// </summary>
    [Fact]
    public void TheTenthEggAndAnEmptyBarInOneFrameGiveTheStageUpThenTheGameOver()
    {
        ScorePosts? posts = null;
        using var play = PanPlay.TimeAttack(services: e => posts = ScorePosts.Install(e));
        play.Answers(9);
        // The bar ran out in the last drain step: the flag is up, the watch step has not seen it yet.
        PanPlay.Bar.currentAmount = -0.5f;
        PanPlay.Gm.isGameOver = true;
        play.Answer(right: true);
        Assert.Equal(1, play.Host.CountLogged("Next Stage!!!"));
        Assert.Equal(0, play.Host.CountLogged("====GAME OVER===="));
        Assert.Equal(2, PanPlay.Gm.currentStage);
        Assert.True(PanPlay.Gm.isGameOver, "the empty bar raises the flag again on its next drain step");
        play.Host.Step();
        Assert.Equal(1, play.Host.CountLogged("====GAME OVER===="));
        Assert.True(play.Shown(PanPlay.GameOverMenu));
        Assert.Equal([25], posts!.Scores);
    }

    /// <summary>
    /// The game-over step is held back by isWaiting, not by a memory of having run. Closing the
    /// settings clears isWaiting while the game is still over, so the next step logs, slides the
    /// menu in and posts the score of 1 a second time.
    /// </summary>
    [Fact]
    public void SettingsOpenedAndClosedDuringTheGameOverRunTheGameOverStepAgain()
    {
        ScorePosts? posts = null;
        using var play = PanPlay.TimeAttack(services: e => posts = ScorePosts.Install(e));
        play.Answer(right: true);
        play.RunOutTheBar();
        var anim = play.Host.Get<AnimationPlayer>(PanPlay.GameOverMenu);
        var slides = anim.History.Count(s => s == "SlideIn");
        play.Pui.callSetting();
        Assert.True(PanUIManager.isWaiting);
        Assert.True(play.Shown(PanPlay.Settings));
        play.Host.Step(5);
        Assert.Equal(1, play.Host.CountLogged("====GAME OVER===="));
        play.Pui.offSetting();
        Assert.False(PanUIManager.isWaiting);
        play.Host.Step();
        Assert.Equal(2, play.Host.CountLogged("====GAME OVER===="));
        Assert.DoesNotContain("bgm", play.Host.Audio.PlayingClips);
        Assert.Equal(slides + 1, anim.History.Count(s => s == "SlideIn"));
        Assert.Equal([1, 1], posts!.Scores);
        Assert.True(PanUIManager.isWaiting);
    }

    /// <summary>
    /// setGameOver does not end the game but sets the bar to 0.1. At 0.015625 per second that lasts
    /// 0.1 / 0.015625 = 6.4 seconds, so the game still runs at 6.3 and is over at 6.5.
    /// </summary>
    [Fact]
    public void TheAlmostEmptyBarRunsOutAfterSixPointFourSecondsOfPlay()
    {
        using var play = PanPlay.TimeAttack();
        play.Pui.setGameOver();
        Assert.Equal(0.1f, PanPlay.Bar.currentAmount);
        play.Host.Advance(6.3f);
        Assert.Equal(0, play.Host.CountLogged("====GAME OVER===="));
        play.Host.Advance(0.2f);
        Assert.Equal(1, play.Host.CountLogged("====GAME OVER===="));
    }

    /// <summary>
    /// Opening and closing go through real clicks, which is why two click sounds are counted. The
    /// bar must stand still for the two seconds between them and drain again afterwards.
    /// </summary>
    [Fact]
    public void TheSettingsPanelPausesPlayAndSlidesOutAgain()
    {
        using var play = PanPlay.TimeAttack();
        var clicks = play.Host.Audio.CountPlays("click");
        play.Host.Click(PanPlay.Pause);
        Assert.True(PanUIManager.isWaiting);
        Assert.True(play.Pui.IsSettingOpen);
        Assert.Equal("SlideIn", play.Pui.settingAnimator!.CurrentState);
        var bar = PanPlay.Bar.currentAmount;
        play.Host.Advance(2);
        Assert.Equal(bar, PanPlay.Bar.currentAmount);
        play.Host.Click(PanPlay.Resume);
        Assert.False(PanUIManager.isWaiting);
        Assert.Equal("SlideOut", play.Pui.settingAnimator.CurrentState);
        Assert.Equal(clicks + 2, play.Host.Audio.CountPlays("click"));
        play.Host.Advance(1);
        // The panel stays shown, out of view, and its dimmer no longer takes taps.
        Assert.True(play.Host.Node(PanPlay.Settings).ActiveSelf);
        Assert.False(play.Host.Node(PanPlay.Settings + "/Dim").ActiveSelf);
        Assert.True(PanPlay.Bar.currentAmount < bar);
    }

    /// <summary>
    /// The loss of focus is followed by one step before the panel is checked.
    /// </summary>
    [Fact]
    public void LosingTheWindowDuringRunningPlayOpensTheSettingsPanel()
    {
        using var play = PanPlay.TimeAttack();
        play.Engine.SetFocus(false);
        play.Host.Step();
        Assert.True(play.Pui.IsSettingOpen);
        Assert.True(PanUIManager.isWaiting);
    }

    /// <summary>
    /// Here the game over has already ended running play, so the same loss of focus must not lay
    /// the settings over its menu.
    /// </summary>
    [Fact]
    public void LosingTheWindowAtTheGameOverLeavesTheMenuAlone()
    {
        using var play = PanPlay.TimeAttack();
        play.RunOutTheBar();
        play.Engine.SetFocus(false);
        play.Host.Step();
        Assert.False(play.Pui.IsSettingOpen);
        Assert.True(play.Shown(PanPlay.GameOverMenu));
    }

    /// <summary>
    /// One press has to change four things together: the master volume, the playing clip, the
    /// manager's flag and the save. The second press must bring all of them back, label included.
    /// </summary>
    [Fact]
    public void MusicSwitchedOffOnThePlayScreenIsSilencedStoppedAndSaved()
    {
        using var play = PanPlay.TimeAttack();
        play.Host.Click(PanPlay.Pause);
        play.Host.Click(PanPlay.Music);
        Assert.Equal(0f, play.Engine.MasterVolume);
        Assert.DoesNotContain("bgm", play.Host.Audio.PlayingClips);
        Assert.False(PanPlay.Gm.isMusicOn);
        Assert.False(play.Saved!.isMusicOn);
        Assert.Equal("MUSIC OFF", play.Text(PanPlay.Music + "/Label"));
        play.Host.Click(PanPlay.Music);
        Assert.Equal(1f, play.Engine.MasterVolume);
        Assert.Contains("bgm", play.Host.Audio.PlayingClips);
        Assert.True(play.Saved!.isMusicOn);
        Assert.Equal("MUSIC ON", play.Text(PanPlay.Music + "/Label"));
    }

    /// <summary>
    /// No button is pressed, so the silence can come from nothing but the loaded save.
    /// </summary>
    [Fact]
    public void MusicOffInTheSaveSilencesThePlayScreen()
    {
        using var play = PanPlay.TimeAttack(save: new GameData(0, false, false, 1));
        Assert.Equal(0f, play.Engine.MasterVolume);
    }

    /// <summary>
    /// The rows cover a score of 0, which stays 0 and still buys time, a plain purchase, and a bar
    /// that would reach 0.95 + 0.2 = 1.15 but stops at 1.
    /// </summary>
    public static TheoryData<int, float, float, int, float> CenterPresses() => new()
    {
        // score before, bar before, time the button buys, score after, bar after
        { 0, 0.5f, 0.1f, 0, 0.6f },
        { 3, 0.5f, 0.1f, 2, 0.6f },
        { 5, 0.95f, 0.2f, 4, 1.0f },
    };

    [Theory]
    [MemberData(nameof(CenterPresses))]
    public void TheCentreButtonBuysTimeForAPoint(int score, float bar, float time, int scoreAfter, float barAfter)
    {
        using var play = PanPlay.TimeAttack();
        PanPlay.Gm.hiScore = score;
        PanPlay.Bar.currentAmount = bar;
        // On the UI manager this is the share of the bar the button buys, while the game manager's
        // field of the same name is the drain speed.
        play.Pui.timeForQuestion = time;
        // Called directly instead of clicked, so no frame drains the bar before it is compared.
        play.Pui.centerButton();
        Assert.Equal(scoreAfter, PanPlay.Gm.hiScore);
        Assert.Equal(barAfter, PanPlay.Bar.currentAmount, 6);
        Assert.Equal(scoreAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), play.Text("Canvas/Hud/ScoreBadge/ScoreValue"));
        Assert.Contains(play.Host.LogLines, l => l.StartsWith("CurrentAmount : ", StringComparison.Ordinal));
        Assert.True(play.Host.Logged("PlayStarFX_Time"));
    }

    [Fact]
    public void TheCentreButtonBuysATenthOfTheBar()
    {
        using var play = PanPlay.TimeAttack();
        PanPlay.Bar.currentAmount = 0.3f;
        play.Host.Click(PanPlay.Center);
        // A click also runs a frame, so one frame's drain comes off the 0.4; the logged amount is
        // the one before that drain.
        Assert.Equal(0.3f + 0.1f - (PanPlay.Bar.timeT * play.Host.FrameStep), PanPlay.Bar.currentAmount, 5);
        Assert.True(play.Host.Logged("CurrentAmount : 0.4"));
    }

    /// <summary>
    /// Loading the play scene does not restart music that a game over stopped; leaving through the
    /// menu's title button does. The stage is set by hand in place of a choice on the stage screen.
    /// </summary>
    [Fact]
    public void AfterAGameOverTheNextPlayScreenKeepsTheMusicStoppedAndStopTryStartsItAgain()
    {
        using var play = PanPlay.TimeAttack();
        play.RunOutTheBar();
        play.Host.Click("Menus/GameOverMenu/Panel/StageButton");
        Assert.Equal(ZandrelGame.StageScene, play.Engine.ActiveSceneName);
        PanPlay.Gm.currentStage = 3;
        play.Engine.LoadScene(ZandrelGame.PanScene);
        play.Host.Step(2);
        Assert.DoesNotContain("bgm", play.Host.Audio.PlayingClips);
        play.RunOutTheBar();
        play.Host.Click("Menus/GameOverMenu/Panel/TitleButton");
        Assert.Equal(ZandrelGame.TitleScene, play.Engine.ActiveSceneName);
        Assert.Contains("bgm", play.Host.Audio.PlayingClips);
    }
}
