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
/// One player per mode, from the title to a restart: the mode chosen on the mode select, its time attack played to a
/// game over and posted to the mode's own statistic, its first two stages cleared, and after a restart of the app
/// the best on the mode select, the stars on the stage select's eggs, the next stage open, and a better run saying
/// "new best!". Every answer is the player's own sum of the question on the board, never the game's truth flag.
/// </summary>
[Collection("Engine statics")]
public sealed class EveryModeStoryTests : IDisposable
{
    private const string Board = "Canvas/Question/";
    private const string ModesPanel = TitleScene.DialogsName + "/" + ModeSelectScene.Name + "/Panel/";
    private const string GameOverPanel = "Menus/" + PanSceneMenus.GameOverMenuName + "/Panel/";
    private const string NextStagePanel = "Menus/" + PanSceneMenus.NextStageMenuName + "/Panel/";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zandrel-every-mode-" + Guid.NewGuid().ToString("N"));

    public EveryModeStoryTests() => Directory.CreateDirectory(_folder);

    public static TheoryData<MathsType, string> Modes => new()
    {
        { MathsType.addition, "HighScore_ta" },
        { MathsType.subtraction, "HighScore_ta_subtraction" },
        { MathsType.multiplication, "HighScore_ta_multiplication" },
        { MathsType.division, "HighScore_ta_division" },
        { MathsType.mix, "HighScore_ta_mix" },
    };

    private static readonly Dictionary<string, MathsType> Signs = new()
    {
        ["+"] = MathsType.addition,
        ["\u2212"] = MathsType.subtraction,
        ["\u00D7"] = MathsType.multiplication,
        ["\u00F7"] = MathsType.division,
    };

    private static GameManager Gm => GameManager.singleton!;

    private GameHarness Launch(ScorePosts? posts = null) =>
        new GameHarness(new HeadlessOptions { DataFolder = _folder, Seed = 31 }, new GameOptions { AdsEnabled = false, Seed = 31 },
            posts is null ? null : e => e.Services.Set<Zandrel.Services.Backend.IGameBackend>(posts)).Start();

    [Theory]
    [MemberData(nameof(Modes))]
    public void APlayerOfTheModePlaysItsTimeAttackAndFirstStages_AndFindsBestsAndStarsAfterARestart(MathsType mode, string statistic)
    {
        var name = ProgressFormat.ModeName(mode);
        var posts = new ScorePosts();
        var signs = new HashSet<string>();
        int best;
        using (var game = Launch(posts))
        {
            game.Host.Click("Canvas/PlayButton");
            game.Host.Click(ModesPanel + ModeSelectScene.PlayButtonPrefix + name);
            game.Host.Step();
            Assert.Equal((ZandrelGame.PanScene, mode, true), (game.Engine.ActiveSceneName, Gm.mode, Gm.istimeAttack));

            // Twenty-three sums worked out by the player, two of them answered wrong on purpose: two full pans.
            var right = 0;
            for (var i = 0; i < 23; i++)
            {
                right += Answer(game, mode, signs, right: i is not (4 or 15)) ? 1 : 0;
            }
            Assert.Equal(21, right);
            Assert.Equal(21, game.Host.CountLogged("Yes!!"));
            Assert.Equal(3, Gm.currentStage);
            GameOver(game);
            best = Gm.hiScore;
            Assert.Equal([(statistic, best)], posts.Posted);
            Assert.Equal(best.ToString(CultureInfo.InvariantCulture), Text(game, GameOverPanel + PanSceneMenus.BestValueName));

            // From the game over to this mode's stages: stage 1 cleanly, then stage 2 with three wrong answers.
            game.Host.Click(GameOverPanel + PanSceneMenus.StageButtonName);
            game.Host.Step();
            // Addition opens by the save's hi stage (one ahead of it, as always); the other modes by their own clears.
            Assert.Equal(mode == MathsType.addition ? [1, 2] : [1], OpenStages(game));
            game.Host.Click("Canvas/Eggs/" + StageScene.EggName(1));
            game.Host.Step();
            ClearStage(game, mode, signs, wrong: 0);
            Assert.Equal([1f, 1f, 1f], StarAlphas(game, NextStagePanel + PanBestLabels.StarsName));
            game.Host.Click(NextStagePanel + PanSceneMenus.NextStageButtonName);
            game.Host.Step();
            Assert.Equal((ZandrelGame.PanScene, 2, mode), (game.Engine.ActiveSceneName, Gm.currentStage, Gm.mode));
            ClearStage(game, mode, signs, wrong: 3);
            Assert.Equal(1, StarAlphas(game, NextStagePanel + PanBestLabels.StarsName).Count(a => a == 1f));
            // Only the time attack posts.
            Assert.Single(posts.Posted);
        }

        // The mix asked all four operations; every other mode only its own.
        Assert.Equal(mode == MathsType.mix ? 4 : 1, signs.Count);

        var again = new ScorePosts();
        using (var game = Launch(again))
        {
            game.Host.Click("Canvas/PlayButton");
            Assert.Equal("BEST " + best.ToString(CultureInfo.InvariantCulture), Text(game, ModesPanel + ModeSelectScene.BestPrefix + name));
            game.Host.Click(ModesPanel + ModeSelectScene.StagesButtonPrefix + name);
            game.Host.Step();
            Assert.Equal((ZandrelGame.StageScene, mode), (game.Engine.ActiveSceneName, Gm.mode));
            Assert.Equal([1, 2, 3], OpenStages(game));
            Assert.Equal([true, true, false], new[] { 1, 2, 3 }.Select(s => Egg(game, s).IsCleared));
            Assert.Equal([1f, 1f, 1f], StarAlphas(game, "Canvas/Eggs/" + StageScene.EggName(1) + "/Stars"));
            Assert.Equal(1, StarAlphas(game, "Canvas/Eggs/" + StageScene.EggName(2) + "/Stars").Count(a => a == 1f));

            // A better time attack of the same mode: the card says so.
            game.Engine.LoadScene(ZandrelGame.TitleScene);
            game.Host.Step(2);
            game.Host.Click("Canvas/PlayButton");
            game.Host.Click(ModesPanel + ModeSelectScene.PlayButtonPrefix + name);
            game.Host.Step();
            for (var i = 0; i < 30; i++)
            {
                Answer(game, mode, signs, right: true);
            }
            GameOver(game);
            Assert.True(Gm.hiScore > best);
            Assert.True(game.Host.Node(GameOverPanel + PanSceneMenus.NewBestName).ActiveSelf);
            Assert.Equal([(statistic, Gm.hiScore)], again.Posted);
        }
        using (Launch())
        {
            Assert.True(Gm.progress.BestTimeAttack(mode) > best);
        }
    }

