/*
 * Checks what the player sees at a stage-up, after a wrong answer and at the game over, together
 * with the controller state beneath it. Tests answer through PanPlay, look at the frame of the
 * answer, then advance the clock and check that the effect has ended and things are back at rest.
 * At a stage-up the pan is emptied at once while separate egg images in the overlay still show it
 * full, so both are examined in the same frame. Several game-over tests set the score directly, so
 * that exact scores can be compared with a recorded best.
 */
using System.Numerics;
using Zandrel.Core;
using Zandrel.Effects;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Online;
using Zandrel.Pan;
using Zandrel.Scenes;
using Zandrel.Share;
using Zandrel.Texts;

namespace Zandrel.Tests.Pan;

/// <summary>
/// The moments the play screen shows over what its controller does: the full pan and the new stage at a stage-up,
/// the reaction to a wrong answer, and the game-over menu's results beside the ranking panel. The game state and
/// the log stay as the controller leaves them.
/// </summary>
[Collection("Engine statics")]
public sealed class PanMomentsTests
{
    /// <summary>
    /// Built from the scene's own name constants, so a renamed node is still found here.
    /// </summary>
    private const string StageUp = "Overlay/" + PanSceneMoments.StageUpName;
    private const string FullPan = StageUp + "/" + PanSceneMoments.FullPanName;
    private const string Banner = StageUp + "/" + PanSceneMoments.StageBannerName;
    private const string Bonus = StageUp + "/" + PanSceneMoments.StageBonusName;
    private const string Burst = "Overlay/HitText/Burst";
    private const string Results = PanPlay.GameOverMenu + "/Panel/";

    /// <summary>
    /// Opacity of egg image i, 0 to 9, in the overlay's full pan: 1 is solid, less means that it is
    /// fading.
    /// </summary>
    private static float GhostAlpha(PanPlay play, int i) => play.Host.Get<ImageView>(FullPan + "/Egg" + i).Color.A;

    [Theory]
    [InlineData(Language.English, "STAGE 2")]
    [InlineData(Language.Korean, "스테이지 2")]
    public void TheTenthEggShowsTheFullPanTheNewStageAndTheBonusWhileThePanIsAlreadyEmpty(Language language, string banner)
    {
        using var play = PanPlay.TimeAttack();
        GameLanguage.Of(play.Engine).Choose(language);
        // Nine right answers leave the pan one egg short, so nothing may show yet, and the score
        // noted below isolates what the tenth adds.
        play.Answers(9);
        Assert.False(play.Shown(FullPan));
        var scoreBefore = PanPlay.Gm.hiScore;

        play.Answer(right: true);

        // The controller's stage-up, as it always was: in the frame of the tenth egg.
        Assert.Equal(1, play.Host.CountLogged("Next Stage!!!"));
        // IndexOf finds the first match, so this also fails if the pan was reset before the
        // stage-up. A missing reset line gives -1 and fails too.
        Assert.True(play.Host.LogLines.ToList().IndexOf("Reset EggPan") > play.Host.LogLines.ToList().IndexOf("Next Stage!!!"));
        Assert.Equal(0, play.OpaqueEggs);
        Assert.Equal(0, play.Pui.currentPan);
        Assert.Equal(2, PanPlay.Gm.currentStage);
        // The tenth answer adds 12 in all: the stage bonus of 10, shown below as "+10", and 2
        // besides.
        Assert.Equal(scoreBefore + 2 + 10, PanPlay.Gm.hiScore);
        // What the player sees in that frame: the ten eggs, the stage and the bonus.
        Assert.True(play.Shown(FullPan));
        Assert.All(Enumerable.Range(0, 10), i => Assert.Equal(1f, GhostAlpha(play, i)));
        Assert.True(play.Shown(Banner));
        Assert.Equal(banner, play.Text(Banner + "/Text"));
        Assert.True(play.Shown(Bonus));
        Assert.Equal("+10", play.Text(Bonus));

        // The bonus flies to the score, the full pan fades, and then the moment is over.
        var score = play.Host.Node("Canvas/Hud/ScoreBadge/ScoreValue").Position;
        // World positions, since the bonus and the score hang under different parents. Measured
        // before time passes, so the check below can demand that more than half the way is
        // covered.
        var start = Vector3.Distance(play.Host.Node(Bonus).Position, score);
        play.Host.Advance(PanSceneMoments.FullPanHold + 0.2f);
        Assert.True(Vector3.Distance(play.Host.Node(Bonus).Position, score) < start / 2, "The bonus does not fly to the score.");
        Assert.True(GhostAlpha(play, 0) < 1f, "The full pan does not fade.");
        // A whole moment's length on top of the time already passed, so its end is surely behind.
        play.Host.Advance(PanSceneMoments.StageUpSeconds);
        Assert.False(play.Shown(FullPan));
        Assert.False(play.Shown(Banner));
        Assert.False(play.Shown(Bonus));
        Assert.Equal(0, play.OpaqueEggs);
    }

