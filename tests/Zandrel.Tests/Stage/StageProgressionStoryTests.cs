using System.Globalization;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Widgets;
using Zandrel.Pan;
using Zandrel.Quiz;
using Zandrel.Stage;

namespace Zandrel.Tests.Stage;

/// <summary>
/// A keyboard player's progress from a first start: stages 1 and 2 cleared one after the other through NEXT STAGE,
/// a look at the stage select screen, stage 3 chosen there and cleared, NEXT STAGE again, and a restart of the app
/// on the same data folder. The player tries to pause and to answer while each cleared stage waits for its menu.
/// </summary>
[Collection("Engine statics")]
public sealed class StageProgressionStoryTests : IDisposable
{
    private const string Menus = PanSceneMenus.MenusName + "/";
    private const string NextStageMenu = Menus + PanSceneMenus.NextStageMenuName;
    private const string NextStageButton = NextStageMenu + "/Panel/" + PanSceneMenus.NextStageButtonName;
    private const string SettingPanel = Menus + PanSceneMenus.SettingPanelName;
    private const string Resume = SettingPanel + "/Panel/" + PanSceneMenus.ResumeButtonName;
    private const string PauseStages = SettingPanel + "/Panel/" + PanSceneMenus.StageButtonName;
    private const string Pause = "Canvas/Hud/" + PanScene.PauseButtonName;
    private const string SavedLine = "=======Game Save : ";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zandrel-progress-" + Guid.NewGuid().ToString("N"));

    public StageProgressionStoryTests() => Directory.CreateDirectory(_folder);

    private static GameManager Gm => GameManager.singleton!;

    private GameData Saved => SaveFileFormat.Decode(File.ReadAllBytes(Path.Combine(_folder, "GameData.dat"))).Data!;

    private GameHarness Launch(string scene) => new GameHarness(new HeadlessOptions { DataFolder = _folder }).Start(scene);

    private static int[] OpenStages(GameHarness game) =>
        Enumerable.Range(1, StageScene.StageCount)
            .Where(s => game.Host.Get<ButtonView>("Canvas/Eggs/" + StageScene.EggName(s)).Interactable)
            .ToArray();

    private static string Board(GameHarness game) =>
        string.Join(" ", new[] { "ValueA", "ValueB", "ValueAnswer" }.Select(n => game.Host.Get<TextLabel>("Canvas/Question/" + n).Text));

    private static Key KeyFor(bool right) => (MathsAndAnswerScript.instance!.intTrueOrFalse == 1) == right ? Key.O : Key.X;

    private static PanUIManager Pui(GameHarness game) => game.Host.Get<PanUIManager>("Canvas/" + PanScene.PanManagerName);

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void EachClearedStageOpensTheNextOneOnceAndForGood()
    {
        using (var game = Launch(ZandrelGame.StageScene))
        {
            Assert.True(game.Host.Logged("First Time"));
            Assert.Equal([1, 2], OpenStages(game));
            Assert.Equal(1, Saved.hiStage);

            game.Host.Click("Canvas/Eggs/" + StageScene.EggName(1));
            PlayToTheClear(game, 1, pauseAt: 0);
            Assert.Equal((1, 1), (Gm.hiStage, Saved.hiStage));

            NextStage(game, 2);
            PlayToTheClear(game, 2, pauseAt: 4);
            Assert.Equal((2, 2), (Gm.hiStage, Saved.hiStage));

            NextStage(game, 3);
            ToStageSelect(game);
            Assert.Equal([1, 2, 3], OpenStages(game));

            game.Host.Click("Canvas/Eggs/" + StageScene.EggName(3));
            PlayToTheClear(game, 3, pauseAt: 0);
            Assert.Equal((3, 3), (Gm.hiStage, Saved.hiStage));

            NextStage(game, 4);
            ToStageSelect(game);
            Assert.Equal([1, 2, 3, 4], OpenStages(game));
        }

        using (var restarted = Launch(ZandrelGame.StageScene))
        {
            Assert.True(restarted.Host.Logged("Not First Time"));
            Assert.True(restarted.Host.Logged("Hi Stage : 3"));
            Assert.Equal([1, 2, 3, 4], OpenStages(restarted));
            Assert.Equal(3, Saved.hiStage);
        }
    }