    /// <summary>Reads the board, works the sum out, and answers it right or wrong by that reckoning; true when the game agreed.</summary>
    private static bool Answer(GameHarness game, MathsType mode, HashSet<string> signs, bool right)
    {
        var a = Int(Text(game, Board + "ValueA"));
        var sign = Text(game, Board + "Plus");
        var b = Int(Text(game, Board + "ValueB"));
        var answer = Int(Text(game, Board + "ValueAnswer"));
        var what = $"{a} {sign} {b} = {answer}";
        Assert.True(Signs.TryGetValue(sign, out var shown), what + ": no operation's sign");
        Assert.True(mode == MathsType.mix || shown == mode, what + " in " + mode);
        signs.Add(sign);
        Assert.True(a >= 0 && b >= 0 && answer >= 0, what + " shows a negative number");
        Assert.True(shown != MathsType.division || (b != 0 && a % b == 0), what + " has no whole quotient");
        var holds = shown switch
        {
            MathsType.subtraction => a - b == answer,
            MathsType.multiplication => a * b == answer,
            MathsType.division => a / b == answer,
            _ => a + b == answer,
        };
        var yes = game.Host.CountLogged("Yes!!");
        game.Host.PressKey(holds == right ? Key.O : Key.X);
        return game.Host.CountLogged("Yes!!") > yes;
    }

    private static void ClearStage(GameHarness game, MathsType mode, HashSet<string> signs, int wrong)
    {
        Assert.Equal(ZandrelGame.PanScene, game.Engine.ActiveSceneName);
        for (var i = 0; i < wrong; i++)
        {
            Assert.False(Answer(game, mode, signs, right: false));
        }
        for (var i = 0; i < 10; i++)
        {
            Assert.True(Answer(game, mode, signs, right: true));
        }
        game.Host.Step();
        Assert.True(game.Host.Logged("Stage Clear : " + Gm.currentStage.ToString(CultureInfo.InvariantCulture)));
        game.Host.Advance(PanUIManager.StageClearDelay + 0.6f);
        Assert.True(game.Host.Node("Menus/" + PanSceneMenus.NextStageMenuName).ActiveSelf);
    }

    private static void GameOver(GameHarness game)
    {
        TimerBarController.instance!.currentAmount = 0f;
        game.Host.Step(3);
        Assert.True(game.Host.Node("Menus/" + PanSceneMenus.GameOverMenuName).ActiveSelf);
    }

    private static int[] OpenStages(GameHarness game) =>
        [.. Enumerable.Range(1, StageScene.StageCount).Where(s => game.Host.Get<ButtonView>("Canvas/Eggs/" + StageScene.EggName(s)).Interactable)];

    private static StageEggLook Egg(GameHarness game, int stage) => game.Host.Get<StageEggLook>("Canvas/Eggs/" + StageScene.EggName(stage));

    private static float[] StarAlphas(GameHarness game, string stars) =>
        [.. Enumerable.Range(1, StageStars.Most).Select(i => game.Host.Get<ImageView>(stars + "/Star" + i).Color.A)];

    private static string Text(GameHarness game, string path) => game.Host.Get<TextLabel>(path).Text;

    private static int Int(string text) => int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);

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
