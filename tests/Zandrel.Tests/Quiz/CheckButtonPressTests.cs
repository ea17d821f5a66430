/*
 * Drives the play screen's two answer buttons and checks what a tap changes: combo, score, time
 * bar, pan counts, sounds, log lines and the saved score. Each test enters a play mode through
 * PanPlay, sets up static state such as PanPlay.Gm, PanPlay.Bar and PanPlay.Question, calls
 * checkTheTextofButton on one button and reads the same state back. Because that state is static,
 * the class belongs to the "Engine statics" collection, whose tests xUnit runs one after another,
 * and each test disposes its play.
 */
using Zandrel.Effects;
using Zandrel.Pan;
using Zandrel.Quiz;
using Zandrel.Tests.Pan;

namespace Zandrel.Tests.Quiz;

/// <summary>Answer judging on the play screen's two buttons, called the way a tap calls it.</summary>
[Collection("Engine statics")]
public sealed class CheckButtonPressTests
{
    /// <summary>
    /// The path chooses the answer given: O claims the sum is true (1), X claims it is false (0).
    /// </summary>
    private static CheckButtonPress Judge(PanPlay play, bool oButton) =>
        play.Host.Get<CheckButtonPress>(oButton ? PanPlay.O : PanPlay.X);

    /// <summary>
    /// Questions are counted by their log line, and the log covers the whole play, so callers take
    /// a count before the tap and compare with it afterwards. The ordinal match is case-sensitive:
    /// "Get Stage Eq of 00" is not counted.
    /// </summary>
    private static int QuestionsMade(PanPlay play) =>
        play.Host.LogLines.Count(l => l.StartsWith("Get Stage EQ : ", StringComparison.Ordinal));

    [Theory]
    [InlineData(1, true, true)]
    [InlineData(0, false, true)]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    public void TheButtonsTagIsComparedWithTheTruthOfTheQuestion(int truth, bool oButton, bool right)
    {
        using var play = PanPlay.TimeAttack();
        // A combo of 3 tells the outcomes apart: a right tap gives 4 and a wrong one 0. Starting
        // from 0, a reset could not be seen.
        PanPlay.Gm.hit = 3;
        PanPlay.Question.intTrueOrFalse = truth;
        Judge(play, oButton).checkTheTextofButton();
        Assert.True(play.Host.Logged("button : " + (oButton ? "OButton" : "XButton")));
        Assert.Equal(right, play.Host.Logged("Yes!!"));
        Assert.Equal(!right, play.Host.Logged("Oh No !!"));
        Assert.Equal(right ? 4 : 0, PanPlay.Gm.hit);
        Assert.Equal(right ? 1 : 0, PanPlay.Gm.hiScore);
        Assert.Equal(right ? 1 : 0, play.Pui.currentPan);
        // Exactly one clip plays per tap, so a tap that played both sounds would fail here.
        Assert.Equal((right ? 1 : 0, right ? 0 : 1), (play.Host.Audio.CountPlays("right"), play.Host.Audio.CountPlays("wrong")));
    }

    [Fact]
    public void AFirstRightAnswerScoresOneAndStartsTheRun()
    {
        using var play = PanPlay.TimeAttack();
        play.Answer(right: true);
        Assert.Equal((1, 1, 1), (PanPlay.Gm.hiScore, PanPlay.Gm.hit, PanPlay.Gm.currentPan));
        Assert.Equal("1", play.Text("Canvas/Hud/ScoreBadge/ScoreValue"));
        Assert.Equal("×1 combo", play.Text("Overlay/HitText/Text"));
        Assert.Equal(1f, play.EggAlpha(0));
    }

    [Fact]
    public void AWrongAnswerEndsTheRunCostsHalfASecondShowsTheMarkAndBringsANewQuestion()
    {
        using var play = PanPlay.TimeAttack();
        PanPlay.Gm.hit = 7;
        PanPlay.Bar.currentAmount = 0.5f;
        var questions = QuestionsMade(play);
        PanPlay.Question.intTrueOrFalse = 0;
        Judge(play, oButton: true).checkTheTextofButton();
        Assert.Equal(0, PanPlay.Gm.hit);
        // The tap adds timeForQuestion × -0.5 to the bar. The comparison is exact, without a
        // rounding tolerance.
        Assert.Equal(0.5f + (PanPlay.Gm.timeForQuestion * -0.5f), PanPlay.Bar.currentAmount);
        Assert.Equal(PanUIManager.WrongXShown, play.Host.Node("Overlay/WrongX").LocalPosition);
        Assert.Equal(questions + 1, QuestionsMade(play));
        Assert.Equal(0, play.Pui.currentPan);
    }

