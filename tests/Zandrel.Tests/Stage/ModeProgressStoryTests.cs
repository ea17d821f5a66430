using System.Globalization;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Widgets;
using Zandrel.Pan;
using Zandrel.Quiz;
using Zandrel.Stage;
using Zandrel.Title;

namespace Zandrel.Tests.Stage;

/// <summary>
/// A player's progress across modes: stages cleared with their stars, a new mode's stages opening by its own clears,
/// the mode select on the title, the bests on the menus, and all of it after a restart of the app, while the save
/// file of an addition player stays what it always was.
/// </summary>
[Collection("Engine statics")]
public sealed class ModeProgressStoryTests : IDisposable
{
    private const string NextStageMenu = "Menus/" + PanSceneMenus.NextStageMenuName;
    private const string NextStagePanel = NextStageMenu + "/Panel/";
    private const string GameOverPanel = "Menus/" + PanSceneMenus.GameOverMenuName + "/Panel/";
    private const string Modes = TitleScene.DialogsName + "/" + ModeSelectScene.Name;
    private const string ModesPanel = Modes + "/Panel/";
    private const string Pause = "Canvas/Hud/" + PanScene.PauseButtonName;
    private const string PauseStages = "Menus/" + PanSceneMenus.SettingPanelName + "/Panel/" + PanSceneMenus.StageButtonName;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zandrel-modes-" + Guid.NewGuid().ToString("N"));

    public ModeProgressStoryTests() => Directory.CreateDirectory(_folder);

    private static GameManager Gm => GameManager.singleton!;

    private string SavePath => Path.Combine(_folder, "GameData.dat");

    private GameHarness Launch(string scene, GameOptions? options = null) =>
        new GameHarness(new HeadlessOptions { DataFolder = _folder }, options ?? new GameOptions { AdsEnabled = false }).Start(scene);

    private static int[] OpenStages(GameHarness game) =>
        Enumerable.Range(1, StageScene.StageCount)
            .Where(s => game.Host.Get<ButtonView>("Canvas/Eggs/" + StageScene.EggName(s)).Interactable)
            .ToArray();

    private static StageEggLook Egg(GameHarness game, int stage) => game.Host.Get<StageEggLook>("Canvas/Eggs/" + StageScene.EggName(stage));

    private static float[] StarAlphas(GameHarness game, string stars) =>
        Enumerable.Range(1, 3).Select(i => game.Host.Get<ImageView>(stars + "/Star" + i).Color.A).ToArray();

    private static string Text(GameHarness game, string path) => game.Host.Get<TextLabel>(path).Text;

    private static Key KeyFor(bool right) => (MathsAndAnswerScript.instance!.intTrueOrFalse == 1) == right ? Key.O : Key.X;

    /// <summary>Clicks a stage's egg and answers until the tenth right answer clears it, with the wrong answers given first.</summary>
    private static void ClearStage(GameHarness game, int stage, int wrong = 0)
    {
        game.Host.Click("Canvas/Eggs/" + StageScene.EggName(stage));
        game.Host.Step();
        Assert.Equal(ZandrelGame.PanScene, game.Engine.ActiveSceneName);
        for (var i = 0; i < wrong; i++)
        {
            game.Host.PressKey(KeyFor(right: false));
        }
        for (var i = 0; i < 10; i++)
        {
            game.Host.PressKey(KeyFor(right: true));
        }
        game.Host.Step();
        Assert.True(game.Host.Logged("Stage Clear : " + stage.ToString(CultureInfo.InvariantCulture)));
        game.Host.Advance(PanUIManager.StageClearDelay + 0.6f);
        Assert.True(game.Host.Node(NextStageMenu).ActiveSelf);
    }

    private static void ToStageSelect(GameHarness game)
    {
        game.Host.Click(NextStagePanel + PanSceneMenus.StageButtonName);
        Assert.Equal(ZandrelGame.StageScene, game.Engine.ActiveSceneName);
        game.Host.Step();
    }

    [Fact]
    public void AnAdditionPlayersSaveFileIsTheOneTheGameAlwaysWrote()
    {
        using (var game = Launch(ZandrelGame.StageScene))
        {
            ClearStage(game, 1);
            ToStageSelect(game);
            ClearStage(game, 2, wrong: 1);
            // Every save writes the four fields of the game state and nothing else, byte for byte.
            Assert.Equal(SaveFileFormat.Encode(new GameData(Gm.hiScore, true, false, 2)), File.ReadAllBytes(SavePath));
            Assert.True(File.Exists(Path.Combine(_folder, Progress.FileName)));
        }
        var before = File.ReadAllBytes(SavePath);
        using (var game = Launch(ZandrelGame.TitleScene))
        {
            // A restart reads both files and writes neither; the save file is as the last run left it.
            Assert.Equal(2, Gm.hiStage);
            Assert.Equal(before, File.ReadAllBytes(SavePath));
        }
    }

