using System.Text.RegularExpressions;

namespace Zandrel.Desktop.Tests;

/// <summary>
/// The real game played in a window, judged by its log and its screenshots: time attack by itself, the stage select
/// screen, sharing from the game-over menu and the retry ad. Points are in the logical 1080 x 1920 screen.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameplayWindowTests
{
    private static (int R, int G, int B) Average(PngImage png, int x, int y, int radius = 6)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (var yy = y - radius; yy <= y + radius; yy++)
        {
            for (var xx = x - radius; xx <= x + radius; xx++)
            {
                var p = png.At(xx, yy);
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    private static int Count(string text, string line) => Regex.Matches(text, "^" + Regex.Escape(line) + "$", RegexOptions.Multiline).Count;

    [Fact]
    public void Autoplay_plays_time_attack_through_a_stage_up_on_the_play_screen()
    {
        using var temp = new TempFolder();
        var shot = temp.File("play.png");

        var run = DesktopProcess.RunInVirtualDisplay("--data-dir", temp.File("data"), "--autoplay", "1", "--frames", "1500", "--seed", "7", "--screenshot", shot, "--verbose");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(Count(run.StdOut, "Yes!!") >= 20, "Too few right answers.\n" + run);
        Assert.True(Count(run.StdOut, "Next Stage!!!") >= 1, "No stage-up.\n" + run);
        Assert.Equal(0, Count(run.StdOut, "Oh No !!"));
        var png = PngReader.Read(shot);
        Assert.Equal((1080, 1920), (png.Width, png.Height));
        // The big green O at the bottom left and the red X at the bottom right: the play screen.
        var o = Average(png, 240, 1570);
        var x = Average(png, 760, 1640, 4);
        Assert.True(o.G > o.R + 40 && o.G > o.B + 40, $"The O button is {o}, not green.");
        Assert.True(x.R > x.G + 60 && x.R > x.B + 60, $"The X button is {x}, not red.");
    }

    [Fact]
    public void The_command_lines_mode_is_what_the_titles_play_plays()
    {
        using var temp = new TempFolder();

        var run = DesktopProcess.RunInVirtualDisplay("--data-dir", temp.File("data"), "--mode", "division", "--autoplay", "1", "--frames", "900", "--seed", "7", "--verbose");

        Assert.True(run.ExitCode == 0, run.ToString());
        // Every true question the log names is a division with a whole quotient: a = b × answer.
        var questions = Regex.Matches(run.StdOut, @"^true a : (\d+)\r?\ntrue b : (\d+)\r?\ntrue Answer : (\d+)\r?$", RegexOptions.Multiline);
        Assert.True(questions.Count >= 5, "Too few true questions.\n" + run);
        Assert.All(questions, q => Assert.Equal(int.Parse(q.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(q.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) * int.Parse(q.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.True(Count(run.StdOut, "Yes!!") >= 10, "Too few right answers.\n" + run);
        Assert.Equal(0, Count(run.StdOut, "Oh No !!"));
    }

    [Fact]
    public void The_stage_select_screen_of_a_first_start_opens_two_eggs()
    {
        using var temp = new TempFolder();
        var shot = temp.File("stages.png");

        var run = DesktopProcess.RunInVirtualDisplay("--data-dir", temp.File("data"), "--scene", "1_STAGE", "--frames", "60", "--screenshot", shot, "--verbose");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(1, Count(run.StdOut, "Hi Stage : 1"));
        var png = PngReader.Read(shot);
        // Stage 1 (top left) is an open, cream egg; stage 3 beside it is a grey, locked one.
        var open = Average(png, 216, 425, 4);
        var locked = Average(png, 656, 415, 3);
        Assert.True(open.R > 225 && open.G > 215 && open.B > 190, $"Stage 1's egg is {open}, not an open egg.");
        Assert.True(locked.R < 235 && Math.Abs(locked.R - locked.B) < 40, $"Stage 3's egg is {locked}, not a locked grey egg.");
    }

    [Fact]
    public void S_on_the_game_over_menu_saves_the_screen_and_opens_the_share_panel()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var panelShot = temp.File("panel.png");

        // --frames counts steps of the game: the run of wrong answers ends in about 2,000 of them.
        var run = DesktopProcess.RunInVirtualDisplay("--data-dir", data, "--autoplay", "0", "--frames", "2700", "--seed", "5", "--verbose",
            "--press-on-log", "====GAME OVER====", "--press-key", "S",
            "--screenshot-on-log", "Share panel open with the picture", "--screenshot-on-log-file", panelShot, "--screenshot-on-log-after", "40");

        Assert.True(run.ExitCode == 0, run.ToString());
        var shared = Directory.GetFiles(data, "*.png");
        var file = Assert.Single(shared);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}-\d{6}\.png$", Path.GetFileName(file));
        Assert.Contains("Share panel open with the picture " + file, run.StdOut, StringComparison.Ordinal);
        var picture = PngReader.Read(file);
        Assert.Equal((1080, 1920), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() >= 100, "The shared picture is blank.");
        var panel = PngReader.Read(panelShot);
        // The share sheet's orange header and its cream body over the dimmed game.
        var header = Average(panel, 150, 420, 4);
        var body = Average(panel, 700, 1180, 4);
        Assert.True(header.R > 200 && header.G is > 80 and < 200 && header.B < 110, $"The panel header is {header}, not orange.");
        Assert.True(body.R > 225 && body.G > 210 && body.B > 170, $"The panel body is {body}, not cream.");
    }

    [Fact]
    public void A_time_attack_retry_shows_the_ad_and_then_play_goes_on_with_a_full_bar()
    {
        using var temp = new TempFolder();
        var adShot = temp.File("ad.png");
        var logFile = temp.File("game.log");

        var run = DesktopProcess.RunInVirtualDisplay("--data-dir", temp.File("data"), "--autoplay", "0", "--frames", "3100", "--seed", "5",
            "--log-file", logFile, "--screenshot-on-log", "Short Ad is Ready", "--screenshot-on-log-file", adShot, "--screenshot-on-log-after", "60");

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = File.ReadAllLines(logFile);
        var shown = Array.IndexOf(lines, "Short Ad is Ready");
        var continued = Array.IndexOf(lines, "The ad success. Continue TA!");
        Assert.True(shown >= 0 && continued > shown, "The retry showed no ad, or play did not go on after it.");
        var ad = PngReader.Read(adShot);
        // The ad covers the game: a dark frame around a bright creative in the middle.
        var frame = Average(ad, 540, 60, 4);
        Assert.True(frame.R < 80 && frame.G < 80, $"The top of the ad is {frame}, not the ad's dark backdrop.");
        Assert.True(ad.DistinctColours() >= 100, "The ad shows no creative.");
        // The same run goes on with a full bar: many more (wrong) answers before the bar can run out again.
        var nextGameOver = Array.IndexOf(lines, "====GAME OVER====", continued);
        var answers = lines.Skip(continued).Take((nextGameOver < 0 ? lines.Length : nextGameOver) - continued).Count(l => l == "Oh No !!");
        // Right after the continue the bar is full: it lasts about 30 s of wrong answers, whatever the frame rate.
        Assert.True(answers >= 1, "No answer after the continue: play did not resume.");
        Assert.True(nextGameOver < 0 || answers >= 15, $"The bar ran out again after only {answers} answers: it was not refilled.");
    }
}