    /// <summary>
    /// A time attack row adds timeForQuestion × 0.4 / stage, so stage 3 gains 0.046875 × 0.4 / 3 =
    /// 0.00625. The stage play row adds 0.05 and may pass full, 0.98 becoming 1.03. In both modes a
    /// bar already at 1.0 gains nothing.
    /// </summary>
    public static TheoryData<bool, int, float, float> Refills() => new()
    {
        // mode (time attack?), stage, bar before, bar after the tap
        { true, 3, 0.5f, 0.5f + (0.046875f * 0.4f / 3) },
        { true, 1, 0.5f, 0.5f + (0.015625f * 0.4f / 1) },
        { false, 4, 0.98f, 0.98f + 0.05f },
        { false, 4, 1.0f, 1.0f },
        { true, 2, 1.0f, 1.0f },
    };

    [Theory]
    [MemberData(nameof(Refills))]
    public void ARightAnswerRefillsTheBarByMode(bool timeAttack, int stage, float before, float after)
    {
        using var play = PanPlay.Enter(timeAttack, stage);
        if (timeAttack)
        {
            // As the stage-ups of time attack leave it.
            PanPlay.Gm.currentStage = stage;
            // Has to follow the stage assignment, because the result depends on the stage: with
            // the same argument, stage 1 gives 0.015625 and stage 3 gives 0.046875.
            PanPlay.Gm.setTimeForQuestion(1000);
        }
        PanPlay.Bar.currentAmount = before;
        PanPlay.Question.intTrueOrFalse = 1;
        Judge(play, oButton: true).checkTheTextofButton();
        Assert.Equal(after, PanPlay.Bar.currentAmount);
    }

    [Fact]
    public void TimeAttackAtStageThreeRefillsASixteenthOfTheSpeedAndTakesHalfASecond()
    {
        using var play = PanPlay.TimeAttack();
        PanPlay.Gm.currentStage = 3;
        PanPlay.Gm.setTimeForQuestion(1000);
        Assert.Equal(0.046875f, PanPlay.Gm.timeForQuestion);
        PanPlay.Bar.currentAmount = 0.5f;
        PanPlay.Question.intTrueOrFalse = 1;
        Judge(play, true).checkTheTextofButton();
        // 0.046875 × 0.4 / 3 = 0.00625. Six decimals are compared because adding to 0.5 and
        // subtracting it again loses float precision.
        Assert.Equal(0.00625f, PanPlay.Bar.currentAmount - 0.5f, 6);
        // The first tap moved the bar and brought a new question, so both the bar and the truth
        // are set again before the second tap.
        PanPlay.Bar.currentAmount = 0.5f;
        PanPlay.Question.intTrueOrFalse = 1;
        Judge(play, false).checkTheTextofButton();
        // Half of 0.046875 is 0.0234375. These values are exact in binary, so no tolerance is
        // needed.
        Assert.Equal(0.5f - 0.0234375f, PanPlay.Bar.currentAmount);
    }

    [Fact]
    public void ABarAboveFullIsCappedOnItsNextFrame()
    {
        using var play = PanPlay.StagePlay(4);
        PanPlay.Bar.currentAmount = 0.98f;
        PanPlay.Question.intTrueOrFalse = 1;
        Judge(play, true).checkTheTextofButton();
        // The tap itself does not cap the bar: 0.98 + 0.05 stays at 1.03 until a frame runs.
        Assert.Equal(1.03f, PanPlay.Bar.currentAmount, 6);
        play.Host.Step();
        // The frame caps first and drains second, which leaves 1 minus one frame's drain. Draining
        // first would start from 1.03 and could leave the bar fuller than this.
        Assert.Equal(1f - (PanPlay.Bar.timeT * play.Host.FrameStep), PanPlay.Bar.currentAmount, 6);
    }

    [Fact]
    public void InStagePlayAFullPanKeepsTheAnsweredQuestionOnScreen()
    {
        using var play = PanPlay.StagePlay(2);
        // Ten counts as a full pan. It is set before the tap because the judging decides from it
        // whether another question follows.
        PanPlay.Gm.currentPan = 10;
        var shown = play.QuestionText;
        var questions = QuestionsMade(play);
        PanPlay.Question.intTrueOrFalse = 1;
        Judge(play, true).checkTheTextofButton();
        Assert.Equal(questions, QuestionsMade(play));
        Assert.Equal(shown, play.QuestionText);
        Assert.Equal(1, PanPlay.Gm.hiScore);
        // Only Gm's counter was set to 10, so the screen's own counter still goes from 0 to 1,
        // while the log line below reports Gm's.
        Assert.Equal(1, play.Pui.currentPan);
        Assert.True(play.Host.Logged("current Pan : 10"));
    }

