/*
 * Plays the whole game headlessly from the title through time attack, pause and stage select,
 * clears stages 1 and 2, then starts the app again on the same data folder to see which stages
 * stay open. The test reads progress from three places: the egg buttons on screen, the running
 * game manager and the save file on disk. Clearing a stage repeats one tap per question, each
 * followed by a frame, until the menu can be awaited. The helpers reach the game through static
 * instances, so a game must be launched before they are used, and the class shares a test
 * collection to keep it from running in parallel with others in it.
 */
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Widgets;
using Zandrel.Pan;
using Zandrel.Quiz;
using Zandrel.Stage;

namespace Zandrel.Tests.Stage;

/// <summary>
/// The stage select screen in the whole game: from a first start through two cleared stages and back, and a
/// restart of the app on the same data folder.
/// </summary>
[Collection("Engine statics")]
public sealed class StageSelectStoryTests : IDisposable
{
    private const string NextStageMenu = PanSceneMenus.MenusName + "/" + PanSceneMenus.NextStageMenuName;
    private const string NextStageButton = NextStageMenu + "/Panel/" + PanSceneMenus.NextStageButtonName;
    private const string NextStageStages = NextStageMenu + "/Panel/" + PanSceneMenus.StageButtonName;
    private const string PauseStages = PanSceneMenus.MenusName + "/" + PanSceneMenus.SettingPanelName + "/Panel/" + PanSceneMenus.StageButtonName;

    /// <summary>Ten right answers of a stage score 1 each for the first five and 2 each for the next five.</summary>
    private const int ClearedStageScore = 15;

    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives each test its own
    /// folder, while both launches inside one test share it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zandrel-story-" + Guid.NewGuid().ToString("N"));

    public StageSelectStoryTests() => Directory.CreateDirectory(_folder);

    private static GameManager Gm => GameManager.singleton!;

    private GameHarness Launch(string scene) =>
        new GameHarness(new HeadlessOptions { DataFolder = _folder }).Start(scene);

    /// <summary>
    /// Decodes the file afresh on each read, so it shows what has reached the disk rather than what
    /// the game holds in memory.
    /// </summary>
    private GameData Saved => SaveFileFormat.Decode(File.ReadAllBytes(Path.Combine(_folder, "GameData.dat"))).Data!;

    private static bool IsOpen(GameHarness game, int stage) =>
        game.Host.Get<ButtonView>("Canvas/Eggs/" + StageScene.EggName(stage)).Interactable;

    private static int[] OpenStages(GameHarness game) =>
        Enumerable.Range(1, StageScene.StageCount).Where(s => IsOpen(game, s)).ToArray();

    /// <summary>Taps the answer button whose tag matches the truth of the question on screen.</summary>
    private static void AnswerRightly(GameHarness game)
    {
        var truth = MathsAndAnswerScript.instance!.intTrueOrFalse;
        var buttons = game.Engine.FindNodesWithTag(truth == 1 ? "1" : "0");
        // Fails unless exactly one node carries the tag, so the tap cannot land on an ambiguous
        // button.
        var button = Assert.Single(buttons).Require<ButtonView>();
        // The click is only queued; the step runs the frame that handles it before the next call
        // reads the truth again.
        game.Engine.QueueClick(button);
        game.Host.Step();
    }

    /// <summary>Plays the stage on screen to its tenth egg and waits for the next-stage menu.</summary>
    private static void ClearStage(GameHarness game, int stage)
    {
        // The caller must already have entered the stage by an egg or by NEXT STAGE.
        Assert.Equal(ZandrelGame.PanScene, game.Engine.ActiveSceneName);
        game.Host.Step(5);
        Assert.False(Gm.istimeAttack);
        Assert.Equal(stage, Gm.currentStage);
        // 1/256 is a power of two and exact in a float, so plain equality holds.
        Assert.Equal(1f / 256, Gm.timeForQuestion);
        Assert.Same(EqualQuery.listeq_01_00, MathsAndAnswerScript.instance!.StageEq);
        Assert.False(MathsAndAnswerScript.instance.isStageFinalEvaluate);
        for (var i = 0; i < 10; i++)
        {
            AnswerRightly(game);
        }
        Assert.False(game.Host.Node(NextStageMenu).ActiveSelf);
        game.Host.Advance(1.1f);
        Assert.True(game.Host.Node(NextStageMenu).ActiveInHierarchy);
        Assert.Equal(ClearedStageScore.ToString(System.Globalization.CultureInfo.InvariantCulture),
            game.Host.Get<TextLabel>(NextStageMenu + "/" + Zandrel.Pan.PanUIManager.NextStageScoreChild).Text);
    }

    [Fact]
    public void ClearingStagesOpensTheNextOnesForGood()
    {
        using (var game = Launch(ZandrelGame.TitleScene))
        {
            Assert.True(game.Host.Logged("First Time"));
            // Title → time attack → pause → stage select.
            game.Host.Click("Canvas/PlayButton");
            game.Host.Click("Dialogs/ModeSelect/Panel/Play_addition");
            game.Host.Step(3);
            Assert.True(Gm.istimeAttack);
            game.Host.Click("Canvas/Hud/" + PanScene.PauseButtonName);
            game.Host.Click(PauseStages);
            Assert.Equal(ZandrelGame.StageScene, game.Engine.ActiveSceneName);
            game.Host.Step();
            Assert.True(game.Host.Logged("Hi Stage : 1"));
            // The open stages run one past the hi stage: 1 opens 1 and 2, and later 2 opens 1 to
            // 3.
            Assert.Equal([1, 2], OpenStages(game));

            game.Host.Click("Canvas/Eggs/" + StageScene.EggName(1));
            ClearStage(game, 1);
            // A first start already has hi stage 1, so clearing stage 1 leaves it unchanged; stage
            // 2 is the first to raise it.
            Assert.Equal(1, Gm.hiStage);
            // The menu's main button: its caption beside its icon, not over it.
            Assert.True(game.Host.Node(NextStageButton + "/Label").ScreenRect.X >= game.Host.Node(NextStageButton + "/Icon").ScreenRect.Right);

            game.Host.Click(NextStageButton);
            ClearStage(game, 2);
            Assert.Equal(2, Gm.hiStage);
            // Checked while the game is still running, so the save cannot depend on shutdown.
            Assert.Equal(2, Saved.hiStage);

            game.Host.Click(NextStageStages);
            Assert.Equal(ZandrelGame.StageScene, game.Engine.ActiveSceneName);
            game.Host.Step();
            Assert.Equal([1, 2, 3], OpenStages(game));
        }

        using (var restarted = Launch(ZandrelGame.StageScene))
        {
            Assert.True(restarted.Host.Logged("Not First Time"));
            Assert.True(restarted.Host.Logged("Hi Stage : 2"));
            Assert.Equal([1, 2, 3], OpenStages(restarted));
        }
    }

    /// <summary>
    /// A locked or already missing folder raises one of the caught exceptions, so cleanup trouble
    /// does not fail the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