    /// <summary>
    /// Answers the stage on screen rightly with the keys up to its tenth egg (pausing and resuming after
    /// <paramref name="pauseAt"/> answers, when above 0), then, while the cleared stage waits for its menu, presses
    /// pause, and Escape with a wrong answer in one frame; waits for the menu and checks the stage was cleared once.
    /// </summary>
    private void PlayToTheClear(GameHarness game, int stage, int pauseAt)
    {
        var host = game.Host;
        host.Step();
        Assert.Equal(ZandrelGame.PanScene, game.Engine.ActiveSceneName);
        Assert.Equal(stage, Gm.currentStage);
        Assert.False(Gm.istimeAttack);
        for (var i = 0; i < 10; i++)
        {
            if (i == pauseAt && pauseAt > 0)
            {
                // An ordinary pause during play still pauses and resumes.
                host.Click(Pause);
                Assert.True(PanUIManager.isWaiting);
                Assert.True(Pui(game).IsSettingOpen);
                host.Click(Resume);
                Assert.False(PanUIManager.isWaiting);
            }
            host.PressKey(KeyFor(right: true));
        }
        // A key is pressed after the controller's step of its frame; the clear follows in the next frame.
        host.Step();
        var cleared = "Stage Clear : " + Int(stage);
        Assert.Equal(1, host.CountLogged(cleared));
        var saves = host.LogLines.Count(l => l.StartsWith(SavedLine, StringComparison.Ordinal));
        var board = Board(game);
        var bar = TimerBarController.instance!.currentAmount;
        var sounds = (host.Audio.CountPlays("right"), host.Audio.CountPlays("wrong"));
        Assert.False(host.Node(NextStageMenu).ActiveSelf);

        // The stage is over: pause, resume and answer keys do nothing until the menu is up.
        host.Click(Pause);
        Assert.False(Pui(game).IsSettingOpen);
        game.Engine.Input.QueueKey(Key.Escape);
        game.Engine.Input.QueueKey(KeyFor(right: false));
        host.Step();
        host.PressKey(KeyFor(right: true));
        Assert.True(PanUIManager.isWaiting);
        Assert.Equal(board, Board(game));
        Assert.Equal(bar, TimerBarController.instance!.currentAmount);
        Assert.Equal(sounds, (host.Audio.CountPlays("right"), host.Audio.CountPlays("wrong")));

        for (var frames = 0; !host.Node(NextStageMenu).ActiveSelf; frames++)
        {
            Assert.True(frames < 600, "The next-stage menu did not come.");
            host.Step();
        }
        host.Advance(PanUIManager.StageClearDelay + 0.5f);
        Assert.Equal(1, host.CountLogged(cleared));
        Assert.Equal(saves, host.LogLines.Count(l => l.StartsWith(SavedLine, StringComparison.Ordinal)));
        Assert.Equal(board, Board(game));
        Assert.Equal("15", host.Get<TextLabel>(NextStageMenu + "/" + PanUIManager.NextStageScoreChild).Text);
    }

    /// <summary>
    /// NEXT STAGE on the menu, clicked and pressed again in the same frame: the next stage starts (only one stage
    /// on), and nothing counts it as cleared.
    /// </summary>
    private void NextStage(GameHarness game, int next)
    {
        var (hiStage, saved) = (Gm.hiStage, Saved.hiStage);
        var button = game.Host.Get<ButtonView>(NextStageButton);
        game.Engine.QueueClick(button);
        game.Engine.QueueClick(button);
        game.Host.Step();
        game.Host.Step();
        Assert.Equal(ZandrelGame.PanScene, game.Engine.ActiveSceneName);
        Assert.Equal(next, Gm.currentStage);
        Assert.False(game.Host.Logged("Stage Clear : " + Int(next)));
        Assert.Equal((hiStage, saved), (Gm.hiStage, Saved.hiStage));
    }

    /// <summary>Pause, then STAGES on the pause panel.</summary>
    private static void ToStageSelect(GameHarness game)
    {
        game.Host.Click(Pause);
        game.Host.Click(PauseStages);
        Assert.Equal(ZandrelGame.StageScene, game.Engine.ActiveSceneName);
        game.Host.Step();
    }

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
