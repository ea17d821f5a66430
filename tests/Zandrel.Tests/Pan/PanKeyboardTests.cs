using Zandrel.Engine;
using Zandrel.Pan;

namespace Zandrel.Tests.Pan;

/// <summary>The play screen's keys press the same buttons a tap would, and follow the screen's Escape and Enter rule.</summary>
[Collection("Engine statics")]
public sealed class PanKeyboardTests
{
    [Theory]
    [InlineData(Key.Left, "button : OButton")]
    [InlineData(Key.O, "button : OButton")]
    [InlineData(Key.Right, "button : XButton")]
    [InlineData(Key.X, "button : XButton")]
    public void TheArrowsAndLettersPressTheAnswerButtons(Key key, string line)
    {
        using var play = PanPlay.TimeAttack();
        play.Host.PressKey(key);
        Assert.Equal(1, play.Host.CountLogged(line));
        Assert.Equal(1, play.Host.LogLines.Count(l => l.StartsWith("button : ", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheRightKeyAnswersLikeATap()
    {
        using var play = PanPlay.TimeAttack();
        play.Host.PressKey(PanPlay.Question.intTrueOrFalse == 1 ? Key.Left : Key.Right);
        Assert.Equal((1, 1), (PanPlay.Gm.hiScore, play.Pui.currentPan));
    }

    [Fact]
    public void SpacePressesTheTimeButton()
    {
        using var play = PanPlay.TimeAttack();
        PanPlay.Bar.currentAmount = 0.5f;
        play.Host.PressKey(Key.Space);
        Assert.Contains(play.Host.LogLines, l => l.StartsWith("CurrentAmount : 0.6", StringComparison.Ordinal));
        Assert.Equal(1, play.Host.Audio.CountPlays("timebonus"));
    }

    [Fact]
    public void EscapeDuringPlayPausesAndEscapeAgainResumes()
    {
        using var play = PanPlay.TimeAttack();
        play.Host.PressKey(Key.Escape);
        Assert.True(play.Pui.IsSettingOpen);
        Assert.True(PanUIManager.isWaiting);
        play.Host.PressKey(Key.Escape);
        Assert.False(play.Pui.IsSettingOpen);
        Assert.False(PanUIManager.isWaiting);
        Assert.Equal(ZandrelGame.PanScene, play.Engine.ActiveSceneName);
    }

    [Fact]
    public void EnterOnTheSettingsPanelResumes()
    {
        using var play = PanPlay.TimeAttack();
        play.Host.PressKey(Key.Escape);
        play.Host.PressKey(Key.Enter);
        Assert.False(PanUIManager.isWaiting);
    }

    [Fact]
    public void KeysDoNotAnswerThroughAnOpenMenu()
    {
        using var play = PanPlay.TimeAttack();
        play.Host.PressKey(Key.Escape);
        play.Host.PressKey(Key.Left);
        play.Host.PressKey(Key.X);
        play.Host.PressKey(Key.Space);
        Assert.DoesNotContain(play.Host.LogLines, l => l.StartsWith("button : ", StringComparison.Ordinal));
        Assert.DoesNotContain(play.Host.LogLines, l => l.StartsWith("CurrentAmount : ", StringComparison.Ordinal));
    }

    [Fact]
    public void EnterAtTheGameOverRetriesAndEscapeGoesToTheTitle()
    {
        using var play = PanPlay.TimeAttack();
        play.RunOutTheBar();
        play.Host.PressKey(Key.Enter);
        Assert.True(play.Host.Logged("Retry"));
        // With ads off the retry is a new run: the new screen starts in the next frame.
        play.Host.Step();
        Assert.False(play.Shown(PanPlay.GameOverMenu));
        play.RunOutTheBar();
        play.Host.PressKey(Key.Escape);
        Assert.Equal(ZandrelGame.TitleScene, play.Engine.ActiveSceneName);
    }

    [Fact]
    public void EscapeClosesTheSettingsPanelOverTheGameOverMenuFirst()
    {
        using var play = PanPlay.TimeAttack();
        play.RunOutTheBar();
        play.Pui.callSetting();
        play.Host.PressKey(Key.Escape);
        Assert.False(play.Pui.IsSettingOpen);
        Assert.Equal(ZandrelGame.PanScene, play.Engine.ActiveSceneName);
        Assert.True(play.Shown(PanPlay.GameOverMenu));
    }

    [Fact]
    public void OnTheNextStageMenuEnterGoesOnAndEscapeGoesToTheStageSelectScreen()
    {
        using var play = PanPlay.StagePlay(4);
        play.Answers(10);
        // Before the menu slides in play waits with nothing open: Escape does nothing.
        play.Host.PressKey(Key.Escape);
        Assert.False(play.Pui.IsSettingOpen);
        play.Host.Advance(1.1f);
        play.Host.PressKey(Key.Enter);
        Assert.True(play.Host.Logged("Next Stage Button"));
        play.Host.Step();
        Assert.Equal(5, PanPlay.Gm.currentStage);
        play.Answers(10);
        play.Host.Advance(1.1f);
        play.Host.PressKey(Key.Escape);
        Assert.Equal(ZandrelGame.StageScene, play.Engine.ActiveSceneName);
    }
}
