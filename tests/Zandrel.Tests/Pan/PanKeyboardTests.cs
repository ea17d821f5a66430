/*
 * Drives a running play screen with simulated key and pad presses and judges the result by the
 * host's log, the controller's state and the active scene. A test opens its own screen through
 * PanPlay, presses keys through play.Host and lets the using declaration close the screen when the
 * method ends. A pressed button is recognised by the line it logs, so the texts matched here must
 * stay in step with what the play screen writes. PanPlay.Gm, PanPlay.Question, PanPlay.Bar and
 * PanUIManager.isWaiting are static, so the tests share an xUnit collection, whose tests run one
 * after another.
 */
using Zandrel.Engine;
using Zandrel.Pan;
using Zandrel.Scenes;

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
    [InlineData(Key.PadSouth, "button : OButton")]
    [InlineData(Key.PadEast, "button : XButton")]
    public void TheArrowsAndLettersPressTheAnswerButtons(Key key, string line)
    {
        using var play = PanPlay.TimeAttack();
        play.Host.PressKey(key);
        Assert.Equal(1, play.Host.CountLogged(line));
        // The count above would still pass if the key pressed the other answer button too;
        // counting the lines of both buttons proves that just one reacted.
        Assert.Equal(1, play.Host.LogLines.Count(l => l.StartsWith("button : ", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheRightKeyAnswersLikeATap()
    {
        using var play = PanPlay.TimeAttack();
        // The question may be true or false, so the key is chosen from it: 1 takes Left (the O
        // button), anything else Right (the X button). Either way the answer is right, which gives
        // one point and one egg.
        play.Host.PressKey(PanPlay.Question.intTrueOrFalse == 1 ? Key.Left : Key.Right);
        Assert.Equal((1, 1), (PanPlay.Gm.hiScore, play.Pui.currentPan));
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.PadWest)]
    public void SpacePressesTheTimeButton(Key key)
    {
        using var play = PanPlay.TimeAttack();
        // At half, the bar has room to grow: the logged amount must begin with 0.6, about 0.1
        // more. Only the prefix is matched, so further digits do not matter.
        PanPlay.Bar.currentAmount = 0.5f;
        play.Host.PressKey(key);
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
        // Rules out that the second Escape left the play screen instead of only closing the panel.
        Assert.Equal(ZandrelGame.PanScene, play.Engine.ActiveSceneName);
    }

    [Fact]
    public void APadPausesWithStartWalksThePauseMenuWithItsFocusAndPressesWithSouth()
    {
        using var play = PanPlay.TimeAttack();
        var navigator = play.Engine.FindLiveComponent<KeyboardNavigator>()!;

        play.Host.PressKey(Key.PadDown); // nothing open: the d-pad moves no focus over the answer buttons
        Assert.Null(navigator.Chosen);
        play.Host.PressKey(Key.PadStart);
        Assert.True(play.Pui.IsSettingOpen);
        play.Host.Step(60); // the panel slides in

        // With no focus yet, the first press down lands on Resume. The second moves to the music
        // button and up goes back, so South below presses Resume.
        play.Host.PressKey(Key.PadDown);
        Assert.Equal(PanSceneMenus.ResumeButtonName, navigator.Chosen?.Node.Name);
        play.Host.PressKey(Key.PadDown);
        Assert.Equal(PanSceneMenus.MusicButtonName, navigator.Chosen?.Node.Name);
        play.Host.PressKey(Key.PadUp);
        Assert.Equal(PanSceneMenus.ResumeButtonName, navigator.Chosen?.Node.Name);
        play.Host.PressKey(Key.PadSouth);

        Assert.False(play.Pui.IsSettingOpen);
        Assert.False(PanUIManager.isWaiting);
        // During play South presses the O button, so the press that closes the menu must not count
        // as an answer as well.
        Assert.DoesNotContain(play.Host.LogLines, l => l.StartsWith("button : ", StringComparison.Ordinal));
        play.Host.Step(60);
        Assert.Null(navigator.Chosen); // the resume button left the screen with its panel
    }

    [Fact]
    public void ThePauseHintNamesThePadsButtonsOnceAPadIsUsedAndTheKeysAgainAfterAKey()
    {
        using var play = PanPlay.TimeAttack();
        var hint = play.Host.Get<Zandrel.Engine.Widgets.TextLabel>("Menus/SettingPanel/Panel/KeyHint/LeftKeys");
        var arrow = play.Engine.FindPath("Menus/SettingPanel/Panel/KeyHint/LeftArrow")!;

        play.Host.PressKey(Key.PadStart);
        // Gives the hint a frame to change before it is read.
        play.Host.Step();
        Assert.Equal(PanTexts.PadHintTrue.English, hint.Text);
        // The arrow picture goes only with the keyboard wording, so it has to disappear while the
        // pad's text is shown.
        Assert.False(arrow.ActiveSelf);

        // The menu is still open, so this key answers nothing; it only makes the keyboard the
        // device used last.
        play.Host.PressKey(Key.Left);
        play.Host.Step();
        Assert.Equal(PanTexts.KeyHintTrue.English, hint.Text);
        Assert.True(arrow.ActiveSelf);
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
        // In play these three keys would press O, X and the time button. The absence of both kinds
        // of log line shows that the open panel held all of them back.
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
        // Enter has already left the first game-over menu, so the new run is ended as well to try
        // Escape from there.
        play.RunOutTheBar();
        play.Host.PressKey(Key.Escape);
        Assert.Equal(ZandrelGame.TitleScene, play.Engine.ActiveSceneName);
    }

    [Fact]
    public void EscapeClosesTheSettingsPanelOverTheGameOverMenuFirst()
    {
        using var play = PanPlay.TimeAttack();
        play.RunOutTheBar();
        // Opened by a direct call, because Escape at the game over leads to the title.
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
        // Ten right answers fill the pan and finish stage 4.
        play.Answers(10);
        // Before the menu slides in play waits with nothing open: Escape does nothing.
        play.Host.PressKey(Key.Escape);
        Assert.False(play.Pui.IsSettingOpen);
        // Lets the next-stage menu arrive; until then a key finds nothing open to act on.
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
