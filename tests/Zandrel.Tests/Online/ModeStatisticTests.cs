/*
 * Checks that a score's mode decides which leaderboard statistic it is posted to, read from and
 * kept under. Scores enter through the game manager or directly through SetStats, and the tests
 * read the resulting backend requests and the JSON file in the data folder. A restart is played by
 * disposing one harness and opening another on the same folder. The mode lives on a static game
 * manager, so it has to be set after the harness is built and before the score is given.
 */
using System.Text.Json;
using Zandrel.Contracts.Wire;
using Zandrel.Core;
using Zandrel.Quiz;
using Zandrel.Tests.Ads;

namespace Zandrel.Tests.Online;

/// <summary>
/// Each mode's score goes to its own leaderboard statistic, and its board is the one read back; a score waiting for
/// the backend remembers its statistic in the data folder, and the older file of one addition score is still read.
/// </summary>
[Collection("Engine statics")]
public sealed class ModeStatisticTests
{
    private const string KeptFileName = "pending-score.json";

    /// <summary>
    /// Addition uses the bare name; the other modes append their own name to it.
    /// </summary>
    public static TheoryData<MathsType, string> Modes => new()
    {
        { MathsType.addition, "HighScore_ta" },
        { MathsType.subtraction, "HighScore_ta_subtraction" },
        { MathsType.multiplication, "HighScore_ta_multiplication" },
        { MathsType.division, "HighScore_ta_division" },
        { MathsType.mix, "HighScore_ta_mix" },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void AGameOverPostsToTheModesStatisticAndShowsThatBoard(MathsType mode, string statistic)
    {
        using var h = new MainGuiHarness();
        h.Ready();
        GameManager.singleton!.mode = mode;

        GameManager.singleton.setMyScore(321, true);

        var post = h.Single(BackendPaths.UpdatePlayerStatistics).RequestAs<UpdatePlayerStatisticsRequest>();
        // Exactly one entry: the other modes' statistics must not be posted along with it.
        var entry = Assert.Single(post.Statistics!)!;
        Assert.Equal((statistic, 321), (entry.StatisticName, entry.Value));
        h.Backend.Succeed(h.Single(BackendPaths.UpdatePlayerStatistics), new UpdatePlayerStatisticsResult());
        // Gives the game 2.1 seconds after the confirmed post to ask for the board.
        h.Host.Advance(2.1f);
        Assert.Equal(statistic, h.Single(BackendPaths.GetLeaderboard).RequestAs<GetLeaderboardRequest>().StatisticName);
    }

    [Fact]
    public void ScoresOfTwoModesWaitingForTheLoginAreKeptWithTheirStatisticsAndPostedTogetherByTheNextRun()
    {
        var folder = TempFolder.Create("zandrel-mode-score-");
        try
        {
            // The block disposes the first game before the next one opens the same folder, as a
            // restart would.
            using (var first = new MainGuiHarness(dataFolder: folder))
            {
                GameManager.singleton!.mode = MathsType.division;
                first.Gui.SetStats(40, true);
                GameManager.singleton.mode = MathsType.addition;
                first.Gui.SetStats(500, true);
                // The lower addition score must not replace the kept 500, while the 40 for
                // division stays beside it under its own statistic.
                first.Gui.SetStats(20, true);
                first.Host.Step();
            }
            // Addition stands first although division was scored first, so the order in the file
            // is not the order of arrival.
            Assert.Equal([("HighScore_ta", 500), ("HighScore_ta_division", 40)], Kept(folder));

            using var next = new MainGuiHarness(dataFolder: folder);
            next.LoggedIn();

            var post = next.Single(BackendPaths.UpdatePlayerStatistics).RequestAs<UpdatePlayerStatisticsRequest>();
            // Both scores travel in a single request, each with its own statistic.
            Assert.Equal([("HighScore_ta", 500), ("HighScore_ta_division", 40)], post.Statistics!.Select(s => (s!.StatisticName!, s.Value!.Value)));
            next.Backend.Succeed(next.Single(BackendPaths.UpdatePlayerStatistics), new UpdatePlayerStatisticsResult());
            next.Host.Step();
            // The file goes once the backend has confirmed the post; left behind, it would offer
            // the same scores again at the next start.
            Assert.False(File.Exists(Path.Combine(folder, KeptFileName)));
            Assert.Empty(next.Host.Errors);
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    [Fact]
    public void TheOlderFileOfOneAdditionScoreIsReadAndPostedToHighScoreTa()
    {
        var folder = TempFolder.Create("zandrel-mode-score-");
        // The older form is one flat object without a Scores array. It is written before the
        // harness is built, so the game finds it at its start.
        File.WriteAllText(Path.Combine(folder, KeptFileName), """{ "StatisticName": "HighScore_ta", "Value": 640 }""");
        try
        {
            using var h = new MainGuiHarness(dataFolder: folder);
            Assert.Empty(h.Host.Errors);
            h.LoggedIn();

            var post = h.Single(BackendPaths.UpdatePlayerStatistics).RequestAs<UpdatePlayerStatisticsRequest>();
            var entry = Assert.Single(post.Statistics!)!;
            Assert.Equal(("HighScore_ta", 640), (entry.StatisticName, entry.Value));
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    /// <summary>
    /// In order: an empty list, an unknown statistic, the same statistic twice, an object where the
    /// array belongs, and the older flat form with a statistic other than addition's.
    /// </summary>
    [Theory]
    [InlineData("""{ "Scores": [] }""")]
    [InlineData("""{ "Scores": [ { "StatisticName": "HighScore_ta_squares", "Value": 5 } ] }""")]
    [InlineData("""{ "Scores": [ { "StatisticName": "HighScore_ta", "Value": 5 }, { "StatisticName": "HighScore_ta", "Value": 6 } ] }""")]
    [InlineData("""{ "Scores": { "StatisticName": "HighScore_ta", "Value": 5 } }""")]
    [InlineData("""{ "StatisticName": "HighScore_ta_division", "Value": 5 }""")]
    public void AKeptScoresFileOfUnknownOrRepeatedStatisticsIsSetAside(string content)
    {
        var folder = TempFolder.Create("zandrel-mode-score-");
        var file = Path.Combine(folder, KeptFileName);
        File.WriteAllText(file, content);
        try
        {
            using var h = new MainGuiHarness(dataFolder: folder);

            // Exactly one error is expected, and it names the path with .bad appended.
            Assert.Contains(file + ".bad", Assert.Single(h.Host.Errors), StringComparison.Ordinal);
            h.LoggedIn();
            // Nothing is salvaged from such a file: with the repeated statistic, neither the 5 nor
            // the 6 is posted.
            Assert.Empty(h.Backend.SentTo(BackendPaths.UpdatePlayerStatistics));
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    private static List<(string, int)> Kept(string folder)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, KeptFileName)));
        // Keeps the file's order, which the caller compares too. The list is filled before the
        // document is disposed, and a missing property throws and so fails the test.
        return [.. doc.RootElement.GetProperty("Scores").EnumerateArray().Select(e => (e.GetProperty("StatisticName").GetString()!, e.GetProperty("Value").GetInt32()))];
    }
}
