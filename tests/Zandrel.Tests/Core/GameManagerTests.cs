/*
 * Starts the game on a prepared save file and checks how the GameManager reads, repairs and writes
 * it, and how it works out speed and points. StartWithSave puts the bytes in place and starts a
 * scene; the tests then use GameManager.singleton, the host's log and the file on disk. Because
 * the manager is a static, the class sits in the "Engine statics" collection. Later tests cover
 * scene loads that bring a second manager, a missing leaderboard and a save that cannot be
 * written.
 */
using Zandrel.Core;
using Zandrel.Engine.Hosting;

namespace Zandrel.Tests.Core;

[Collection("Engine statics")]
public sealed class GameManagerTests
{
    /// <summary>
    /// Null bytes mean no save file at all, which is a first start; an empty array writes an empty
    /// file, which is a damaged one. The caller disposes the harness.
    /// </summary>
    private static GameHarness StartWithSave(byte[]? saveBytes, string scene = ZandrelGame.TitleScene)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zandrel-gm-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (saveBytes is not null)
        {
            // Has to be written before Start, because the manager loads the save as the scene
            // comes up.
            File.WriteAllBytes(Path.Combine(folder, "GameData.dat"), saveBytes);
        }
        return new GameHarness(new HeadlessOptions { DataFolder = folder }).Start(scene);
    }

    [Fact]
    public void FirstStartWritesTheDefaultsAndLogsIt()
    {
        using var game = StartWithSave(null);
        var gm = GameManager.singleton!;
        Assert.True(game.Host.Logged("First Time"));
        Assert.True(game.Host.Logged("First Time, setting Game Data"));
        Assert.Equal((1, true, 0, false, 1), (gm.hiStage, gm.isMusicOn, gm.hiScore, gm.isGameStartedFirstTime, gm.currentPan));
        // GameData takes the score, the music setting, the first-start flag and the highest stage,
        // in that order. The defaults are on disk already, without a call to Save.
        Assert.Equal(SaveFileFormat.Encode(new GameData(0, true, false, 1)), File.ReadAllBytes(game.SavePath));
    }

    /// <summary>
    /// Only the top is limited: 40 becomes 32, while 0 and -3 pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(40, 32)]
    [InlineData(32, 32)]
    [InlineData(31, 31)]
    [InlineData(0, 0)]
    [InlineData(-3, -3)]
    public void StoredHiStageIsCappedAtThirtyTwo(int stored, int expected)
    {
        using var game = StartWithSave(SaveFileFormat.Encode(new GameData(77, false, false, stored)));
        var gm = GameManager.singleton!;
        Assert.True(game.Host.Logged("Loading Game Data"));
        // The log shows the number as stored, before the cap.
        Assert.True(game.Host.Logged("Game Data hiStage : " + stored));
        Assert.Equal((expected, false, 77, 1), (gm.hiStage, gm.isMusicOn, gm.hiScore, gm.currentPan));
        // Saving writes the capped number back, so a file that held 40 holds 32 afterwards.
        gm.Save();
        Assert.Equal(expected, SaveFileFormat.Decode(File.ReadAllBytes(game.SavePath)).Data!.hiStage);
    }

    [Fact]
    public void ARecordFlaggedAsFirstStartIsReplacedByTheDefaults()
    {
        // The third value is the first-start flag. With it set, the score of 500 and stage 20 are
        // dropped, although the file itself reads well.
        using var game = StartWithSave(SaveFileFormat.Encode(new GameData(500, false, true, 20)));
        Assert.True(game.Host.Logged("Not First Time"));
        Assert.Equal(new GameData(0, true, false, 1), SaveFileFormat.Decode(File.ReadAllBytes(game.SavePath)).Data);
        // A copy is set aside only for a file that cannot be decoded, and this one can.
        Assert.False(File.Exists(game.SavePath + ".bad"));
    }

    /// <summary>
    /// Each entry damages a good record in one way or replaces it, and the name serves as the
    /// message when a case fails.
    /// </summary>
    public static TheoryData<string, byte[]> HostileFiles()
    {
        var good = SaveFileFormat.Encode(new GameData(9, false, false, 12));
        var otherClass = (byte[])good.Clone();
        var at = good.AsSpan().IndexOf("GameData"u8);
        // Changes the last letter of the class name, giving "GameDatb". The length stays the same,
        // so the name is the only thing wrong with the record.
        otherClass[at + 7] = (byte)'b';
        // The "random" bytes are the same in each run: i * 73 + 11 wrapped to a byte, so i = 4
        // gives 303, stored as 47.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "cut in the header", good[..10] },
            { "cut before the values", good[..(good.Length - 11)] },
            { "cut before the end", good[..^1] },
            { "other class", otherClass },
            { "random", Enumerable.Range(0, 200).Select(i => (byte)((i * 73) + 11)).ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void AnUnreadableFileIsKeptAsideAndTheDefaultsWritten(string name, byte[] bytes)
    {
        using var game = StartWithSave(bytes);
        Assert.True(game.Host.Logged("First Time"), name);
        // The player's bytes are kept exactly as found, and the new file takes the old name.
        Assert.Equal(bytes, File.ReadAllBytes(game.SavePath + ".bad"));
        Assert.Equal(new GameData(0, true, false, 1), SaveFileFormat.Decode(File.ReadAllBytes(game.SavePath)).Data);
    }

    /// <summary>
    /// The groups are 1/256 for stages 1 to 10, 1/128 to 15, 1/64 to 23 and 1/32 from 24 on. Zero
    /// and negative stages get the fastest speed too. These fractions are exact as floats, so a
    /// plain equality check works.
    /// </summary>
    [Theory]
    [InlineData(1, 0.00390625f)]
    [InlineData(10, 0.00390625f)]
    [InlineData(11, 0.0078125f)]
    [InlineData(15, 0.0078125f)]
    [InlineData(16, 0.015625f)]
    [InlineData(23, 0.015625f)]
    [InlineData(24, 0.03125f)]
    [InlineData(30, 0.03125f)]
    [InlineData(31, 0.03125f)]
    [InlineData(32, 0.03125f)]
    [InlineData(0, 0.03125f)]
    [InlineData(-5, 0.03125f)]
    public void QuestionSpeedFollowsTheStageGroups(int stage, float speed)
    {
        using var game = StartWithSave(null);
        var gm = GameManager.singleton!;
        gm.setTimeForQuestion(stage);
        Assert.Equal(speed, gm.timeForQuestion);
        Assert.True(game.Host.Logged("timeForQuestion Speed : " + speed.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Theory]
    [InlineData(1, 0.015625f)]
    [InlineData(3, 0.046875f)]
    [InlineData(64, 1f)]
    public void TimeAttackSpeedIsTheCurrentStageOverSixtyFour(int currentStage, float speed)
    {
        using var game = StartWithSave(null);
        var gm = GameManager.singleton!;
        gm.currentStage = currentStage;
        // An argument of 1000 selects time attack, where the speed comes from currentStage
        // instead: stage 3 gives 3 / 64 = 0.046875.
        gm.setTimeForQuestion(1000);
        Assert.Equal(speed, gm.timeForQuestion);
    }

    /// <summary>
    /// The rows sit on the edges of the bands: 0 to 4 hits give 1 point, 5 to 9 give 2, 10 to 14
    /// give 3, 15 to 20 give 4, and 21 or more give 5. A negative count gives nothing.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    [InlineData(14, 3)]
    [InlineData(15, 4)]
    [InlineData(20, 4)]
    [InlineData(21, 5)]
    [InlineData(400, 5)]
    public void PointsGrowWithTheRun(int hit, int points)
    {
        using var game = StartWithSave(null);
        var gm = GameManager.singleton!;
        // Starting from 10 shows that points are added to the score and do not replace it.
        gm.hiScore = 10;
        gm.hit = hit;
        gm.plusHiScoreByHit();
        Assert.Equal(10 + points, gm.hiScore);
    }

    [Fact]
    public void ASecondTitleLoadLeavesTheFirstManagerAndRemovesTheCopy()
    {
        using var game = StartWithSave(null);
        var first = GameManager.singleton!;
        // Values that no fresh manager has, so a replaced or reset one would be noticed.
        first.hiScore = 123;
        first.currentStage = 7;
        game.Engine.LoadScene(ZandrelGame.TitleScene);
        game.Host.Step(3);
        Assert.Same(first, GameManager.singleton);
        Assert.True(first.IsLive);
        Assert.Equal((123, 7), (first.hiScore, first.currentStage));
        var managers = game.Engine.KeptRoots.Concat(game.Engine.SceneRoots).Count(n => n.Get<GameManager>() is not null);
        Assert.Equal(1, managers);
        // One line for each of the two loads; adding the counts leaves open which of the two the
        // second load writes.
        Assert.Equal(2, game.Host.CountLogged("Not First Time") + game.Host.CountLogged("First Time"));
    }

    [Fact]
    public void StartingPastTheTitleStillBuildsTheGameState()
    {
        using var game = StartWithSave(null, ZandrelGame.StageScene);
        Assert.NotNull(GameManager.singleton);
        Assert.True(GameManager.singleton!.IsLive);
        game.Engine.LoadScene(ZandrelGame.TitleScene);
        game.Host.Step(2);
        // The title scene holds a manager of its own, yet the one made earlier must be the one
        // found by name.
        Assert.Same(GameManager.singleton, game.Engine.FindNode("GameManager")!.Get<GameManager>());
    }

    [Fact]
    public void WithoutALeaderboardPostingAndShowingAreErrorLines()
    {
        using var game = StartWithSave(null);
        var gm = GameManager.singleton!;
        // The game always has a leaderboard; take it away to see what the manager does without one.
        foreach (var board in game.Engine.KeptRoots.Concat(game.Engine.SceneRoots).Where(n => n.SelfAndDescendants().Any(d => d.Components.Any(c => c is Zandrel.Services.Backend.ILeaderboardPanel))).ToArray())
        {
            // The loop runs over an array copy, so destroying nodes cannot disturb the lists being
            // searched.
            game.Engine.DestroyNode(board);
        }
        game.Host.Step();
        gm.setMyScore(42, true);
        gm.showLeaderboard(true);
        // One error line for posting and one for showing, and neither call throws.
        Assert.Equal(2, game.Host.Errors.Count(e => e.StartsWith("No leaderboard is live", StringComparison.Ordinal)));
    }

    [Fact]
    public void ASaveThatCannotBeWrittenIsOneErrorLineAndPlayGoesOn()
    {
        using var game = StartWithSave(null);
        var gm = GameManager.singleton!;
        var before = File.ReadAllBytes(game.SavePath);
        // Make the temporary file's place a folder, so the write fails even for root.
        Directory.CreateDirectory(game.SavePath + ".tmp");
        // Counted beforehand, so errors logged during the start do not matter; the failed save
        // must add exactly one.
        var errorsBefore = game.Host.Errors.Count();
        gm.hiStage = 9;
        gm.Save();
        game.Host.Step(2);
        Assert.Equal(before, File.ReadAllBytes(game.SavePath));
        // The value in memory stays, even though the file still holds the old one.
        Assert.Equal(9, gm.hiStage);
        Assert.Equal(errorsBefore + 1, game.Host.Errors.Count());
    }
}
