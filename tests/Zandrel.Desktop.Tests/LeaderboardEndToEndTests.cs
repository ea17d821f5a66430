using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Zandrel.Desktop.Services.SignIn;
using Zandrel.Online;
using Zandrel.Pan;
using Zandrel.Services.SignIn;

namespace Zandrel.Desktop.Tests;

/// <summary>
/// The real desktop game with its embedded backend, playing by itself to a game over: it signs in, posts the score,
/// and the screenshot taken when the fetched rows are on the leaderboard panel shows the player's own row.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LeaderboardEndToEndTests
{
    // At accuracy 0 every answer is wrong and the bar runs out after about 40 s of play; 45 s of frames leave time
    // for the two-second wait after the post and the half second before the rows fill in.
    private const string Frames = "2700";
    private const string PlayerName = "End To End";

    // Where the panel lies in the logical screen: its body below the header band, its header band, and the rank badge
    // of the first row, as the full-size panel has them; over the game-over menu it is drawn smaller about its centre.
    private static readonly (int X, int Y)[] PanelBody = [Docked(540, 1480), Docked(200, 1300), Docked(880, 1560)];
    private static readonly (int X, int Y) HeaderBand = Docked(320, 500);
    private static readonly (int X, int Y) FirstRankBadge = Docked(147, 756);

    private static (int X, int Y) Docked(float x, float y)
    {
        var centre = new Vector2(540f + MainGui.ShownPosition.X, 960f - MainGui.ShownPosition.Y);
        var p = centre + (PanRankingDock.DockedScale * (new Vector2(x, y) - centre));
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    [Fact]
    public void AGameOverPostsTheScoreAndTheScreenshotShowsItOnTheBoard()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        new PlayerProfileStore(data).Save(new PlayerProfile(PlayerName, string.Empty));
        var shot = temp.File("board.png");
        var logFile = temp.File("game.log");

        var run = DesktopProcess.RunInVirtualDisplay("--data-dir", data, "--autoplay", "0", "--frames", Frames, "--seed", "5",
            "--screenshot-on-log", MainGui.RowsInViewLine, "--screenshot-on-log-file", shot, "--log-file", logFile);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(logFile);
        var posted = Regex.Match(log, @"^User statistics updated : (-?\d+)$", RegexOptions.Multiline);
        Assert.True(posted.Success, "No score was posted.\n" + log);
        var score = int.Parse(posted.Groups[1].Value, CultureInfo.InvariantCulture);
        // The fetch after the post brought the player's own entry: name, score and country text.
        Assert.Matches(new Regex("^" + Regex.Escape(PlayerName + ": " + score.ToString(CultureInfo.InvariantCulture) + "**") + ".*$", RegexOptions.Multiline), log);
        Assert.Contains(MainGui.RowsInViewLine + "1 rows", log, StringComparison.Ordinal);
        Assert.Contains("Screenshot written to " + shot, log, StringComparison.Ordinal);
        // Nothing of the sign-in, the backend or the board failed.
        Assert.DoesNotMatch(new Regex(@"^\[error\] (/Client/|/Identity/|Game services|Game backend|No game|MainGui|The leaderboard)", RegexOptions.Multiline), log);

        var png = PngReader.Read(shot);
        Assert.Equal((1080, 1920), (png.Width, png.Height));
        // The panel's cream body, not the play screen dimmed behind it.
        foreach (var (x, y) in PanelBody)
        {
            var (r, g, b) = png.At(x, y);
            Assert.True(r > 225 && g > 210 && b > 170 && b < r, $"({x}, {y}) is ({r}, {g}, {b}), not the panel's cream.");
        }
        var header = png.At(HeaderBand.X, HeaderBand.Y);
        Assert.True(header.R > 200 && header.G is > 80 and < 200 && header.B < 110, $"The header band is {header}, not orange.");
        var badge = png.At(FirstRankBadge.X, FirstRankBadge.Y);
        Assert.True(badge.R > 200 && badge.G > 150 && badge.B < 130, $"The first row's rank badge is {badge}, not yellow: the row is not on the panel.");
    }
}