    /// <summary>
    /// GameData.dat after the play of <see cref="AdditionPlayBytesAreTheBytesOfTheGameBeforeItHadModes"/>, as the game
    /// wrote it before it had modes (same seed, same answers): music off, hi stage 2, and the score 26 that the run
    /// had when the music button saved it.
    /// </summary>
    private const string AdditionPlaySave =
        "0001000000FFFFFFFF01000000000000000C020000003E5A616E6472656C2C2056657273696F6E3D312E302E302E302C2043756C747572"
        + "653D6E65757472616C2C205075626C69634B6579546F6B656E3D6E756C6C05010000000847616D65446174610400000007686953636F"
        + "72650969734D757369634F6E16697347616D6553746172746564466972737454696D6507686953746167650000000008010108020000"
        + "001A0000000000020000000B";

    private static void Answer(GameHarness game, bool right, int times)
    {
        for (var i = 0; i < times; i++)
        {
            game.Host.PressKey(KeyFor(right));
        }
    }

    [Fact]
    public void AdditionPlayBytesAreTheBytesOfTheGameBeforeItHadModes()
    {
        GameHarness Seeded(string scene) =>
            new GameHarness(new HeadlessOptions { DataFolder = _folder, Seed = 18 }, new GameOptions { AdsEnabled = false, Seed = 18 }).Start(scene);
        using (var game = Seeded(ZandrelGame.StageScene))
        {
            ClearStage(game, 1);
            ToStageSelect(game);
            ClearStage(game, 2, wrong: 1);
            ToStageSelect(game);
        }
        using (var game = Seeded(ZandrelGame.TitleScene))
        {
            // The one step the game had no way to take before: Addition on the mode select.
            game.Host.Click("Canvas/PlayButton");
            game.Host.Click(ModesPanel + ModeSelectScene.PlayButtonPrefix + "addition");
            game.Host.Step();
            Answer(game, right: true, 7);
            Answer(game, right: false, 2);
            Answer(game, right: true, 6);
            game.Host.Click(Pause);
            game.Host.Click("Menus/" + PanSceneMenus.SettingPanelName + "/Panel/" + PanSceneMenus.MusicButtonName);
            game.Host.Click("Menus/" + PanSceneMenus.SettingPanelName + "/Panel/" + PanSceneMenus.ResumeButtonName);
            game.Host.Step();
            Answer(game, right: true, 3);
            TimerBarController.instance!.currentAmount = 0f;
            game.Host.Step(3);
            Assert.True(game.Host.Logged("====GAME OVER===="));
            Assert.True(Gm.progress.BestTimeAttack(MathsType.addition) > 0);
        }
        using (Seeded(ZandrelGame.TitleScene))
        {
            Assert.Equal(new StageProgress(true, Gm.progress.Stage(MathsType.addition, 2).BestScore, 2), Gm.progress.Stage(MathsType.addition, 2));
        }
        // The bests and stars went to their own file; the save is byte for byte the old game's.
        Assert.Equal(AdditionPlaySave, Convert.ToHexString(File.ReadAllBytes(SavePath)));
    }

    [Fact]
    public void TheStageJustClearedIsDrawnClearedWithItsStars()
    {
        using var game = Launch(ZandrelGame.StageScene);
        Assert.False(Egg(game, 1).IsCleared);
        Assert.False(game.Host.Node("Canvas/Eggs/" + StageScene.EggName(1) + "/Stars").ActiveSelf);

        ClearStage(game, 1);
        // A clean clear with the bar high: all three stars on the menu, and the score is the stage's first best.
        Assert.Equal([1f, 1f, 1f], StarAlphas(game, NextStagePanel + PanBestLabels.StarsName));
        var score = Gm.hiScore;
        Assert.Equal("BEST " + score.ToString(CultureInfo.InvariantCulture), Text(game, NextStagePanel + PanBestLabels.BestName));
        ToStageSelect(game);

        // The hi stage is still 1, so the old rule alone would draw stage 1 uncleared.
        Assert.Equal(1, Gm.hiStage);
        Assert.True(Egg(game, 1).IsCleared);
        Assert.False(Egg(game, 2).IsCleared);
        Assert.True(game.Host.Node("Canvas/Eggs/" + StageScene.EggName(1) + "/Stars").ActiveSelf);
        Assert.Equal([1f, 1f, 1f], StarAlphas(game, "Canvas/Eggs/" + StageScene.EggName(1) + "/Stars"));

        // Again with three wrong answers: one star this time, but the egg keeps its best.
        ClearStage(game, 1, wrong: 3);
        Assert.Equal(1f, StarAlphas(game, NextStagePanel + PanBestLabels.StarsName)[0]);
        Assert.True(StarAlphas(game, NextStagePanel + PanBestLabels.StarsName)[1] < 1f);
        Assert.Equal(new StageProgress(true, score, 3), Gm.progress.Stage(MathsType.addition, 1));
    }

