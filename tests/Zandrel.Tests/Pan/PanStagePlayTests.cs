/*
 * Plays stages in the headless host, from the stage handed over to the menu that follows the tenth
 * right answer. A clear happens in two steps: the tenth egg pauses play and saves the hi stage at
 * once, and the next-stage menu with the score follows a second later. PanUIManager.isWaiting
 * marks the pause, during which answers and the pause button must have no effect. Tests advance
 * host time past the delay, then use the menu's buttons to reach the next stage, the stage select
 * screen or the title. A start without equation data is covered too.
 */
using Zandrel.Core;
using Zandrel.Desktop.Services.Equations;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Pan;
using Zandrel.Services.Equations;

namespace Zandrel.Tests.Pan;

/// <summary>Stage play: the stage handed to the screen is played, the tenth egg clears it, the next stage opens.</summary>
[Collection("Engine statics")]
public sealed class PanStagePlayTests
{
    /// <summary>
    /// Each case gives a stage, its speed and the log line of the equations it draws from. The
    /// speed doubles from 1/256 through 1/128 and 1/64 to 1/32; stage 31 keeps 1/32 but logs a
    /// different line. These are exact powers of two, so the floats can be compared without a
    /// tolerance.
    /// </summary>
    [Theory]
    [InlineData(1, 0.00390625f, "Get Stage Eq of 00")]
    [InlineData(12, 0.0078125f, "Get Stage Eq of 01")]
    [InlineData(20, 0.015625f, "Get Stage Eq of 02")]
    [InlineData(27, 0.03125f, "Get Stage Eq of 03")]
    [InlineData(31, 0.03125f, "//////Evalutation all of eqs : Stage 31 and 32")]
    public void StagePlayKeepsTheStageItWasHanded(int stage, float speed, string table)
    {
        using var play = PanPlay.StagePlay(stage);
        Assert.Equal(stage, PanPlay.Gm.currentStage);
        Assert.Equal(speed, PanPlay.Gm.timeForQuestion);
        // The bar must run at the speed held in the game state, or the stage shown and the time
        // given would not match.
        Assert.Equal(speed, PanPlay.Bar.timeT);
        Assert.True(play.Host.Logged(table));
        Assert.Equal(stage.ToString(System.Globalization.CultureInfo.InvariantCulture), play.Text("Canvas/Hud/StageBadge/StageValue"));
        Assert.Equal(0, PanPlay.Gm.currentPan);
    }

    [Fact]
    public void StagePlayWithoutAChosenStagePlaysTheFirst()
    {
        // Stage 0 stands for no choice, and the screen plays it as stage 1, with that stage's
        // speed and table.
        using var play = PanPlay.StagePlay(0);
        Assert.Equal((1, 0.00390625f), (PanPlay.Gm.currentStage, PanPlay.Gm.timeForQuestion));
        Assert.True(play.Host.Logged("Get Stage Eq of 00"));
    }

    [Fact]
    public void TheTenthEggClearsTheStageAndTheMenuShowsTheScoreASecondLater()
    {
        using var play = PanPlay.StagePlay(3, save: new GameData(0, true, false, 2));
        play.Answers(10);
        // Eggs are numbered from 0, so index 9 is the tenth.
        Assert.Equal(1f, play.EggAlpha(9));
        Assert.Equal(10, play.OpaqueEggs);
        Assert.Equal(0, play.Host.CountLogged("Next Stage!!!"));
        // A clear does not move the current stage on; that waits for the button in the menu.
        Assert.Equal(3, PanPlay.Gm.currentStage);
        Assert.True(PanUIManager.isWaiting);
        // The saved hi stage has already risen from 2 to 3 while the menu is still to come, so
        // progress does not depend on reaching the menu.
        Assert.Equal((3, 3), (PanPlay.Gm.hiStage, play.Saved!.hiStage));

        play.Host.Advance(0.9f);
        Assert.False(play.Shown(PanPlay.NextStageMenu));
        // 0.9 s is short of the delay, and the further 0.15 s makes 1.05 s, just past it.
        play.Host.Advance(0.15f);
        Assert.True(play.Shown(PanPlay.NextStageMenu));
        Assert.Equal("15", play.Text(PanPlay.NextStageMenu + "/Score"));
        Assert.Equal("SlideIn", play.Host.Get<AnimationPlayer>(PanPlay.NextStageMenu).CurrentState);
        Assert.Equal(1, play.Host.Audio.CountPlays("stageup"));

        // Play stays paused behind the menu: the bar stands, taps only sound.
        var bar = PanPlay.Bar.currentAmount;
        play.Host.Advance(3);
        Assert.Equal(bar, PanPlay.Bar.currentAmount);
        Assert.Equal(0, play.Host.CountLogged("====GAME OVER===="));
    }

    /// <summary>What a player does between the tenth egg and the next-stage menu.</summary>
    public enum WaitAction
    {
        RightTap,
        WrongTap,
        RightKey,
        WrongKey,
        PauseAndResume,
        PauseThenEscapeAndAWrongKey,
    }

