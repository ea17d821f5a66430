using Microsoft.Extensions.DependencyInjection;
using Microsoft.Playwright;
using Zandrel.Backend;
using Zandrel.Backend.Leaderboards;
using Zandrel.Backend.Storage;
using Zandrel.Contracts.Wire;
using Zandrel.Desktop.Services.Backend;

namespace Zandrel.Web.Tests;

/// <summary>
/// The standalone backend's pages on loopback with a seeded leaderboard (names in several scripts, one hostile-
/// looking name the name rules allow and one with markup stored past them) and runs the server proved, and one
/// headless Chromium for the class.
/// </summary>
public sealed class WebFixture : IAsyncLifetime
{
    public const string TitleId = "ZANDREL-WEB-TEST";

    /// <summary>Markup the name rules refuse, stored the way an older server or a hand edit could have.</summary>
    public const string MarkupName = "<script>alert(1)</script>";

    /// <summary>The seeded players, best first: name, country code (null: none reported), score.</summary>
    public static readonly IReadOnlyList<(string Name, string? Country, int Score)> Seeded =
    [
        ("Åsa Öberg", "SE", 9000),
        ("김민준", "KR", 8500),
        ("Ελένη Παπαδοπούλου", "GR", 8000),
        ("Дмитрий", "RU", 7500),
        ("さくら", "JP", 7000),
        ("王小明", "CN", 6500),
        ("Nguyễn Thị Hương", "VN", 6000),
        ("-- DROP TABLE players", null, 5500),
        (MarkupName, "US", 5000),
    ];

    /// <summary>
    /// Runs the server proved, by seeded player (index into <see cref="Seeded"/>), oldest first. Addition's first
    /// stage (the one the page opens on): Ελένη's best, then Åsa's and さくら's equal scores (Åsa's proven first),
    /// and Åsa's lower run, which is not her row. Division's seventh stage: 김민준 and the markup name. Time attack
    /// runs count on no stage; they prove a value of the board, as a replay posted with the score does: Åsa's and
    /// 김민준's are their best scores (their rows are verified), Дмитрий's is below his best (his row is not).
    /// </summary>
    public static readonly IReadOnlyList<(int Player, string Mode, bool TimeAttack, int Stage, int Score, int FinalStage)> Proven =
    [
        (0, "addition", false, 1, 380, 3),
        (2, "addition", false, 1, 420, 4),
        (4, "addition", false, 1, 380, 3),
        (0, "addition", false, 1, 200, 2),
        (8, "division", false, 7, 90, 7),
        (1, "division", false, 7, 150, 8),
        (1, "addition", true, 1, 8500, 12),
        (3, "subtraction", false, 1, 310, 3),
        (5, "mix", false, 1, 270, 2),
        (0, "addition", true, 1, 9000, 15),
        (3, "addition", true, 1, 7000, 11),
    ];

    /// <summary>Best scores of the other modes' boards, by seeded player; 김민준 (1) has none, his page shows one best.</summary>
    public static readonly IReadOnlyList<(int Player, string Statistic, int Score)> OtherModes =
    [
        (0, "HighScore_ta_subtraction", 4200),
        (2, "HighScore_ta_subtraction", 3900),
        (3, "HighScore_ta_multiplication", 2600),
        (6, "HighScore_ta_division", 1800),
        (5, "HighScore_ta_mix", 5100),
        (4, "HighScore_ta_mix", 4700),
    ];

    /// <summary>When the first of <see cref="Proven"/> was proven; each later one a minute after the one before.</summary>
    public static readonly DateTimeOffset FirstProvenAt = new(2026, 12, 20, 9, 30, 0, TimeSpan.Zero);

    private readonly TempFolder folder = new("zandrel-web-test-");
    private EmbeddedBackend? backend;
    private IPlaywright? playwright;

    public Uri BaseAddress => Backend.BaseAddress;

    public EmbeddedBackend Backend => backend ?? throw new InvalidOperationException("The fixture has not started.");

