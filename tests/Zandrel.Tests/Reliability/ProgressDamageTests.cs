using System.Text;
using CsCheck;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Quiz;
using Zandrel.Title;

namespace Zandrel.Tests.Reliability;

/// <summary>
/// The progress file as disks and hands leave it: mutated files through <see cref="Progress.Load"/> (nothing escapes,
/// a damaged file is kept aside with one error line and rebuilt empty), and a game that starts and plays whatever is
/// in the data folder's progress file. The bench command runs the fuzzing with many more files.
/// </summary>
[Collection("Engine statics")]
public sealed class ProgressDamageTests
{
    private const int Files = 2_000;
    private const string ModesPanel = TitleScene.DialogsName + "/" + ModeSelectScene.Name + "/Panel/";

    [Fact]
    public void MutatedFilesNeverThrow_AndEitherLoadAsTheyStandOrAreSetAsideAndRebuilt()
    {
        using var folder = new ScratchFolder("zandrel-progress-fuzz-");
        var outcomes = new int[Enum.GetValues<ProgressFuzzOutcome>().Length];
        ProgressFuzzer.Mutants.Sample(bytes =>
        {
            var problem = ProgressFuzzer.Check(folder.Path, bytes, out var outcome);
            Assert.True(problem is null, problem);
            outcomes[(int)outcome]++;
        }, iter: Files, threads: 1, print: ProgressFuzzer.Text);

        // Both ways out were taken many times.
        Assert.True(outcomes[(int)ProgressFuzzOutcome.Loaded] > Files / 10, string.Join(", ", outcomes));
        Assert.True(outcomes[(int)ProgressFuzzOutcome.SetAside] > Files / 10, string.Join(", ", outcomes));
    }

    public static TheoryData<string> Damages => ["torn", "foreign", "a folder"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void TheGameStartsAndPlaysWhateverTheProgressFileHolds(string damage)
    {
        using var folder = new ScratchFolder("zandrel-progress-start-");
        var path = Path.Combine(folder.Path, Progress.FileName);
        var good = ProgressFormat.Encode(new Dictionary<MathsType, ModeProgress> { [MathsType.subtraction] = new() { BestScore = 90, BestStage = 5 } });
        switch (damage)
        {
            case "torn":
                File.WriteAllBytes(path, good[..(good.Length / 2)]);
                break;
            case "foreign":
                File.WriteAllBytes(path, Encoding.UTF8.GetBytes("\0\u0001GameData not a progress file"));
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }

        using var game = new GameHarness(new HeadlessOptions { DataFolder = folder.Path, Seed = 9 }, new GameOptions { AdsEnabled = false, Seed = 9 }).Start();
        var startErrors = Errors(game);
        var line = Assert.Single(startErrors);
        Assert.Equal(damage == "a folder", line.Contains("cannot be read", StringComparison.Ordinal));

        // The damaged best is gone, and a subtraction time attack plays to its game over as ever.
        game.Host.Click("Canvas/PlayButton");
        Assert.Equal("No best yet", game.Host.Get<Zandrel.Engine.Widgets.TextLabel>(ModesPanel + ModeSelectScene.BestPrefix + "subtraction").Text);
        game.Host.Click(ModesPanel + ModeSelectScene.PlayButtonPrefix + "subtraction");
        game.Host.Step();
        for (var i = 0; i < 6; i++)
        {
            game.Host.PressKey(MathsAndAnswerScript.instance!.intTrueOrFalse == 1 ? Key.O : Key.X);
        }
        TimerBarController.instance!.currentAmount = 0f;
        game.Host.Step(3);
        Assert.True(game.Host.Logged("====GAME OVER===="));
        var gm = GameManager.singleton!;
        var score = gm.hiScore;
        Assert.True(score > 0);
        Assert.Equal(score, gm.progress.BestTimeAttack(MathsType.subtraction));
        Assert.True(new SaveFileStore(folder.Path).Read().IsOk);

        var after = new List<string>();
        var reread = Progress.Load(folder.Path, after.Add);
        if (damage == "a folder")
        {
            // Nowhere to write it: each write is one more error line, and the best lives on for this run.
            Assert.True(Errors(game).Length > 1);
            Assert.All(Errors(game).Skip(1), e => Assert.Contains("Could not write the progress file", e, StringComparison.Ordinal));
            Assert.True(Directory.Exists(path));
        }
        else
        {
            Assert.Equal(startErrors, Errors(game));
            Assert.Empty(after);
            Assert.Equal(score, reread.BestTimeAttack(MathsType.subtraction));
            Assert.True(File.Exists(path + ".damaged"));
        }
    }

    /// <summary>Error lines about the progress file (the fake backend's not-logged-in line is another matter).</summary>
    private static string[] Errors(GameHarness game) =>
        [.. game.Host.Log.Captured.Where(l => l.Level == LogLevel.Error && l.Text.Contains(Progress.FileName, StringComparison.Ordinal)).Select(l => l.Text)];
}
