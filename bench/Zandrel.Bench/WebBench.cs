using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Microsoft.Data.Sqlite;
using Zandrel.Backend;

namespace Zandrel.Bench;

/// <summary>
/// The public leaderboard pages and their read API on the million-player SQLite file of the backend part, against
/// the bare GET of <see cref="BareEndpoints"/> in the same process: 50 clients on loopback, each on its own
/// connection, in interleaved phases. The leaderboards page and the board API are made at most once a second, so
/// most requests are served from that; the pages of random players each read the database (the rank is a count
/// over the rank index) and their latest proven runs. The file also holds proven runs for the stage boards. Rate
/// limits are lifted through the options. Also the page's size, alone and with what
/// it loads, in Brotli and gzip, and the time to first paint of both pages in headless Chromium (<see cref="WebPaint"/>).
/// </summary>
internal static class WebBench
{
    private const int Players = 1_000_000;
    private const int ProvenRuns = 200_000;
    private static readonly string[] Modes = ["addition", "subtraction", "multiplication", "division", "mix"];
    private const int Clients = 50;
    private const int Rounds = 2;
    private const int MaxRequestsPerPhase = 3_000_000;
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan PhaseLength = TimeSpan.FromSeconds(5);

    public static IEnumerable<Figure> Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task<List<Figure>> RunAsync()
    {
        var folder = Directory.CreateDirectory(Path.Combine(Directory.GetCurrentDirectory(), "bench-results", "cache")).FullName;
        var database = Path.Combine(folder, "web-run.db");
        var figures = new List<Figure>();
        try
        {
            figures.Add(await BackendSqliteBench.SeededDatabase.PrepareAsync(folder, database).ConfigureAwait(false));
            figures.Add(SeedProvenRuns(database));
            var unlimited = new RateLimitSettings(1_000_000, 1_000_000);
            await using var backend = await EmbeddedBackend.StartAsync(database, "ZANDREL-BENCH", o =>
            {
                o.PublicWeb = true;
                o.AddressRateLimit = unlimited;
                o.WebRateLimit = unlimited;
            }).ConfigureAwait(false);
            await using var bare = await BareEndpoints.StartAsync().ConfigureAwait(false);

            var clients = Enumerable.Range(0, Clients).Select(_ => NewClient()).ToList();
            try
            {
                figures.AddRange(await SizesAsync(clients[0], backend.BaseAddress).ConfigureAwait(false));
                var paintDraws = new Random(20261226);
                figures.AddRange(await WebPaint.RunAsync(backend.BaseAddress, _ => PlayerPath(paintDraws.Next(1, Players + 1))).ConfigureAwait(false));
                var playerDraws = new Random(20261225);
                var kinds = new (string Name, Func<HttpClient, Task<double>> Call)[]
                {
                    ("bare GET", c => GetAsync(c, new Uri(bare.BaseAddress, BareEndpoints.TopPath))),
                    ("leaderboards page", c => GetAsync(c, backend.BaseAddress)),
                    ("leaderboards page in Brotli", c => GetAsync(c, backend.BaseAddress, "br")),
                    ("board API (top 20)", c => GetAsync(c, new Uri(backend.BaseAddress, "api/leaderboards/HighScore_ta?count=20"))),
                    ("board API, If-None-Match (304)", c => RevalidateAsync(c, new Uri(backend.BaseAddress, "api/leaderboards/HighScore_ta?count=20"))),
                    ("stage API (best 10)", c => GetAsync(c, new Uri(backend.BaseAddress, "api/stages/division/7"))),
                    ("random player's page", c =>
                    {
                        int n;
                        lock (playerDraws) n = playerDraws.Next(1, Players + 1);
                        return GetAsync(c, new Uri(backend.BaseAddress, PlayerPath(n)));
                    }),
                };
                var phases = kinds.ToDictionary(k => k.Name, _ => new List<double>());
                var seconds = 0.0;
                foreach (var (_, call) in kinds) await PhaseAsync(clients, TimeSpan.FromSeconds(2), call).ConfigureAwait(false);
                for (var round = 0; round < Rounds; round++)
                {
                    foreach (var (name, call) in kinds) phases[name].AddRange(await PhaseAsync(clients, PhaseLength, call).ConfigureAwait(false));
                    seconds += PhaseLength.TotalSeconds;
                }
                var barePerSecond = phases["bare GET"].Count / seconds;
                foreach (var (name, _) in kinds)
                {
                    var latencies = phases[name];
                    var perSecond = latencies.Count / seconds;
                    figures.Add(new Figure($"web: {name} per second, {Clients} clients", perSecond, "per s"));
                    figures.Add(new Figure($"web: {name} p99", Measure.Percentile(latencies, 0.99), "ms"));
                    if (name != "bare GET") figures.Add(new Figure($"web: {name} / bare GET", perSecond / barePerSecond, "x"));
                }
                RawResults.Write("web", phases.Select(p => new
                {
                    Phase = p.Key,
                    Clients,
                    Seconds = seconds,
                    PerSecond = p.Value.Count / seconds,
                    P50Ms = Measure.Percentile(p.Value, 0.5),
                    P99Ms = Measure.Percentile(p.Value, 0.99),
                    MaxMs = p.Value.Count == 0 ? double.NaN : p.Value.Max(),
                }).ToList());
            }
            finally
            {
                clients.ForEach(c => c.Dispose());
            }
        }
        finally
        {
            BackendSqliteBench.SeededDatabase.Delete(database);
        }
        return figures;
    }