    [Theory]
    [InlineData(WaitAction.RightTap)]
    [InlineData(WaitAction.WrongTap)]
    [InlineData(WaitAction.RightKey)]
    [InlineData(WaitAction.WrongKey)]
    [InlineData(WaitAction.PauseAndResume)]
    [InlineData(WaitAction.PauseThenEscapeAndAWrongKey)]
    public void WhileAClearedStageWaitsForItsMenuAnswersAndPauseDoNothing(WaitAction action)
    {
        using var play = PanPlay.StagePlay(4, save: new GameData(0, true, false, 3));
        play.Answers(10);
        // Board, bar, log length and sound counts are noted after the clear, so a change found
        // below comes from the action or the frames after it.
        var board = play.QuestionText;
        var bar = PanPlay.Bar.currentAmount;
        var lines = play.Host.LogLines.Count();
        var sounds = (play.Host.Audio.CountPlays("right"), play.Host.Audio.CountPlays("wrong"));

        // Picks the key for a right or wrong answer: with truth 1, right is O and wrong is X; with
        // any other truth, right is X and wrong is O.
        Key Answer(bool right) => (PanPlay.Question.intTrueOrFalse == 1) == right ? Key.O : Key.X;
        switch (action)
        {
            case WaitAction.RightTap or WaitAction.WrongTap:
                play.Answer(right: action == WaitAction.RightTap);
                break;
            case WaitAction.RightKey or WaitAction.WrongKey:
                play.Host.PressKey(Answer(right: action == WaitAction.RightKey));
                break;
            case WaitAction.PauseAndResume:
                play.Host.Click(PanPlay.Pause);
                Assert.False(play.Pui.IsSettingOpen);
                // The settings panel did not open, so this press has nothing to resume and must
                // not end the wait either.
                play.Host.Click(PanPlay.Resume);
                break;
            case WaitAction.PauseThenEscapeAndAWrongKey:
                play.Host.Click(PanPlay.Pause);
                // Both keys are queued before a single step, so they arrive in the same frame:
                // Escape must not lift the pause for the answer behind it.
                play.Engine.Input.QueueKey(Key.Escape);
                play.Engine.Input.QueueKey(Answer(right: false));
                play.Host.Step();
                break;
        }
        play.Host.Step();

        Assert.True(PanUIManager.isWaiting);
        Assert.False(play.Pui.IsSettingOpen);
        Assert.Equal(board, play.QuestionText);
        Assert.Equal(bar, PanPlay.Bar.currentAmount);
        Assert.Equal(sounds, (play.Host.Audio.CountPlays("right"), play.Host.Audio.CountPlays("wrong")));
        // Skipping the earlier lines leaves out what the ten real answers logged.
        Assert.DoesNotContain(play.Host.LogLines.Skip(lines), l => l.StartsWith("button : ", StringComparison.Ordinal));

        // Three times the delay gives a second clear time to show itself, and the counts of one
        // below rule it out.
        play.Host.Advance(PanUIManager.StageClearDelay * 3);
        Assert.True(play.Shown(PanPlay.NextStageMenu));
        Assert.Equal(1, play.Host.CountLogged("Stage Clear : 4"));
        Assert.Equal(1, play.Host.CountLogged("=======Game Save : 4"));
        Assert.Equal((4, 4), (PanPlay.Gm.hiStage, play.Saved!.hiStage));
    }

    /// <summary>
    /// The result is the higher of the two numbers: 1 and 4 give 4, while 10 and 4 stay at 10, so
    /// replaying an early stage does not lower the progress.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(1, 4, 4)]
    [InlineData(10, 4, 10)]
    [InlineData(31, 32, 32)]
    [InlineData(32, 32, 32)]
    public void ClearingAStageRaisesTheHiStageToItAndSavesIt(int hiStage, int stage, int expected)
    {
        using var play = PanPlay.StagePlay(stage, save: new GameData(0, true, false, hiStage));
        play.Answers(10);
        Assert.Equal(expected, PanPlay.Gm.hiStage);
        Assert.Equal(expected, play.Saved!.hiStage);
    }

    [Fact]
    public void TimeAttackOpensNoStages()
    {
        using var play = PanPlay.TimeAttack(save: new GameData(0, true, false, 4));
        play.Answers(25);
        // Time attack goes up a stage after ten right answers, so 25 of them give 1 + 2 = 3, with
        // no menu in between.
        Assert.Equal(3, PanPlay.Gm.currentStage);
        Assert.Equal(4, PanPlay.Gm.hiStage);
        Assert.False(play.Shown(PanPlay.NextStageMenu));
    }

    [Fact]
    public void NextStageAtTheLastStageSaysGoodbyeAndOpensTheStageSelectScreen()
    {
        using var play = PanPlay.StagePlay(32);
        play.Answers(10);
        play.Host.Advance(1.1f);
        // Stage 32 has no successor, so the button leads out of play instead of raising the stage.
        play.Host.Click(PanPlay.NextStageButton);
        Assert.True(play.Host.Logged("See you Next Season"));
        Assert.Equal(ZandrelGame.StageScene, play.Engine.ActiveSceneName);
    }