    [Fact]
    public void TheNextStageUpPlaysTheMomentAgainWithItsStage()
    {
        using var play = PanPlay.TimeAttack();
        play.Answers(10);
        // The first moment has to be over; otherwise a full pan still showing from stage 2 would
        // pass for the replay at stage 3.
        play.Host.Advance(PanSceneMoments.StageUpSeconds + 0.1f);
        play.Answers(10);
        Assert.Equal(3, PanPlay.Gm.currentStage);
        Assert.True(play.Shown(FullPan));
        Assert.Equal("STAGE 3", play.Text(Banner + "/Text"));
    }

    [Fact]
    public void AWrongAnswerClearsTheComboAtOnceAndShowsTheReaction()
    {
        using var play = PanPlay.TimeAttack();
        play.Answers(3);
        play.Host.Advance(0.5f);
        Assert.Equal("×3 combo", play.Text("Overlay/HitText/Text"));
        Assert.True(play.Host.Get<ImageView>(Burst).Enabled);
        var dances = play.Host.Node("Canvas/Dances");
        // Noted before the shudder, to check at the end that it leaves the dancers exactly where
        // they were.
        var restingAt = dances.LocalPosition;
        // Looked up before the wrong answer and kept: upperSequenceId names the dancer on show now
        // and can change with later answers.
        var dancer = play.Host.Get<TextureView>("Canvas/Dances/Dance" + play.Pui.upperSequenceId);
        var dance = play.Host.Get<Playback>("Canvas/DancePlayers/DancePlayer" + play.Pui.upperSequenceId);
        Assert.True(dance.IsPlaying);
        var loss = play.Host.Get<TimeBarLoss>("Canvas/TimeBar/Loss");
        Assert.False(loss.IsShown);
        // The loss marker must start at this earlier fill, so that the red part covers the stretch
        // between the old level and the lower new one.
        var fillBefore = play.Host.Get<ImageView>("Canvas/TimeBar/Fill").FillAmount;

        play.Answer(right: false);

        // The game's own reaction, as it always was.
        Assert.Equal(1, play.Host.CountLogged("Oh No !!"));
        Assert.Equal(1, play.Host.CountLogged("callWrongX"));
        Assert.Equal(PanUIManager.WrongXShown, play.Host.Node("Overlay/WrongX").LocalPosition);
        Assert.Equal(0, PanPlay.Gm.hit);
        // And what now goes with it: no combo, a red flash, a pale shuddering dancer, the lost time in red.
        Assert.Equal("", play.Text("Overlay/HitText/Text"));
        Assert.False(play.Host.Get<ImageView>(Burst).Enabled);
        Assert.True(play.Shown("Overlay/" + PanSceneMoments.WrongMomentName + "/" + PanSceneMoments.WrongFlashName));
        Assert.Equal(PanSceneMoments.SadState, dances.Get<AnimationPlayer>()!.CurrentState);
        Assert.NotEqual(Rgba.White, dancer.Color);
        // Paused rather than ended: the same dance has to be playing again once the reaction is
        // over.
        Assert.True(dance.IsPaused, "The dancer goes on dancing after a wrong answer.");
        Assert.True(loss.IsShown);
        Assert.Equal(fillBefore, loss.From);
        Assert.True(loss.From > PanPlay.Bar.currentAmount);

        // Long enough for the whole reaction. From here colour, place, scale, dance and the wrong
        // mark must all be back as they were, or the traces would stay visible during the
        // following questions.
        play.Host.Advance(1.5f);
        Assert.False(loss.IsShown);
        Assert.False(play.Shown("Overlay/" + PanSceneMoments.WrongMomentName + "/" + PanSceneMoments.WrongFlashName));
        Assert.Equal(Rgba.White, dancer.Color);
        Assert.Equal(restingAt, dances.LocalPosition);
        Assert.Equal(Vector2.One, dances.LocalScale);
        Assert.True(dance.IsPlaying);
        Assert.Equal(PanUIManager.WrongXHidden, play.Host.Node("Overlay/WrongX").LocalPosition);
    }