    /// <summary>
    /// Runs the server proved, straight into the run's copy of the file before the backend opens it: random players,
    /// modes and stages (one in ten a time attack), about 1,100 on each stage of each mode.
    /// </summary>
    private static Figure SeedProvenRuns(string database)
    {
        var watch = Stopwatch.StartNew();
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
        connection.Open();
        using var tx = connection.BeginTransaction();
        using var insert = connection.CreateCommand();
        insert.Transaction = tx;
        insert.CommandText = """
            INSERT INTO verified_runs (player_id, mode, time_attack, stage, score, final_stage, game_version, verified_at, replay)
            VALUES ($player, $mode, $timeAttack, $stage, $score, $finalStage, '1.0.0', $at, $replay)
            """;
        var parameters = new[] { "$player", "$mode", "$timeAttack", "$stage", "$score", "$finalStage", "$at", "$replay" }
            .Select(name => insert.Parameters.Add(new SqliteParameter { ParameterName = name })).ToArray();
        var random = new Random(20261227);
        var at = DateTimeOffset.UtcNow.AddDays(-30).ToUnixTimeMilliseconds();
        var replay = new byte[2048];
        for (var i = 0; i < ProvenRuns; i++)
        {
            var timeAttack = random.Next(10) == 0;
            var stage = timeAttack ? 1 : random.Next(1, 33);
            parameters[0].Value = random.Next(1, Players + 1).ToString("X16", CultureInfo.InvariantCulture);
            parameters[1].Value = Modes[random.Next(Modes.Length)];
            parameters[2].Value = timeAttack ? 1 : 0;
            parameters[3].Value = stage;
            parameters[4].Value = random.Next(0, 2_000);
            parameters[5].Value = stage + random.Next(0, 4);
            parameters[6].Value = at + (i * 10_000L);
            parameters[7].Value = replay;
            insert.ExecuteNonQuery();
        }
        // Each player's best of each stage, as the store keeps them when it records a run.
        using var bests = connection.CreateCommand();
        bests.Transaction = tx;
        bests.CommandText = """
            INSERT INTO stage_bests (mode, stage, player_id, score, run_id)
            SELECT mode, stage, player_id, score, run_id FROM (
                SELECT mode, stage, player_id, score, run_id,
                       ROW_NUMBER() OVER (PARTITION BY mode, stage, player_id ORDER BY score DESC, run_id) AS nth
                FROM verified_runs WHERE time_attack = 0
            ) WHERE nth = 1
            """;
        bests.ExecuteNonQuery();
        tx.Commit();
        return new Figure($"seed {ProvenRuns:N0} proven runs (2 KiB replays)", watch.Elapsed.TotalSeconds, "s");
    }

    /// <summary>The page of the seeded player numbered <paramref name="player"/> (its id is the number in hex).</summary>
    private static string PlayerPath(int player) => "players/" + player.ToString("X16", CultureInfo.InvariantCulture);

    private static HttpClient NewClient()
    {
        var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        client.DefaultRequestHeaders.AcceptLanguage.Add(new StringWithQualityHeaderValue("en-US"));
        return client;
    }