    [Fact]
    public void InTimeAttackAFullPanStillBringsTheNextQuestion()
    {
        using var play = PanPlay.TimeAttack();
        // The same full pan as in the stage play test, but here the tap must add one question.
        PanPlay.Gm.currentPan = 10;
        var questions = QuestionsMade(play);
        PanPlay.Question.intTrueOrFalse = 1;
        Judge(play, true).checkTheTextofButton();
        Assert.Equal(questions + 1, QuestionsMade(play));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhileTheScreenWaitsATapOnlyPlaysItsSound(bool right)
    {
        using var play = PanPlay.TimeAttack();
        PanPlay.Gm.hit = 2;
        PanPlay.Gm.hiScore = 5;
        PanPlay.Bar.currentAmount = 0.5f;
        // Has to be set before the tap, which checks it. The combo, score and bar above get values
        // other than their resets so that any change would show.
        PanUIManager.isWaiting = true;
        var shown = play.QuestionText;
        var questions = QuestionsMade(play);
        // With the truth at 1, the O button is right and the X button wrong, so the theory's flag
        // serves both as the button and as the verdict.
        PanPlay.Question.intTrueOrFalse = 1;
        Judge(play, oButton: right).checkTheTextofButton();
        Assert.Equal((2, 5, 0.5f, 0, 0), (PanPlay.Gm.hit, PanPlay.Gm.hiScore, PanPlay.Bar.currentAmount, play.Pui.currentPan, PanPlay.Gm.currentPan));
        Assert.Equal(questions, QuestionsMade(play));
        Assert.Equal(shown, play.QuestionText);
        Assert.Equal(PanUIManager.WrongXHidden, play.Host.Node("Overlay/WrongX").LocalPosition);
        Assert.Equal(1, play.Host.Audio.CountPlays(right ? "right" : "wrong"));
        Assert.False(play.Host.Get<Playback>((right ? PanPlay.O : PanPlay.X) + "/Tap").isPlaying);
        // A wrong tap still writes its pan log line while the screen waits; a right one does not
        // write this line.
        Assert.Equal(!right, play.Host.Logged("Wrong current Pan : 0"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AJudgedTapPlaysTheButtonsFlipBook(bool right)
    {
        using var play = PanPlay.TimeAttack();
        PanPlay.Question.intTrueOrFalse = 1;
        Judge(play, oButton: right).checkTheTextofButton();
        Assert.True(play.Host.Get<Playback>((right ? PanPlay.O : PanPlay.X) + "/Tap").isPlaying);
        // The flip book belongs to the tapped button, whatever the verdict, so the other button's
        // must stay still.
        Assert.False(play.Host.Get<Playback>((right ? PanPlay.X : PanPlay.O) + "/Tap").isPlaying);
    }

    [Fact]
    public void ARightTapLogsThePanBeforeAndAfter()
    {
        using var play = PanPlay.TimeAttack();
        play.Answers(2);
        // The filter catches both the "current Pan" and the "After current Pan" lines. Comparing
        // the whole array therefore fixes their order and rules out extra ones.
        var lines = play.Host.LogLines.Where(l => l.Contains("Pan : ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["current Pan : 0", "After current Pan : 1", "current Pan : 1", "After current Pan : 2"], lines);
    }

    [Fact]
    public void AScoreAboveTheButtonsCopyIsTakenAndSavedOnce()
    {
        using var play = PanPlay.TimeAttack();
        var before = File.ReadAllBytes(play.Game.SavePath);
        play.Host.Step(3);
        // Frames without a new score leave the bytes of the save file as they were.
        Assert.Equal(before, File.ReadAllBytes(play.Game.SavePath));
        // No tap is needed: the next frame notices that 50 is above the known high score, copies
        // it to both buttons and Gm, and saves it.
        PanPlay.Gm.currentScore = 50;
        play.Host.Step();
        Assert.Equal(50, PanPlay.Gm.hiScore);
        Assert.Equal(50, Judge(play, true).hiScore);
        Assert.Equal(50, Judge(play, false).hiScore);
        Assert.Equal(50, play.Saved!.hiScore);
        // Counted after the frame that saved. Since 50 is no longer above the stored 50, three
        // more frames must not add a save.
        var saves = play.Host.CountLogged("=======Game Save : 1");
        play.Host.Step(3);
        Assert.Equal(saves, play.Host.CountLogged("=======Game Save : 1"));
    }

    /// <summary>
    /// Either call plays the right clip once, even on the X button and with no question judged.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSpareCallsPlayTheRightAnswerClip(bool addTime)
    {
        using var play = PanPlay.TimeAttack();
        var judge = Judge(play, false);
        if (addTime)
        {
            judge.callAddTime();
        }
        else
        {
            judge.callSetting();
        }
        Assert.Equal((1, 0), (play.Host.Audio.CountPlays("right"), play.Host.Audio.CountPlays("wrong")));
    }
}