    [Fact]
    public void ARightAnswerDuringTheReactionShowsTheNewComboAndOnlyTheNewDanceGoesOn()
    {
        using var play = PanPlay.TimeAttack();
        play.Answers(2);
        // The dancer that the wrong answer will pause.
        var held = play.Pui.upperSequenceId;
        play.Answer(right: false);
        // Follows at once, while the reaction is still running, so the end of the reaction meets a
        // different dancer from the one it paused.
        play.Answer(right: true);
        // Starts again at 1: the two right answers before the mistake no longer count.
        Assert.Equal("×1 combo", play.Text("Overlay/HitText/Text"));
        Assert.True(play.Host.Get<ImageView>(Burst).Enabled);
        play.Host.Step();
        // The new dancer is not sad.
        Assert.Equal(Rgba.White, play.Host.Get<TextureView>("Canvas/Dances/Dance" + play.Pui.upperSequenceId).Color);
        play.Host.Advance(1f);
        var current = play.Pui.upperSequenceId;
        // If both were the same dancer, the loop below could not show that the held one stays
        // still.
        Assert.NotEqual(held, current);
        for (var d = 0; d < PanSceneEffects.DanceCount; d++)
        {
            // Only the current dance may play. The held one must not start up again when the
            // reaction ends.
            Assert.Equal(d == current, play.Host.Get<Playback>("Canvas/DancePlayers/DancePlayer" + d).IsPlaying);
        }
    }

