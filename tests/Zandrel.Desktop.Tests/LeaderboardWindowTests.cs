using System.Globalization;
using System.Numerics;
using Zandrel.Backend;
using Zandrel.Desktop.Services.Backend;
using Zandrel.Desktop.Services.SignIn;
using Zandrel.Online;
using Zandrel.Services.SignIn;

namespace Zandrel.Desktop.Tests;

/// <summary>
/// The title's ranking in the real window, over a board of 22 players the test fills on a backend of its own: names in
/// other scripts drawn in their own letters, every row's text readable on its background, and the player, ranked 23rd,
/// in their own framed row under the list.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LeaderboardWindowTests
{
    private const string PlayerName = "Window Player";
    private const int OwnScore = 5;

    // The board's leaders: Hangul, Cyrillic, Han, then a name too long for its column.
    private static readonly (string Name, string Country)[] Leaders =
    [
        ("김철수", "KR"), ("Иван Петров", "RU"), ("王小明", "CN"), ("Maximilian Alexander Wolf", "SE"),
    ];

    private static readonly Vector2 RankingButton = Letterbox.Fit(540, 960, Zandrel.Scenes.Ui.ScreenWidth, Zandrel.Scenes.Ui.ScreenHeight).ToWindow(new(540f, (Zandrel.Scenes.Ui.ScreenHeight / 2f) - Zandrel.Title.TitleScene.RankingY));

    // The list in the logical screen, under the tabs of the modes: rows 860 wide from x = 110, the first row's top at
    // y = 705, one every 122; the player's own row at the bottom of the list.
    private const int RowLeft = 110, RowRight = 970, FirstRowTop = 705, RowStep = 122, RowHeight = 110;
    private const int OwnRowTop = 1398;

    [Fact]
    public async Task The_ranking_draws_every_script_readably_and_keeps_the_players_own_row_in_view()
    {
        using var temp = new TempFolder();
        // Room for the test's 22 sign-ups at once, which the identity service's rate limit would slow down.
        await using var backend = await EmbeddedBackend.StartAsync(temp.File("board.db"), "ZANDREL", o => o.IdentityRateLimit = new(200, 100));
        await FillBoardAsync(backend.BaseAddress);
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        new PlayerProfileStore(data).Save(new PlayerProfile(PlayerName, string.Empty));
        // A score waiting from an earlier run goes out with the login, and the fetch after it brings the player's rank.
        new PendingScoreFile(data).Save(new Dictionary<string, int> { ["HighScore_ta"] = OwnScore });
        var shot = temp.File("ranking.png");
        var logFile = temp.File("game.log");
        string[] click = ["mousemove", "--window", "%1", Coordinate(RankingButton.X), Coordinate(RankingButton.Y), "mousedown", "1", "mouseup", "1"];

        var run = DesktopProcess.RunInVirtualDisplayWithInput(click, "--data-dir", data, "--backend-url", backend.BaseAddress.ToString(),
            // The rows' colours follow the seed: with 6, each of the first fetches has pale and dark rows in view.
            "--frames", "600", "--seed", "6", "--language", "en",
            "--screenshot-on-log", MainGui.RowsInViewLine, "--screenshot-on-log-after", "3", "--screenshot-on-log-file", shot, "--log-file", logFile);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(logFile);
        Assert.Contains("User statistics updated : " + OwnScore.ToString(CultureInfo.InvariantCulture), log, StringComparison.Ordinal);
        Assert.Contains(MainGui.RowsInViewLine + "20 rows", log, StringComparison.Ordinal);
        Assert.Contains("Screenshot written to " + shot, log, StringComparison.Ordinal);
        Assert.DoesNotContain("shows as a box", log, StringComparison.Ordinal);
        var png = PngReader.Read(shot);
        Assert.Equal((1080, 1920), (png.Width, png.Height));

        // Every row in view, and the own row, has a background of its own and text that reads on it.
        var inkRows = 0;
        var whiteRows = 0;
        for (var top = FirstRowTop; top + RowHeight < OwnRowTop - 12; top += RowStep)
        {
            var (background, text) = Colours(png, top);
            var ratio = Contrast(background, text);
            Assert.True(ratio >= 4.5, $"The row at y = {top} has text {text} on {background}: a contrast of {ratio:F2}.");
            if (Luminance(text) > Luminance(background)) whiteRows++;
            else inkRows++;
        }
        Assert.True(inkRows > 0 && whiteRows > 0, $"{inkRows} rows with dark text and {whiteRows} with white: the draw gave no pale and dark rows to compare.");

        var (ownBackground, ownText) = Colours(png, OwnRowTop);
        Assert.True(Contrast(ownBackground, ownText) >= 4.5, $"The own row has text {ownText} on {ownBackground}.");
        Assert.True(Near(ownBackground, (0x3A, 0x6E, 0xA5)), $"The own row's background is {ownBackground}, not its blue.");
        // The gold frame around it.
        var frame = png.At(540, OwnRowTop - 5);
        Assert.True(frame.R > 220 && frame.G > 190 && frame.B < 120, $"Above the own row is {frame}, not its gold frame.");

        // The name of the first row has dense letters (Hangul), unlike a row of question marks would.
        Assert.True(TextPixels(png, FirstRowTop, 280, 520) > 400, "The first row shows no name.");
    }

    private static async Task FillBoardAsync(Uri address)
    {
        for (var i = 0; i < 22; i++)
        {
            using var http = new HttpClient { BaseAddress = address };
            var client = new GameBackendHttpClient(http, "ZANDREL");
            var (name, country) = i < Leaders.Length ? Leaders[i] : ($"Player {i:00}", "DE");
            var account = await client.CreateDeviceAccountAsync("window test", country);
            Assert.True(account.Succeeded, account.ToString());
            var code = await client.GetServerAuthCodeAsync(account.Value.AccountId, account.Value.DeviceCredential);
            Assert.True(code.Succeeded, code.ToString());
            var login = await client.LoginWithServerAuthCodeAsync(code.Value.ServerAuthCode);
            Assert.True(login.Succeeded, login.ToString());
            Assert.True((await client.UpdateUserTitleDisplayNameAsync(name)).Succeeded);
            var posted = await client.UpdatePlayerStatisticsAsync(new()
            {
                Statistics = [new() { StatisticName = MainGui.StatisticName, Value = 1000 - (i * 10) }],
            });
            Assert.True(posted.Succeeded, posted.ToString());
        }
    }

    /// <summary>
    /// A row's background (the most common colour of its name and score area) and its text (of the pixels there, the
    /// one that contrasts most with the background).
    /// </summary>
    private static ((int R, int G, int B) Background, (int R, int G, int B) Text) Colours(PngImage png, int top)
    {
        var counts = new Dictionary<(int, int, int), int>();
        var left = RowLeft + 150;
        for (var y = top + 12; y < top + RowHeight - 16; y++)
        {
            for (var x = left; x < RowRight - 20; x++)
            {
                var c = png.At(x, y);
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        }
        var background = counts.MaxBy(kv => kv.Value).Key;
        var text = counts.Keys.MaxBy(c => Contrast(background, c));
        return (background, text);
    }

    private static int TextPixels(PngImage png, int top, int left, int right)
    {
        var (background, _) = Colours(png, top);
        var count = 0;
        for (var y = top + 10; y < top + 70; y++)
        {
            for (var x = left; x < right; x++)
            {
                if (Contrast(background, png.At(x, y)) > 3) count++;
            }
        }
        return count;
    }

    private static double Contrast((int R, int G, int B) a, (int R, int G, int B) b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance((int R, int G, int B) c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    private static double Linear(int channel)
    {
        var c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 24;

    private static string Coordinate(float value) => value.ToString(CultureInfo.InvariantCulture);
}
