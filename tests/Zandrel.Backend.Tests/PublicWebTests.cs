/*
 * Runs one set of HTTP checks against a running backend host, once on SQLite and once on Postgres:
 * the tests sit in an abstract class, and two sealed classes inherit it with their own store
 * fixture. A test starts its host through StartAsync, puts data in through signed-up clients, the
 * store, the write queue or SQL, then reads it back through GetAsync. Boards are compared as whole
 * lists, so a host must start without players from another test. Answers are kept for a second of
 * the host's clock, which stands still until a test advances it, so reading a path again after a
 * write needs that step first.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Zandrel.Backend.Leaderboards;
using Zandrel.Backend.Storage;
using Zandrel.Backend.Tests.Support;
using Zandrel.Contracts;

namespace Zandrel.Backend.Tests;

/// <summary>
/// xUnit runs no tests on an abstract class, so this empty subclass is what makes them run on
/// SQLite. IClassFixture creates one fixture for the class, and the constructor hands that same
/// object to the base.
/// </summary>
public sealed class PublicWebTestsOnSqlite(SqliteStoreFixture store) : PublicWebTests(store), IClassFixture<SqliteStoreFixture>;

/// <summary>
/// Inherits the same tests with the Postgres fixture, so an expectation written in the base has to
/// hold on both databases.
/// </summary>
public sealed class PublicWebTestsOnPostgres(PostgresStoreFixture store) : PublicWebTests(store), IClassFixture<PostgresStoreFixture>;

/// <summary>
/// The public leaderboard pages and their read API on the server: what they show and leave out, the inputs they
/// refuse, ETags, the one-second cache (on the test's clock) and the per-address rate limit.
/// </summary>
public abstract class PublicWebTests(StoreFixture store)
{
    /// <summary>
    /// The bucket holds as many requests as its size, and the hour between refills is longer than a
    /// test runs. With size 3 the fourth request is therefore refused however slowly the test goes.
    /// </summary>
    private static RateLimitSettings Bucket(int size) => new(size, 1) { ReplenishmentPeriod = TimeSpan.FromHours(1) };

    /// <summary>
    /// Starts a host with the web pages on. The defaults are set before the caller's changes, so a
    /// test can replace either of them.
    /// </summary>
    private Task<BackendHost> StartAsync(Action<BackendOptions>? configure = null) => BackendHost.StartAsync(store, o =>
    {
        // Without this option the same paths answer 404, which the last test of the class relies
        // on.
        o.PublicWeb = true;
        // Keeps tests that send many requests from running into 429 answers; the rate limit test
        // puts a small bucket in its place.
        o.WebRateLimit = BackendHost.Unlimited;
        // Has to come last: set before the two lines above, a test's own WebRateLimit would be
        // overwritten.
        configure?.Invoke(o);
    });

    [StoreFact]
    public async Task The_board_api_lists_players_in_rank_order_with_nothing_but_their_public_id_name_country_and_score()
    {
        await using var host = await StartAsync();
        var ada = await host.SignUpAsync("Ada", "GB");
        var min = await host.SignUpAsync("김민준", "KR");
        // Signs up without a name or country, to show that the row leaves both properties out
        // instead of sending nulls.
        var anon = await host.SignUpAsync();
        // Scores arrive as 900, 1200, 300, so a board in order of arrival would not pass for one
        // in order of score.
        await min.PostAsync(900);
        await ada.PostAsync(1200);
        await anon.PostAsync(300);
        // Gives the player an address that could leak, so that the search for "example.com" below
        // means something.
        await min.Client.AddOrUpdateContactEmailAsync("min@example.com");

        var (status, body, _) = await GetAsync(host, "api/leaderboards/HighScore_ta");

        Assert.Equal(200, status);
        using var json = JsonDocument.Parse(body);
        Assert.Equal("HighScore_ta", json.RootElement.GetProperty("Statistic").GetString());
        // ToString on a JSON object gives its raw text, so the comparison also covers the order of
        // properties, the absent ones and the escapes.
        var entries = json.RootElement.GetProperty("Entries").EnumerateArray().Select(e => e.ToString()).ToList();
        Assert.Equal(
        [
            $$"""{"Position":0,"PlayerId":"{{ada.PlayerId}}","DisplayName":"Ada","Country":"GB","Score":1200}""",
            $$"""{"Position":1,"PlayerId":"{{min.PlayerId}}","DisplayName":"\uAE40\uBBFC\uC900","Country":"KR","Score":900}""",
            $$"""{"Position":2,"PlayerId":"{{anon.PlayerId}}","Score":300}""",
        ], entries);
        foreach (var player in new[] { ada, min, anon })
        {
            // Case is ignored here so that an account id written in another case is found too.
            Assert.DoesNotContain(player.AccountId, body, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain(player.SessionTicket, body, StringComparison.Ordinal);
            Assert.DoesNotContain(player.DeviceCredential, body, StringComparison.Ordinal);
        }
        Assert.DoesNotContain("example.com", body, StringComparison.Ordinal);

        // Skips one row and takes one, which leaves the player at position 1, the one with 900.
        var (_, page, _) = await GetAsync(host, "api/leaderboards/HighScore_ta?start=1&count=1");
        Assert.Equal([min.PlayerId], JsonDocument.Parse(page).RootElement.GetProperty("Entries").EnumerateArray().Select(e => e.GetProperty("PlayerId").GetString()));
        var (_, list, _) = await GetAsync(host, "api/leaderboards");
        Assert.Equal([.. StatisticNames.All], JsonDocument.Parse(list).RootElement.GetProperty("Statistics").EnumerateArray().Select(e => e.GetString()));
    }

    [StoreFact]
    public async Task The_player_api_and_page_give_the_players_best_and_its_rank()
    {
        await using var host = await StartAsync();
        var first = await host.SignUpAsync("Første", "DK");
        var second = await host.SignUpAsync("Second", "");
        await first.PostAsync(500);
        // The best score is the middle one of three, so keeping the first or the latest post
        // instead would fail.
        await second.PostAsync(200);
        await second.PostAsync(400);
        await second.PostAsync(100);

        var (status, body, _) = await GetAsync(host, "api/players/" + second.PlayerId);
        Assert.Equal(200, status);
        var root = JsonDocument.Parse(body).RootElement;
        Assert.Equal("Second", root.GetProperty("DisplayName").GetString());
        // An empty country comes back as an empty string, whereas the board test above has a
        // player with none and expects no property.
        Assert.Equal("", root.GetProperty("Country").GetString());
        var best = Assert.Single(root.GetProperty("Bests").EnumerateArray());
        // The 400 stands behind the other player's 500, which makes its zero-based position 1.
        Assert.Equal(("HighScore_ta", 400, 1), (best.GetProperty("Statistic").GetString(), best.GetProperty("Score").GetInt32(), best.GetProperty("Position").GetInt32()));
        // The clock is not advanced in this test, so the time of the post and the time read here
        // are the same instant.
        Assert.Equal(host.Clock.GetUtcNow(), best.GetProperty("ReachedAt").GetDateTimeOffset());

        var (pageStatus, html, _) = await GetAsync(host, "players/" + first.PlayerId);
        Assert.Equal(200, pageStatus);
        Assert.Contains("<h1 class=\"name\">Første</h1>", html, StringComparison.Ordinal);
        Assert.Contains("<p class=\"country\">Denmark</p>", html, StringComparison.Ordinal);
        Assert.Contains("""<th scope="row" class="mode">Time attack</th>""", html, StringComparison.Ordinal);
        // The page counts ranks from one: the player with 500 has position 0 in the API's terms
        // and gets badge 1.
        Assert.Contains("""<td class="rank"><span class="badge">1</span></td>""", html, StringComparison.Ordinal);
        Assert.Contains("""<td class="score">500</td>""", html, StringComparison.Ordinal);
    }

    [StoreFact]
    public async Task The_stage_api_and_page_rank_each_players_best_proven_run_of_a_stage_and_the_player_api_lists_the_latest()
    {
        await using var host = await StartAsync();
        var ada = await host.SignUpAsync("Ada", "GB");
        var min = await host.SignUpAsync("김민준", "KR");
        var anon = await host.SignUpAsync();
        // Runs are written straight to the store from the host's container, which lets the test
        // choose their times.
        var runs = host.Backend.Services.GetRequiredService<IBackendStore>();
        var at = new DateTimeOffset(2026, 12, 20, 9, 30, 0, TimeSpan.Zero);
        // Builds a run that ends one stage after its own and is proven the given number of minutes
        // after 09:30. Stage 7 at minute 2 gives FinalStage 8 and 09:32.
        VerifiedRun Run(TestPlayer who, int score, int minute, string mode = "division", int stage = 7, bool timeAttack = false) =>
            new(who.PlayerId, mode, timeAttack, stage, score, stage + 1, "1.0.0", at.AddMinutes(minute));
        // Covers the cases that matter for stage 7: two players equal at 300, a later and lower
        // run by Ada, a higher score on another stage, and a time attack run.
        foreach (var run in new[] { Run(min, 300, 0), Run(ada, 450, 1), Run(anon, 300, 2), Run(ada, 200, 3), Run(min, 999, 4, stage: 8), Run(min, 5000, 5, "division", 1, timeAttack: true) })
        {
            await runs.RecordVerifiedRunAsync(run, [1, 2, 3], CancellationToken.None);
        }

        var (status, body, _) = await GetAsync(host, "api/stages/division/7");
        Assert.Equal(200, status);
        var root = JsonDocument.Parse(body).RootElement;
        Assert.Equal(("division", 7), (root.GetProperty("Mode").GetString(), root.GetProperty("Stage").GetInt32()));
        // The tie at 300 goes to the run proven first, 09:30 before 09:32. Ada's row keeps 09:31,
        // the time of her 450, and not that of her later 200.
        Assert.Equal(
        [
            $$"""{"Position":0,"PlayerId":"{{ada.PlayerId}}","DisplayName":"Ada","Country":"GB","Score":450,"FinalStage":8,"VerifiedAt":"2026-12-20T09:31:00+00:00"}""",
            $$"""{"Position":1,"PlayerId":"{{min.PlayerId}}","DisplayName":"\uAE40\uBBFC\uC900","Country":"KR","Score":300,"FinalStage":8,"VerifiedAt":"2026-12-20T09:30:00+00:00"}""",
            $$"""{"Position":2,"PlayerId":"{{anon.PlayerId}}","Score":300,"FinalStage":8,"VerifiedAt":"2026-12-20T09:32:00+00:00"}""",
        ], root.GetProperty("Entries").EnumerateArray().Select(e => e.ToString()));
        var (_, one, _) = await GetAsync(host, "api/stages/division/7?count=1");
        Assert.Equal([ada.PlayerId], JsonDocument.Parse(one).RootElement.GetProperty("Entries").EnumerateArray().Select(e => e.GetProperty("PlayerId").GetString()));
        // A known mode without runs gives an empty list, while an unknown mode is refused with 404
        // in the table of refused requests.
        var (_, empty, _) = await GetAsync(host, "api/stages/mix/7");
        Assert.Empty(JsonDocument.Parse(empty).RootElement.GetProperty("Entries").EnumerateArray());

        var (_, player, _) = await GetAsync(host, "api/players/" + min.PlayerId);
        // Ordered by time with the latest first, not by score. The time attack run is listed here
        // although the stage board leaves such runs out.
        Assert.Equal(
        [
            """{"Mode":"division","TimeAttack":true,"Stage":1,"Score":5000,"FinalStage":2,"GameVersion":"1.0.0","VerifiedAt":"2026-12-20T09:35:00+00:00"}""",
            """{"Mode":"division","TimeAttack":false,"Stage":8,"Score":999,"FinalStage":9,"GameVersion":"1.0.0","VerifiedAt":"2026-12-20T09:34:00+00:00"}""",
            """{"Mode":"division","TimeAttack":false,"Stage":7,"Score":300,"FinalStage":8,"GameVersion":"1.0.0","VerifiedAt":"2026-12-20T09:30:00+00:00"}""",
        ], JsonDocument.Parse(player).RootElement.GetProperty("RecentRuns").EnumerateArray().Select(e => e.ToString()));
        var (_, list, _) = await GetAsync(host, "api/leaderboards");
        var listed = JsonDocument.Parse(list).RootElement;
        Assert.Equal(["addition", "subtraction", "multiplication", "division", "mix"], listed.GetProperty("Modes").EnumerateArray().Select(e => e.GetString()));
        // The highest stage number too: stage 33 is refused by the API and falls back to the first
        // stage on the page.
        Assert.Equal(32, listed.GetProperty("Stages").GetInt32());

        // The page shows the stage it is asked for, and every mode's first stage for anything else.
        var (_, page, _) = await GetAsync(host, "?mode=division&stage=7");
        // The space before the closing quotes belongs to the text searched for; without it the
        // value's own quote would run into the end of the raw string.
        Assert.Contains("""<table class="stage-scores" data-mode="division" data-stage="7" """, page, StringComparison.Ordinal);
        Assert.Contains($"""<a class="name" href="/players/{ada.PlayerId}">Ada</a>""", page, StringComparison.Ordinal);
        Assert.Contains("""<a href="/?mode=division&amp;stage=7#stages-division" data-stage="7" aria-current="page">7</a>""", page, StringComparison.Ordinal);
        // In turn: a stage past the last, a mode in the wrong case, a repeated parameter and a
        // missing mode. The page answers each with 200 and stage 1, where the API would give an
        // error.
        foreach (var query in new[] { "?mode=division&stage=33", "?mode=Division&stage=7", "?mode=division&stage=7&stage=7", "?stage=7" })
        {
            var (shown, other, _) = await GetAsync(host, query);
            Assert.Equal(200, shown);
            Assert.Contains("""<table class="stage-scores" data-mode="division" data-stage="1" """, other, StringComparison.Ordinal);
            Assert.DoesNotContain("""data-stage="7" aria-current""", other, StringComparison.Ordinal);
        }
    }

    [StoreFact]
    public async Task A_players_place_is_counted_up_to_ten_thousand_above_it_and_left_out_past_that_also_after_the_player_climbs()
    {
        await using var host = await StartAsync();
        // 10,002 players on one board, each with exactly its number of rows above it: falling values, then four
        // equal values at the limit, ordered by when they were reached.
        const int Rows = PlayerBest.RankCountLimit + 2;
        // Makes 16 upper-case hex digits, for example 10 gives 000000000000000A. The SQL below
        // builds the same text in each dialect; if the two differed, the lookups would find no
        // player.
        static string Id(int i) => i.ToString("X16", System.Globalization.CultureInfo.InvariantCulture);
        // With a limit of 10,000 this is 9,998, so players 9,998 to 10,001 share the value 5000.
        // The last falling value is 20000 - 9997 = 10003, still above them.
        var tie = PlayerBest.RankCountLimit - 2;
        // Rows go in as bulk SQL, bypassing the write queue. The two branches must produce the
        // same players, scores and order, since the expectations after them are shared.
        if (host.Database is PostgresTestDatabase postgres)
        {
            await using var connection = new Npgsql.NpgsqlConnection(postgres.ConnectionString);
            await connection.OpenAsync();
            // In the statistics rows the value after the score is i itself, which puts equal
            // scores in the order of i.
            await using var seed = new Npgsql.NpgsqlCommand($"""
                INSERT INTO device_accounts SELECT 'acc' || i, '\x00'::bytea, 'PC', NULL, now() FROM generate_series(0, {Rows - 1}) AS i;
                INSERT INTO players SELECT lpad(upper(to_hex(i)), 16, '0'), 'acc' || i, NULL, NULL, NULL, now() FROM generate_series(0, {Rows - 1}) AS i;
                INSERT INTO statistics SELECT '{KnownStatistics.HighScoreTimeAttack}', lpad(upper(to_hex(i)), 16, '0'),
                    CASE WHEN i < {tie} THEN 20000 - i ELSE 5000 END, i, now() FROM generate_series(0, {Rows - 1}) AS i;
                """, connection);
            await seed.ExecuteNonQueryAsync();
        }
        else
        {
            // Without pooling, disposing the connection really closes the database file instead of
            // keeping it open for reuse.
            await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={host.DatabasePath};Pooling=False");
            await connection.OpenAsync();
            await using var seed = connection.CreateCommand();
            // Counts from 0 to Rows - 1, the same range as generate_series. A WITH clause belongs
            // to a single statement, so it is repeated in front of each insert.
            var numbers = $"WITH RECURSIVE n(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM n WHERE i < {Rows - 1})";
            seed.CommandText = $"""
                {numbers} INSERT INTO device_accounts SELECT 'acc' || i, x'00', 'PC', NULL, 0 FROM n;
                {numbers} INSERT INTO players SELECT printf('%016X', i), 'acc' || i, NULL, NULL, NULL, 0 FROM n;
                {numbers} INSERT INTO statistics SELECT '{KnownStatistics.HighScoreTimeAttack}', printf('%016X', i),
                    CASE WHEN i < {tie} THEN 20000 - i ELSE 5000 END, i, 0 FROM n;
                """;
            await seed.ExecuteNonQueryAsync();
        }
        // The cast needs the registered store to implement IPlayerBestsStore as well, and throws
        // if it does not.
        var store = (IPlayerBestsStore)host.Backend.Services.GetRequiredService<IBackendStore>();
        // A null result means the place was left out. A player who is missing, or who has no best
        // or several, throws instead, so neither can pass for a place past the limit.
        async Task<long?> PlaceAsync(int i) =>
            (await store.ReadPlayerBestsAsync(Id(i), [KnownStatistics.HighScoreTimeAttack], CancellationToken.None))!.Bests.Single().Position;

        // Player i has exactly i rows above it. With the limit at 10,000, player 9,999 still gets
        // a place and player 10,000 gets none. The last player is asked both first and last, so
        // the answer must not depend on what was read in between.
        foreach (var (player, place) in new (int, long?)[] { (Rows - 1, null), (0, 0), (1, 1), (tie - 1, tie - 1), (tie, tie), (tie + 1, tie + 1), (Rows - 2, null), (Rows - 1, null) })
        {
            // Uses True with a message, so that a failure names the player in the loop.
            Assert.True(place == await PlaceAsync(player), $"player {player}: expected {place?.ToString() ?? "none"}");
        }

        // The last player climbs to the top while the limit's row read a moment ago is still the one in use.
        await host.Backend.Services.GetRequiredService<PlayerWriteQueue>().SubmitAsync(
            new PlayerWrite(Id(Rows - 1), null, [new StatisticValue(KnownStatistics.HighScoreTimeAttack, 30000)]), CancellationToken.None);
        // 30000 beats the highest seeded value of 20000, so the climber has nobody above it and
        // the former first player moves to 1.
        Assert.Equal(0, await PlaceAsync(Rows - 1));
        Assert.Equal(1, await PlaceAsync(0));
        // This player had 10,000 rows above it and now has 10,001, so it stays without a place.
        Assert.Null(await PlaceAsync(Rows - 2));
    }

    [StoreFact]
    public async Task A_stage_board_follows_each_players_best_right_after_a_better_a_worse_and_an_equal_run()
    {
        await using var host = await StartAsync();
        var ada = await host.SignUpAsync("Ada", "GB");
        var min = await host.SignUpAsync("김민준", "KR");
        var runs = host.Backend.Services.GetRequiredService<IBackendStore>();
        var at = new DateTimeOffset(2026, 12, 20, 9, 30, 0, TimeSpan.Zero);
        var minute = 0;
        // Records one run and returns the stage 3 board as it reads afterwards, whichever stage
        // the run was on. The minute goes up with each call, so the sixth call, for example, is
        // stamped 09:35; the expected times depend on the order of the calls.
        async Task<List<string>> RecordAsync(TestPlayer who, int score, int stage = 3, bool timeAttack = false)
        {
            await runs.RecordVerifiedRunAsync(new VerifiedRun(who.PlayerId, "mix", timeAttack, stage, score, stage + 2, "1.0.0", at.AddMinutes(minute++)), [7], CancellationToken.None);
            // Lets the kept answer expire; otherwise the read would return the board from before
            // this run.
            host.Clock.Advance(TimeSpan.FromSeconds(1));
            var (_, body, _) = await GetAsync(host, "api/stages/mix/3");
            return [.. JsonDocument.Parse(body).RootElement.GetProperty("Entries").EnumerateArray()
                .Select(e => $"{e.GetProperty("DisplayName").GetString()} {e.GetProperty("Score").GetInt32()} {e.GetProperty("VerifiedAt").GetDateTimeOffset():HH:mm}")];
        }

        Assert.Equal(["Ada 400 09:30"], await RecordAsync(ada, 400));
        Assert.Equal(["Ada 400 09:30", "김민준 350 09:31"], await RecordAsync(min, 350));
        // A worse run, one on another stage and a time attack leave the board as it was.
        Assert.Equal(["Ada 400 09:30", "김민준 350 09:31"], await RecordAsync(ada, 100));
        Assert.Equal(["Ada 400 09:30", "김민준 350 09:31"], await RecordAsync(min, 999, stage: 4));
        Assert.Equal(["Ada 400 09:30", "김민준 350 09:31"], await RecordAsync(min, 5000, stage: 1, timeAttack: true));
        // A better run takes the player's place at once; an equal one later keeps the run proven first.
        Assert.Equal(["김민준 500 09:35", "Ada 400 09:30"], await RecordAsync(min, 500));
        Assert.Equal(["김민준 500 09:35", "Ada 400 09:30"], await RecordAsync(min, 500));
        // Ada reaches the same 500 at 09:37, after 09:35, and so ranks second. The repeat at 09:36
        // had left Min's time as it was.
        Assert.Equal(["김민준 500 09:35", "Ada 500 09:37"], await RecordAsync(ada, 500));
        Assert.Equal(["김민준 500 09:35", "Ada 500 09:37"], await RecordAsync(ada, 20));
    }

    [StoreTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_boards_are_the_games_every_score_with_proven_ones_marked_or_only_the_proven_ones(bool onlyVerified)
    {
        await using var host = await StartAsync(o => o.OnlyVerifiedScores = onlyVerified);
        var ada = await host.SignUpAsync("Ada", "GB");
        var min = await host.SignUpAsync("Min", "KR");
        var anon = await host.SignUpAsync("Anon");
        await ada.PostAsync(1200);
        await min.PostAsync(900);
        await anon.PostAsync(300);
        // Proven as a replay posted with the score proves them: Ada's best, and a run of Min's below his best.
        var writes = host.Backend.Services.GetRequiredService<PlayerWriteQueue>();
        // The proven value is stored under a statistic of its own beside the posted score. Ada's
        // 1200 equals her best and marks it; Min's 700 is below his 900, which stays unmarked.
        foreach (var (who, value) in new[] { (ada, 1200), (min, 700) })
        {
            var outcome = await writes.SubmitAsync(new PlayerWrite(who.PlayerId, null, [new StatisticValue(KnownStatistics.VerifiedOf("HighScore_ta"), value)]), CancellationToken.None);
            // A refused write is reported in the outcome, so it is checked here and not left to
            // show up later as a puzzling board.
            Assert.Null(outcome.Failure);
        }

        var (_, body, _) = await GetAsync(host, "api/leaderboards/HighScore_ta");
        // A row without the Verified property counts as not proven, so the API may leave it out.
        var entries = JsonDocument.Parse(body).RootElement.GetProperty("Entries").EnumerateArray()
            .Select(e => (e.GetProperty("DisplayName").GetString(), e.GetProperty("Score").GetInt32(), e.TryGetProperty("Verified", out var v) && v.GetBoolean()));
        (string?, int, bool)[] expected = onlyVerified
            ? [("Ada", 1200, true), ("Min", 700, true)]
            : [("Ada", 1200, true), ("Min", 900, false), ("Anon", 300, false)];
        Assert.Equal(expected, entries);
        var (_, player, _) = await GetAsync(host, "api/players/" + min.PlayerId);
        var best = Assert.Single(JsonDocument.Parse(player).RootElement.GetProperty("Bests").EnumerateArray());
        // Min is behind Ada's 1200 either way, with 700 or with 900, so the position is 1 in both
        // cases.
        Assert.Equal(onlyVerified ? (700, 1, true) : (900, 1, false),
            (best.GetProperty("Score").GetInt32(), best.GetProperty("Position").GetInt32(), best.TryGetProperty("Verified", out var marked) && marked.GetBoolean()));
        // The answer keeps the public statistic name even when the values come from the proven
        // scores.
        Assert.Equal("HighScore_ta", best.GetProperty("Statistic").GetString());

        // The page: the legend's mark, and one in each proven row.
        var (_, page, _) = await GetAsync(host, "");
        // Splitting gives one piece more than there are marks. With every score shown that is the
        // legend and Ada, 2 marks; with proven scores alone it is the legend, Ada and Min, 3.
        Assert.Equal(1 + expected.Count(e => e.Item3), page.Split("<img class=\"verified\"").Length - 1);
        Assert.Equal(!onlyVerified, page.Contains(">Anon</a>", StringComparison.Ordinal));
    }

    /// <summary>
    /// Well-formed names that are not known give 404, and values of the wrong form or range give
    /// 400. Names are matched by exact case, a player id is 16 upper-case hex digits, and a
    /// parameter may appear once. 2147483648 is one more than an int holds, and one count is a
    /// character outside ASCII.
    /// </summary>
    public static TheoryData<string, int, string> RefusedRequests => new()
    {
        { "api/leaderboards/highscore_ta", 404, "UnknownStatistic" },
        { "api/leaderboards/HighScore_stage1", 404, "UnknownStatistic" },
        { "api/leaderboards/HighScore_ta?start=-1", 400, "InvalidParams" },
        { "api/leaderboards/HighScore_ta?start=abc", 400, "InvalidParams" },
        { "api/leaderboards/HighScore_ta?start=1.5", 400, "InvalidParams" },
        { "api/leaderboards/HighScore_ta?start=+1", 400, "InvalidParams" },
        { "api/leaderboards/HighScore_ta?start=", 400, "InvalidParams" },
        { "api/leaderboards/HighScore_ta?start=1&start=2", 400, "InvalidParams" },
        { "api/leaderboards/HighScore_ta?start=2147483648", 400, "InvalidParams" },
        { "api/leaderboards/HighScore_ta?count=0", 400, "InvalidParams" },
        { "api/leaderboards/HighScore_ta?count=101", 400, "InvalidParams" },
        { "api/leaderboards/HighScore_ta?count=%EF%BC%95", 400, "InvalidParams" },
        { "api/players/0123456789abcdef", 400, "InvalidParams" },
        { "api/players/0123456789ABCDE", 400, "InvalidParams" },
        { "api/players/0123456789ABCDEF0", 400, "InvalidParams" },
        { "api/players/0123456789ABCDEF%0A", 400, "InvalidParams" },
        { "api/players/%3Cscript%3E", 400, "InvalidParams" },
        { "api/players/0123456789ABCDEF", 404, "PlayerNotFound" },
        { "api/stages/Addition/1", 404, "UnknownMode" },
        { "api/stages/stage/1", 404, "UnknownMode" },
        { "api/stages/addition/0", 400, "InvalidParams" },
        { "api/stages/addition/33", 400, "InvalidParams" },
        { "api/stages/addition/01x", 400, "InvalidParams" },
        { "api/stages/addition/+1", 400, "InvalidParams" },
        { "api/stages/addition/1?count=0", 400, "InvalidParams" },
        { "api/stages/addition/1?count=101", 400, "InvalidParams" },
        { "api/stages/addition/1?count=1&count=2", 400, "InvalidParams" },
    };

    [StoreTheory]
    [MemberData(nameof(RefusedRequests))]
    public async Task The_read_api_refuses_what_it_cannot_answer_with_a_json_error(string path, int status, string error)
    {
        await using var host = await StartAsync();
        var (answered, body, response) = await GetAsync(host, path);
        Assert.Equal(status, answered);
        Assert.StartsWith("application/json", response.Content.Headers.ContentType?.MediaType, StringComparison.Ordinal);
        Assert.Equal(error, JsonDocument.Parse(body).RootElement.GetProperty("error").GetString());
        // No raw angle bracket may come back, which matters for the row whose path holds an
        // encoded script tag.
        Assert.DoesNotContain("<", body, StringComparison.Ordinal);
    }

    [StoreFact]
    public async Task An_unknown_player_page_is_a_404_page()
    {
        await using var host = await StartAsync();
        // The page answers an unknown id and a malformed one alike, while the API tells them apart
        // as 404 and 400.
        foreach (var path in new[] { "players/0123456789ABCDEF", "players/not-an-id" })
        {
            var (status, html, response) = await GetAsync(host, path);
            Assert.Equal(404, status);
            Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
            Assert.Contains("<h1>No such player</h1>", html, StringComparison.Ordinal);
        }
    }

    [StoreTheory]
    [InlineData("api/leaderboards/HighScore_ta?count=5")]
    [InlineData("")]
    [InlineData("?mode=addition&stage=1")]
    public async Task An_answer_carries_an_etag_that_gives_304_until_the_board_changes_and_a_second_has_passed(string path)
    {
        await using var host = await StartAsync();
        var player = await host.SignUpAsync("Ada");
        await player.PostAsync(100);

        var (_, before, first) = await GetAsync(host, path);
        var tag = first.Headers.ETag;
        Assert.NotNull(tag);
        // The browser may keep the answer for as long as the server does, one second.
        Assert.Equal(TimeSpan.FromSeconds(1), first.Headers.CacheControl?.MaxAge);

        // Sending the tag back while nothing has changed yields 304 without a body.
        var (status, empty, _) = await GetAsync(host, path, tag);
        Assert.Equal(304, status);
        Assert.Equal("", empty);

        // Inside the second the answer is the one already made, new score or not.
        await player.PostAsync(250);
        var (cachedStatus, cached, _) = await GetAsync(host, path, tag);
        Assert.Equal(304, cachedStatus);
        // Asked without a tag, the server sends the full body, which shows that the answer is
        // still the one made before the 250 was posted.
        Assert.Equal(before, (await GetAsync(host, path)).Body);
        Assert.Equal("", cached);

        // Exactly one second is enough to expire the answer. The old tag then no longer matches,
        // so a full 200 with a new tag follows, for the page with a chosen stage too, since it
        // also shows the score board.
        host.Clock.Advance(TimeSpan.FromSeconds(1));
        var (changedStatus, after, changed) = await GetAsync(host, path, tag);
        Assert.Equal(200, changedStatus);
        Assert.NotEqual(tag, changed.Headers.ETag);
        Assert.Contains("250", after, StringComparison.Ordinal);
    }

    [StoreFact]
    public async Task The_pages_and_the_read_api_have_a_rate_limit_per_address_of_their_own()
    {
        await using var host = await StartAsync(o => o.WebRateLimit = Bucket(3));
        // Signing up draws nothing from the web bucket: all three of its requests are still there
        // for the loop below.
        var player = await host.SignUpAsync("Ada");

        var statuses = new List<int>();
        // Two pages and two API paths draw on one bucket of 3, so the fourth request is refused
        // although its own path was not asked before.
        foreach (var path in new[] { "", "api/leaderboards/HighScore_ta", "players/" + player.PlayerId, "api/players/" + player.PlayerId })
        {
            statuses.Add((await GetAsync(host, path)).Status);
        }
        Assert.Equal([200, 200, 200, 429], statuses);
        using var refused = await host.Http.GetAsync("api/leaderboards/HighScore_ta");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // A missing header makes this comparison false, so the check covers its presence as well.
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);

        // The game's own calls keep their buckets.
        Assert.True((await player.Client.GetLeaderboardAsync(new() { StatisticName = "HighScore_ta" })).Succeeded);
    }

    [StoreFact]
    public async Task A_stored_name_with_markup_is_shown_as_text_and_never_as_markup()
    {
        await using var host = await StartAsync();
        var player = await host.SignUpAsync("Plain", "US");
        await player.PostAsync(700);
        // The name rules refuse markup; a name stored by other means (an older server, a hand edit) must still be harmless.
        const string hostile = "<script>alert(1)</script>\"'&<img src=x onerror=alert(2)>";
        // The queue takes the name as given, without the name rules of the client's path; the null
        // failure below shows that it was stored.
        var writes = host.Backend.Services.GetRequiredService<PlayerWriteQueue>();
        var outcome = await writes.SubmitAsync(new PlayerWrite(player.PlayerId, hostile, []), CancellationToken.None);
        Assert.Null(outcome.Failure);

        foreach (var path in new[] { "", "players/" + player.PlayerId, "api/leaderboards/HighScore_ta", "api/players/" + player.PlayerId })
        {
            var (status, body, _) = await GetAsync(host, path);
            Assert.Equal(200, status);
            // The API answers are searched as raw text too, so the markup has to be escaped in the
            // JSON as well as in the HTML.
            Assert.DoesNotContain("<script>alert", body, StringComparison.Ordinal);
            Assert.DoesNotContain("<img src=x", body, StringComparison.Ordinal);
        }
        var (_, page, _) = await GetAsync(host, "");
        // Covers angle brackets, both kinds of quote and the ampersand. The closing tag at the end
        // shows that the whole name stands as the link's text.
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;&quot;&#x27;&amp;&lt;img src=x onerror=alert(2)&gt;</a>", page, StringComparison.Ordinal);
        var (_, json, _) = await GetAsync(host, "api/players/" + player.PlayerId);
        // Once parsed, the name equals the stored one, so it is escaped on output and not cut or
        // altered.
        Assert.Equal(hostile, JsonDocument.Parse(json).RootElement.GetProperty("DisplayName").GetString());
    }

    [StoreFact]
    public async Task Every_answer_forbids_framing_sniffing_and_scripts_from_elsewhere()
    {
        await using var host = await StartAsync();
        // Takes in a page, a player who does not exist, the API and static files, so the headers
        // must also be on a 404 and on files.
        foreach (var path in new[] { "", "players/0123456789ABCDEF", "api/leaderboards/HighScore_ta", "static/site.css", "static/art/logo.png" })
        {
            var (status, _, response) = await GetAsync(host, path);
            Assert.True(status is 200 or 404, path);
            // GetValues throws when the header is absent, so a missing policy fails here.
            var csp = string.Join(",", response.Headers.GetValues("Content-Security-Policy"));
            Assert.Contains("default-src 'none'", csp, StringComparison.Ordinal);
            // The semicolon is part of the check: no further source may follow 'self' in the
            // directive.
            Assert.Contains("script-src 'self';", csp, StringComparison.Ordinal);
            Assert.Contains("frame-ancestors 'none'", csp, StringComparison.Ordinal);
            Assert.DoesNotContain("unsafe", csp, StringComparison.Ordinal);
            // Compares the whole list of values, so a header sent twice fails too.
            Assert.Equal(["DENY"], response.Headers.GetValues("X-Frame-Options"));
            Assert.Equal(["nosniff"], response.Headers.GetValues("X-Content-Type-Options"));
        }
        var (_, _, png) = await GetAsync(host, "static/art/egg.png");
        // With nosniff a browser goes by the declared type, so an image has to be sent with the
        // right one.
        Assert.Equal("image/png", png.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>
    /// Without a header the page is English. Languages the site lacks are passed over, so French
    /// and German lead on to Korean at 0.5. The higher weight wins, with en-GB counting as English,
    /// and a weight of 0 rules Korean out, which leaves English as the fallback.
    /// </summary>
    [StoreTheory]
    [InlineData(null, "en", "Leaderboards", "/static/art/logo.png", "South Korea")]
    [InlineData("ko-KR,ko;q=0.9,en;q=0.8", "ko", "랭킹", "/static/art/logo_ko.png", "한국")]
    [InlineData("fr-FR, de;q=0.9, ko;q=0.5", "ko", "랭킹", "/static/art/logo_ko.png", "한국")]
    [InlineData("ko;q=0.2, en-GB;q=0.6", "en", "Leaderboards", "/static/art/logo.png", "South Korea")]
    [InlineData("ko;q=0, ja", "en", "Leaderboards", "/static/art/logo.png", "South Korea")]
    public async Task The_page_speaks_english_or_korean_as_the_browser_asks(string? acceptLanguage, string lang, string heading, string logo, string country)
    {
        await using var host = await StartAsync();
        var player = await host.SignUpAsync("Jiwoo", "KR");
        var nowhere = await host.SignUpAsync("Nowhere");
        await player.PostAsync(10);
        await nowhere.PostAsync(5);

        using var request = new HttpRequestMessage(HttpMethod.Get, "");
        // Adds the header text as written, without the client parsing it first.
        if (acceptLanguage is not null) request.Headers.TryAddWithoutValidation("Accept-Language", acceptLanguage);
        using var response = await host.Http.SendAsync(request);
        var html = await response.Content.ReadAsStringAsync();

        Assert.Contains($"<html lang=\"{lang}\">", html, StringComparison.Ordinal);
        Assert.Contains($"<h1>{heading}</h1>", html, StringComparison.Ordinal);
        Assert.Contains($"src=\"{logo}\"", html, StringComparison.Ordinal);
        Assert.Contains($"<span class=\"country\">{country}</span>", html, StringComparison.Ordinal);
        // A player without a country has no country line at all.
        Assert.Equal(2, html.Split("class=\"country\"").Length);
        // Tells caches that the page depends on this header; without it one visitor's language
        // could be served to another.
        Assert.Contains("Accept-Language", response.Headers.Vary);
    }

    [StoreFact]
    public async Task The_backend_inside_the_game_serves_no_pages()
    {
        // Starts the host directly and not through StartAsync, so PublicWeb keeps its default.
        await using var host = await BackendHost.StartAsync(store);
        foreach (var path in new[] { "", "api/leaderboards/HighScore_ta", "static/site.css" })
        {
            Assert.Equal(404, (await GetAsync(host, path)).Status);
        }
    }

    /// <summary>
    /// Sends one GET, with If-None-Match when a tag is given. The path is relative to the client's
    /// base address, so an empty one is the front page. The response is returned undisposed because
    /// callers read its headers.
    /// </summary>
    private static async Task<(int Status, string Body, HttpResponseMessage Response)> GetAsync(BackendHost host, string path, EntityTagHeaderValue? ifNoneMatch = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (ifNoneMatch is not null) request.Headers.IfNoneMatch.Add(ifNoneMatch);
        var response = await host.Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(), response);
    }
}