    /// <summary>
    /// The columns are the recorded best, the run's score, the best shown and whether it counts as
    /// new. The best shown is the larger of the two numbers; a new best needs an earlier best above
    /// 0 and a strictly higher score, so 10 against 10 is none and 11 against 10 is.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0", false)]
    [InlineData(0, 3, "3", false)] // a first run has no best to beat
    [InlineData(10, 5, "10", false)]
    [InlineData(10, 10, "10", false)]
    [InlineData(10, 11, "11", true)]
    public void TheGameOverShowsTheBestAndANewBestOnlyWhenTheRunBeatIt(int saved, int score, string best, bool newBest)
    {
        using var play = PanPlay.TimeAttack(save: new GameData(saved, true, false, 1));
        // The best so far is the progress file's, of the mode being played.
        PanPlay.Gm.progress.RecordTimeAttack(Zandrel.Quiz.MathsType.addition, saved, 1);
        // Set directly, so the run ends with exactly this score whatever an answer is worth.
        PanPlay.Gm.hiScore = score;
        play.RunOutTheBar();
        play.Host.Advance(1f);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), play.Text(Results + "ScoreValue"));
        Assert.Equal(best, play.Text(Results + PanSceneMenus.BestValueName));
        Assert.Equal(newBest, play.Shown(Results + PanSceneMenus.NewBestName));
        // The caption and the new-best mark exclude each other: exactly one of them is shown.
        Assert.Equal(!newBest, play.Shown(Results + PanSceneMenus.BestCaptionName));
        Assert.True(play.Shown(PanPlay.GameOverMenu + "/" + PanSceneMenus.TimesUpName));
        // Only shown: the save keeps what the game saved.
        Assert.Equal(saved, play.Saved!.hiScore);
    }

    [Fact]
    public void TheBestOfARunCarriesToTheNextAndTheGameOverRunAgainKeepsItsNewBest()
    {
        using var play = PanPlay.TimeAttack(save: new GameData(5, true, false, 1));
        PanPlay.Gm.progress.RecordTimeAttack(Zandrel.Quiz.MathsType.addition, 5, 1);
        PanPlay.Gm.hiScore = 7;
        play.RunOutTheBar();
        Assert.True(play.Shown(Results + PanSceneMenus.NewBestName));
        // The settings opened and closed over the menu run the game-over step again, with the same score.
        play.Host.Click(PanPlay.Pause);
        play.Host.Click(PanPlay.Resume);
        play.Host.Step(2);
        // Proves that the game-over step really ran twice; without that the next check would say
        // nothing. The mark must survive the second pass, although the best may by then equal the
        // score.
        Assert.Equal(2, play.Host.CountLogged("====GAME OVER===="));
        Assert.True(play.Shown(Results + PanSceneMenus.NewBestName));
        Assert.Equal("7", play.Text(Results + PanSceneMenus.BestValueName));

        play.Engine.LoadScene(ZandrelGame.PanScene);
        play.Host.Step(2);
        // Chosen between the two bests: 6 would beat the starting 5 but not the 7 of the last run,
        // so a best that was not carried over would show up as a new one.
        PanPlay.Gm.hiScore = 6;
        play.RunOutTheBar();
        Assert.Equal("7", play.Text(Results + PanSceneMenus.BestValueName));
        Assert.False(play.Shown(Results + PanSceneMenus.NewBestName));
    }

    [Theory]
    [InlineData(Language.English, "TIME'S UP!")]
    [InlineData(Language.Korean, "시간 종료!")]
    public void TheGameOverSaysTimeIsUp(Language language, string text)
    {
        using var play = PanPlay.TimeAttack();
        // Chosen with the screen already open, so the label has to show the language picked last.
        GameLanguage.Of(play.Engine).Choose(language);
        play.RunOutTheBar();
        Assert.Equal(text, play.Text(PanPlay.GameOverMenu + "/" + PanSceneMenus.TimesUpName + "/Text"));
    }

    [Fact]
    public void TheRankingPanelAtTheGameOverCoversNoButtonOfTheMenuAndTheButtonsTakeTaps()
    {
        using var play = PanPlay.TimeAttack();
        play.RunOutTheBar();
        // Lets the menu finish sliding in, so its buttons are measured where they come to rest.
        play.Host.Advance(1f);
        PanPlay.Gm.showLeaderboard(true);
        play.Host.Step();
        var gui = play.Host.Get<MainGui>(LeaderboardNode.NodeName);
        Assert.True(gui.IsLeaderboardShown);
        var panel = play.Host.Node(LeaderboardNode.NodeName + "/" + LeaderboardNode.PanelName);
        var board = panel.ScreenRect;
        // An empty rectangle would overlap nothing and make the loop below meaningless.
        Assert.True(board.Width > 0 && board.Height > 0);
        var buttons = play.Host.Node(PanPlay.GameOverMenu).SelfAndDescendants()
            .Where(n => n.Get<ButtonView>() is not null).ToArray();
        // Makes sure that the retry and share buttons are among those checked, so a renamed or
        // missing one cannot slip past the loop.
        Assert.Contains(buttons, b => b.Path == PanPlay.Retry);
        Assert.Contains(buttons, b => b.Name == ShareButtons.ScreenshotButtonName);
        Assert.Contains(buttons, b => b.Name == ShareButtons.ScoreButtonName);
        foreach (var b in buttons)
        {
            var r = b.ScreenRect;
            // Two rectangles overlap when each begins before the other ends on both axes. The
            // comparison is strict, so touching edges are allowed: a button starting at 500 beside
            // a panel ending at 500 passes.
            var overlaps = r.X < board.Right && board.X < r.Right && r.Y < board.Bottom && board.Y < r.Bottom;
            Assert.False(overlaps, $"The ranking panel {board} covers {b.Path} {r}.");
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= Ui.ScreenWidth && r.Bottom <= Ui.ScreenHeight, b.Path);
        }

        // A tap on RETRY reaches it with the ranking in view: no ad is ready, so the same run goes on.
        var retry = play.Host.Node(PanPlay.Retry).ScreenRect;
        // Sent as a point on the screen, so a panel lying over the button would catch it and the
        // log would hold no "Retry".
        play.Host.Tap(retry.X + (retry.Width / 2), retry.Y + (retry.Height / 2));
        Assert.Equal(1, play.Host.CountLogged("Retry"));
        play.Host.Step();
        Assert.False(gui.IsLeaderboardShown);
        Assert.False(play.Shown(PanPlay.GameOverMenu));
        // Without the menu the panel is as it was: full size, with its own dimmer.
        Assert.Equal(Vector2.One, panel.LocalScale);
        Assert.True(panel.Find(LeaderboardNode.DimmerName)!.ActiveSelf);
    }
}