    [Fact]
    public void ANewModeOpensItsStagesByItsOwnClearsAndLeavesAdditionAlone()
    {
        using (var game = Launch(ZandrelGame.TitleScene))
        {
            game.Host.Click("Canvas/PlayButton");
            game.Host.Click(ModesPanel + ModeSelectScene.StagesButtonPrefix + "subtraction");
            game.Host.Step();
            Assert.Equal(ZandrelGame.StageScene, game.Engine.ActiveSceneName);
            Assert.Equal(MathsType.subtraction, Gm.mode);
            Assert.Equal([1], OpenStages(game));

            ClearStage(game, 1);
            ToStageSelect(game);
            Assert.Equal([1, 2], OpenStages(game));
            Assert.True(Egg(game, 1).IsCleared);
            // The save file's hi stage is addition's alone.
            Assert.Equal(1, Gm.hiStage);
            Assert.Equal(1, SaveFileFormat.Decode(File.ReadAllBytes(SavePath)).Data!.hiStage);
        }
        using (var game = Launch(ZandrelGame.StageScene, new GameOptions { AdsEnabled = false, Mode = MathsType.subtraction }))
        {
            Assert.Equal([1, 2], OpenStages(game));
            Gm.mode = MathsType.addition;
            game.Engine.LoadScene(ZandrelGame.StageScene);
            game.Host.Step(2);
            Assert.Equal([1, 2], OpenStages(game));
            Assert.False(Egg(game, 1).IsCleared);
        }
    }

    [Fact]
    public void TheModeSelectSetsTheModeAndStartsItsTimeAttack_AndItsBestSurvivesARestart()
    {
        int score;
        using (var game = Launch(ZandrelGame.TitleScene))
        {
            game.Host.Click("Canvas/PlayButton");
            Assert.True(game.Host.Node(Modes).ActiveSelf);
            Assert.Equal("No best yet", Text(game, ModesPanel + ModeSelectScene.BestPrefix + "multiplication"));
            // Escape closes it, and the title is back.
            game.Host.PressKey(Key.Escape);
            Assert.False(game.Host.Node(Modes).ActiveSelf);
            Assert.True(game.Host.Logged(ModeSelectPanel.ClosedLine));

            game.Host.Click("Canvas/PlayButton");
            game.Host.Click(ModesPanel + ModeSelectScene.PlayButtonPrefix + "multiplication");
            game.Host.Step();
            Assert.Equal((ZandrelGame.PanScene, MathsType.multiplication, true), (game.Engine.ActiveSceneName, Gm.mode, Gm.istimeAttack));
            Assert.True(game.Host.Logged(ModeSelectPanel.ChosenLine + "multiplication"));
            for (var i = 0; i < 12; i++)
            {
                game.Host.PressKey(KeyFor(right: true));
            }
            TimerBarController.instance!.currentAmount = 0f;
            game.Host.Step(3);
            Assert.True(game.Host.Logged("====GAME OVER===="));
            score = Gm.hiScore;
            Assert.True(score > 0);
            // The first run has no best to beat; its score is the best from now on.
            Assert.Equal(score.ToString(CultureInfo.InvariantCulture), Text(game, GameOverPanel + PanSceneMenus.BestValueName));
            Assert.False(game.Host.Node(GameOverPanel + PanSceneMenus.NewBestName).ActiveSelf);
        }
        using (var game = Launch(ZandrelGame.TitleScene))
        {
            Assert.Equal((score, 2), (Gm.progress.BestTimeAttack(MathsType.multiplication), Gm.progress.BestTimeAttackStage(MathsType.multiplication)));
            game.Host.Click("Canvas/PlayButton");
            Assert.Equal("BEST " + score.ToString(CultureInfo.InvariantCulture), Text(game, ModesPanel + ModeSelectScene.BestPrefix + "multiplication"));
            Assert.Equal("No best yet", Text(game, ModesPanel + ModeSelectScene.BestPrefix + "addition"));
        }
    }

    [Fact]
    public void AModeGivenOnTheCommandLineMakesPlayStartItsTimeAttackAtOnce()
    {
        using var game = Launch(ZandrelGame.TitleScene, new GameOptions { AdsEnabled = false, Mode = MathsType.division, ModeGiven = true });
        game.Host.Click("Canvas/PlayButton");
        game.Host.Step();
        Assert.Equal((ZandrelGame.PanScene, MathsType.division, true), (game.Engine.ActiveSceneName, Gm.mode, Gm.istimeAttack));
        Assert.False(game.Host.Logged(ModeSelectPanel.OpenedLine));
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
