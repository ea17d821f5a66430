using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Zandrel.Stage;

namespace Zandrel.Desktop.Tests;

/// <summary>
/// Every mode played in the real window, each in a data folder of its own (the five run side by side): its time
/// attack by itself to a game over, the score on the embedded backend's board of the mode's own statistic; then,
/// after a restart, its first two stages; and after one more restart the stars on the stage select and the bests in
/// progress.json. The choosing on the mode select is played in the headless stories; here --mode picks.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ModesWindowTests
{
    // At accuracy 0.1 the bar of the first stage runs out after about 35 s of play; 40 s of frames leave time for
    // the post. Two stages at accuracy 1 take about 15 s.
    private const string TimeAttackFrames = "2400";
    private const string StageFrames = "1000";

    private static readonly (string Mode, string Statistic)[] Modes =
    [
        ("addition", "HighScore_ta"),
        ("subtraction", "HighScore_ta_subtraction"),
        ("multiplication", "HighScore_ta_multiplication"),
        ("division", "HighScore_ta_division"),
        ("mix", "HighScore_ta_mix"),
    ];

    [Fact]
    public void Each_mode_posts_to_its_own_board_and_keeps_its_best_and_stars_across_restarts()
    {
        using var temp = new TempFolder();
        var problems = new string?[Modes.Length];
        Parallel.For(0, Modes.Length, new ParallelOptions { MaxDegreeOfParallelism = Modes.Length }, i =>
        {
            try
            {
                problems[i] = PlayMode(temp, Modes[i].Mode, Modes[i].Statistic);
            }
            catch (Exception e)
            {
                problems[i] = e.ToString();
            }
        });
        Assert.All(Enumerable.Range(0, Modes.Length), i => Assert.True(problems[i] is null, $"{Modes[i].Mode}: {problems[i]}"));
    }

    /// <summary>The three runs of one mode; null when all went as they should, else what went wrong.</summary>
    private static string? PlayMode(TempFolder temp, string mode, string statistic)
    {
        var data = temp.File(mode);
        var log = temp.File(mode + "-ta.log");
        var run = DesktopProcess.RunInVirtualDisplay("--data-dir", data, "--mode", mode, "--autoplay", "0.1", "--frames", TimeAttackFrames,
            "--seed", "12", "--log-file", log);
        var text = File.Exists(log) ? File.ReadAllText(log) : string.Empty;
        if (run.ExitCode != 0 || !text.Contains("====GAME OVER====", StringComparison.Ordinal))
        {
            return "the time attack did not reach its game over.\n" + run;
        }
        var posted = Regex.Match(text, @"^User statistics updated : (\d+)\r?$", RegexOptions.Multiline);
        if (!posted.Success)
        {
            return "no score was posted.\n" + text[^Math.Min(text.Length, 3000)..];
        }
        var score = int.Parse(posted.Groups[1].Value, CultureInfo.InvariantCulture);
        if (score <= 0)
        {
            return "the run scored nothing";
        }
        // The embedded backend's own table: the score sits under the mode's statistic, and nowhere else.
        var board = Board(Path.Combine(data, "leaderboard.db"));
        if (board.Count != 1 || board[0] != (statistic, score))
        {
            return $"the board holds {string.Join(", ", board)}, not {statistic} = {score}";
        }

        var stageLog = temp.File(mode + "-stages.log");
        run = DesktopProcess.RunInVirtualDisplay("--data-dir", data, "--mode", mode, "--scene", "2_PAN", "--autoplay", "1", "--frames", StageFrames,
            "--seed", "12", "--log-file", stageLog);
        text = File.Exists(stageLog) ? File.ReadAllText(stageLog) : string.Empty;
        if (run.ExitCode != 0 || !text.Contains("Stage Clear : 2", StringComparison.Ordinal) || Regex.Matches(text, "^Stage Stars : 3\r?$", RegexOptions.Multiline).Count < 2)
        {
            return "stages 1 and 2 were not both cleared with three stars.\n" + run;
        }

        var shot = temp.File(mode + "-stages.png");
        run = DesktopProcess.RunInVirtualDisplay("--data-dir", data, "--mode", mode, "--scene", "1_STAGE", "--frames", "60", "--screenshot", shot);
        if (run.ExitCode != 0)
        {
            return "the stage select did not show.\n" + run;
        }
        using (var progress = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "progress.json"))))
        {
            var m = progress.RootElement.GetProperty("modes").GetProperty(mode);
            if (m.GetProperty("bestScore").GetInt32() != score)
            {
                return $"progress.json keeps the best {m.GetProperty("bestScore")}, not {score}";
            }
            foreach (var stage in new[] { "1", "2" })
            {
                var s = m.GetProperty("stages").GetProperty(stage);
                if (!s.GetProperty("cleared").GetBoolean() || s.GetProperty("stars").GetInt32() != 3)
                {
                    return $"progress.json has stage {stage} as {s}";
                }
            }
        }
        // The stage select after the restart: three lit stars under the eggs of stages 1 and 2, none under stage 3.
        var png = PngReader.Read(shot);
        foreach (var stage in new[] { 1, 2, 3 })
        {
            for (var star = 0; star < 3; star++)
            {
                var centre = StageScene.EggCentre(stage);
                var (r, g, b) = png.At((int)(540 + centre.X + ((star - 1) * 32)), (int)(960 - (centre.Y - 86)));
                var lit = r > 200 && g > 150 && b < 120;
                if (lit != (stage < 3))
                {
                    return $"star {star + 1} of stage {stage} is ({r}, {g}, {b}), {(lit ? "lit" : "not lit")}; screenshot {shot}";
                }
            }
        }
        return null;
    }

    private static List<(string Statistic, int Value)> Board(string database)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT stat_name, value FROM statistics ORDER BY stat_name";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, int)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetInt32(1)));
        }
        return rows;
    }
}