    public IBrowser Browser { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    /// <summary>The public id of each seeded player, in <see cref="Seeded"/> order.</summary>
    public List<string> PlayerIds { get; } = [];

    public async Task InitializeAsync()
    {
        backend = await EmbeddedBackend.StartAsync(folder.File("leaderboard.db"), TitleId, o =>
        {
            // The pages of the standalone server, on the embedded backend's loopback port.
            o.PublicWeb = true;
            o.WebRateLimit = new RateLimitSettings(100_000, 100_000);
            o.AddressRateLimit = new RateLimitSettings(100_000, 100_000);
            o.IdentityRateLimit = new RateLimitSettings(100_000, 100_000);
        });
        Http = new HttpClient { BaseAddress = backend.BaseAddress };
        foreach (var (name, country, score) in Seeded)
        {
            var stored = name == MarkupName ? "Placeholder" : name;
            PlayerIds.Add(await SignUpAsync(stored, country, score));
        }
        // Past the name rules, as only the store itself can.
        var writes = backend.Services.GetRequiredService<PlayerWriteQueue>();
        var outcome = await writes.SubmitAsync(new PlayerWrite(PlayerIds[^1], MarkupName, []), CancellationToken.None);
        if (outcome.Failure is { } failure) throw failure;
        foreach (var (player, statistic, score) in OtherModes)
        {
            var posted = await writes.SubmitAsync(new PlayerWrite(PlayerIds[player], null, [new StatisticValue(statistic, score)]), CancellationToken.None);
            if (posted.Failure is { } refused) throw refused;
        }
        var runs = backend.Services.GetRequiredService<IBackendStore>();
        for (var i = 0; i < Proven.Count; i++)
        {
            var (player, mode, timeAttack, stage, score, finalStage) = Proven[i];
            await runs.RecordVerifiedRunAsync(new VerifiedRun(PlayerIds[player], mode, timeAttack, stage, score, finalStage, "1.0.0", FirstProvenAt.AddMinutes(i)), [1, 2, 3], CancellationToken.None);
            if (!timeAttack) continue;
            var statistic = KnownStatistics.ForMode(mode) ?? throw new InvalidOperationException("No statistic for " + mode);
            var proven = await writes.SubmitAsync(new PlayerWrite(PlayerIds[player], null, [new StatisticValue(KnownStatistics.VerifiedOf(statistic), score)]), CancellationToken.None);
            if (proven.Failure is { } unproven) throw unproven;
        }

        Environment.SetEnvironmentVariable("PLAYWRIGHT_SKIP_BROWSER_DOWNLOAD", "1");
        playwright = await Playwright.CreateAsync();
        Browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Chromium.Find(),
            Headless = true,
            Args = Chromium.Args,
        });
    }

    /// <summary>A new player with a name, a country and a posted score; returns its public id.</summary>
    public async Task<string> SignUpAsync(string name, string? country, int score)
    {
        var client = new GameBackendHttpClient(Http, TitleId);
        var account = await client.CreateDeviceAccountAsync("web test", country);
        Assert.True(account.Succeeded, account.ToString());
        var code = await client.GetServerAuthCodeAsync(account.Value.AccountId, account.Value.DeviceCredential);
        Assert.True(code.Succeeded, code.ToString());
        var login = await client.LoginWithServerAuthCodeAsync(code.Value.ServerAuthCode, createAccount: true);
        Assert.True(login.Succeeded, login.ToString());
        var named = await client.UpdateUserTitleDisplayNameAsync(name);
        Assert.True(named.Succeeded, named.ToString());
        var posted = await client.UpdatePlayerStatisticsAsync(new UpdatePlayerStatisticsRequest
        {
            Statistics = [new StatisticUpdate { StatisticName = "HighScore_ta", Value = score }],
        });
        Assert.True(posted.Succeeded, posted.ToString());
        return login.Value.PlayerId;
    }

    public async Task DisposeAsync()
    {
        if (Browser is not null) await Browser.DisposeAsync();
        playwright?.Dispose();
        Http?.Dispose();
        if (backend is not null) await backend.DisposeAsync();
        folder.Dispose();
    }
}