    /// <summary>The pages' own bytes, and everything a first visit loads with the leaderboards page (in English).</summary>
    private static async Task<IEnumerable<Figure>> SizesAsync(HttpClient client, Uri server)
    {
        var page = await client.GetByteArrayAsync(server).ConfigureAwait(false);
        var player = await client.GetByteArrayAsync(new Uri(server, PlayerPath(1))).ConfigureAwait(false);
        var brotli = await CompressedLengthAsync(client, server, "br").ConfigureAwait(false);
        var gzip = await CompressedLengthAsync(client, server, "gzip").ConfigureAwait(false);
        long total = page.Length;
        foreach (var asset in new[] { "static/site.css", "static/live.js", "static/art/logo.png", "static/art/background.png", "static/art/egg.png", "static/fonts/DejaVuSans-Bold.ttf" })
        {
            total += (await client.GetByteArrayAsync(new Uri(server, asset)).ConfigureAwait(false)).Length;
        }
        return
        [
            new Figure("web: leaderboards page HTML (5 modes: top 20 and a stage's best 10)", page.Length / 1024.0, "KiB"),
            new Figure("web: leaderboards page HTML, Brotli", brotli / 1024.0, "KiB"),
            new Figure("web: leaderboards page HTML, gzip", gzip / 1024.0, "KiB"),
            new Figure("web: a player's page HTML", player.Length / 1024.0, "KiB"),
            new Figure("web: first visit with style, script, art and Latin font", total / 1024.0, "KiB"),
        ];
    }

    /// <summary>The bytes of the leaderboards page as they go over the wire to a client that accepts <paramref name="coding"/>.</summary>
    private static async Task<long> CompressedLengthAsync(HttpClient client, Uri server, string coding)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, server);
        request.Headers.AcceptEncoding.Add(new StringWithQualityHeaderValue(coding));
        using var response = await client.SendAsync(request).ConfigureAwait(false);
        if (!response.Content.Headers.ContentEncoding.Contains(coding)) throw new InvalidOperationException($"The page did not come in {coding}.");
        return (await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false)).LongLength;
    }

    /// <summary>One GET; with <paramref name="coding"/>, as a browser asks (the body is read as it comes, not decoded).</summary>
    private static async Task<double> GetAsync(HttpClient client, Uri address, string? coding = null)
    {
        var started = Stopwatch.GetTimestamp();
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        if (coding is not null) request.Headers.AcceptEncoding.Add(new StringWithQualityHeaderValue(coding));
        using var response = await client.SendAsync(request).ConfigureAwait(false);
        _ = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        if (response.StatusCode != HttpStatusCode.OK) throw new InvalidOperationException($"{address} answered {(int)response.StatusCode}.");
        return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private static readonly Dictionary<string, EntityTagHeaderValue> Tags = [];

    /// <summary>A poll as the page's script makes it: with the tag of the last answer, mostly answered 304.</summary>
    private static async Task<double> RevalidateAsync(HttpClient client, Uri address)
    {
        var started = Stopwatch.GetTimestamp();
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        EntityTagHeaderValue? tag;
        lock (Tags) Tags.TryGetValue(address.ToString(), out tag);
        if (tag is not null) request.Headers.IfNoneMatch.Add(tag);
        using var response = await client.SendAsync(request).ConfigureAwait(false);
        _ = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        if (response.StatusCode is not (HttpStatusCode.OK or HttpStatusCode.NotModified)) throw new InvalidOperationException($"{address} answered {(int)response.StatusCode}.");
        if (response.Headers.ETag is { } fresh)
        {
            lock (Tags) Tags[address.ToString()] = fresh;
        }
        return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>All clients at once, back to back, for one phase; latencies of calls ending inside the measured window.</summary>
    private static async Task<List<double>> PhaseAsync(List<HttpClient> clients, TimeSpan length, Func<HttpClient, Task<double>> call)
    {
        var started = Stopwatch.GetTimestamp();
        var warmUntil = started + (long)(WarmUp.TotalSeconds * Stopwatch.Frequency);
        var endAt = warmUntil + (long)(length.TotalSeconds * Stopwatch.Frequency);
        var budget = MaxRequestsPerPhase;
        var perClient = await Task.WhenAll(clients.Select(client => Task.Run(async () =>
        {
            var mine = new List<double>();
            while (Stopwatch.GetTimestamp() < endAt && Interlocked.Decrement(ref budget) > 0)
            {
                var latency = await call(client).ConfigureAwait(false);
                var now = Stopwatch.GetTimestamp();
                if (now > warmUntil && now <= endAt) mine.Add(latency);
            }
            return mine;
        }))).ConfigureAwait(false);
        return perClient.SelectMany(l => l).ToList();
    }
}