    [Fact]
    public void NextStageFromStageThirtyOnePlaysStageThirtyTwo()
    {
        using var play = PanPlay.StagePlay(31);
        play.Answers(10);
        play.Host.Advance(1.1f);
        play.Host.Click(PanPlay.NextStageButton);
        Assert.True(play.Host.Logged("Next Stage Button"));
        // One more frame lets the reloaded screen take up its stage before it is read.
        play.Host.Step();
        Assert.Equal(ZandrelGame.PanScene, play.Engine.ActiveSceneName);
        Assert.Equal((32, 0.03125f), (PanPlay.Gm.currentStage, PanPlay.Gm.timeForQuestion));
        // The pause flag is static and would outlive the old screen, so it has to be cleared for
        // the new one to be playable.
        Assert.False(PanUIManager.isWaiting);
        Assert.False(play.Shown(PanPlay.NextStageMenu));
    }

    [Fact]
    public void AClearedStageLeadsToTheNextAtItsOwnSpeedAndItOpensOnTheStageSelectScreen()
    {
        using var play = PanPlay.StagePlay(1);
        play.Answers(10);
        play.Host.Advance(1.1f);
        Assert.Equal("15", play.Text(PanPlay.NextStageMenu + "/Score"));
        play.Host.Click(PanPlay.NextStageButton);
        play.Host.Step();

        Assert.Equal((2, 0.00390625f, 0), (PanPlay.Gm.currentStage, PanPlay.Gm.timeForQuestion, PanPlay.Gm.currentPan));
        // Choosing stage 2 does not count it as cleared: only its own tenth egg does.
        Assert.False(play.Host.Logged("Stage Clear : 2"));
        Assert.Equal((1, 1), (PanPlay.Gm.hiStage, play.Saved!.hiStage));
        Assert.Equal("2", play.Text("Canvas/Hud/StageBadge/StageValue"));
        Assert.Equal(0.00390625f, PanPlay.Bar.timeT);
        // The game state's pan starts empty too, so the first right answer of the new stage brings a new question.
        var questions = play.Host.LogLines.Count(l => l.StartsWith("Get Stage EQ : ", StringComparison.Ordinal));
        play.Answer(right: true);
        Assert.Equal(questions + 1, play.Host.LogLines.Count(l => l.StartsWith("Get Stage EQ : ", StringComparison.Ordinal)));
        // With the answer above, these nine make ten on stage 2, and its clear is what raises the
        // saved hi stage from 1 to 2.
        play.Answers(9);
        play.Host.Advance(1.1f);
        Assert.True(play.Shown(PanPlay.NextStageMenu));
        Assert.Equal(2, play.Saved!.hiStage);
        play.Host.Click(PanPlay.NextStageMenu + "/Panel/StageButton");
        Assert.Equal(ZandrelGame.StageScene, play.Engine.ActiveSceneName);
    }

    [Fact]
    public void TheNextStageMenuLeadsToTheTitleToo()
    {
        using var play = PanPlay.StagePlay(5);
        play.Answers(10);
        play.Host.Advance(1.1f);
        play.Host.Click(PanPlay.NextStageMenu + "/Panel/TitleButton");
        Assert.Equal(ZandrelGame.TitleScene, play.Engine.ActiveSceneName);
    }

    [Fact]
    public void MissingEquationDataPausesTheScreenAndSaysSo()
    {
        // The path lies in a folder with a fresh GUID in its name that is never created, so there
        // is no database to open. It is registered before the scene starts, because the screen
        // needs its equations from the outset.
        using var play = PanPlay.Enter(true, 1, services: e => e.Services.Set<IEquationDatabase>(
            new SqliteEquationDatabase(Path.Combine(Path.GetTempPath(), "zandrel-missing-" + Guid.NewGuid().ToString("N"), "equations.db"))));
        var saved = File.ReadAllBytes(play.Game.SavePath);
        Assert.True(PanUIManager.isWaiting);
        Assert.True(play.Shown("Menus/DataErrorPanel"));
        Assert.Equal("The equation data is missing or damaged", play.Text("Menus/DataErrorPanel/Panel/Message"));
        Assert.Contains(play.Host.Errors, e => e.StartsWith("The play screen cannot start: ", StringComparison.Ordinal));

        play.Host.Advance(2);
        // The handlers are called directly, past the error panel, to show that the paused screen
        // ignores them: after two seconds the bar is still full and the score still 0.
        play.Pui.centerButton();
        play.Host.Get<Zandrel.Quiz.CheckButtonPress>(PanPlay.O).checkTheTextofButton();
        Assert.Equal(1f, PanPlay.Bar.currentAmount);
        Assert.Equal(0, PanPlay.Gm.hiScore);
        Assert.DoesNotContain(play.Host.Errors, e => e.Contains("failed in its", StringComparison.Ordinal));
        // The save must be the same byte for byte: a screen that could not start has no progress
        // to write.
        Assert.Equal(saved, File.ReadAllBytes(play.Game.SavePath));

        // The panel's button still works while play is paused, so the player has a way out.
        play.Host.Click("Menus/DataErrorPanel/Panel/TitleButton");
        Assert.Equal(ZandrelGame.TitleScene, play.Engine.ActiveSceneName);
    }
}
