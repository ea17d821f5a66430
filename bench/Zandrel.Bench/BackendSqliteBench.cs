using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Zandrel.Backend;
using Zandrel.Contracts.Wire;
using Zandrel.Desktop.Services.Backend;

namespace Zandrel.Bench;

/// <summary>
/// The embedded backend on its SQLite file with a million players, against <see cref="BareEndpoints"/> in the same
/// process: 50 clients on loopback post scores (each answered only once it is stored) and read the top 20, in
/// interleaved phases of bare POST, game POST, bare GET and game GET. The game's calls go through the game's own
/// client, signed in as 50 of the seeded players. Every post is a new high score. Rate limits are lifted through
/// the options. The seeded database is kept under bench-results/cache/ for as long as its schema matches the
/// backend's, and each run works on a copy of it.
/// </summary>
internal static class BackendSqliteBench
{
    private const string TitleId = "ZANDREL-BENCH";
    private const string Statistic = "HighScore_ta";
    private const int Players = 1_000_000;
    private const int Clients = 50;
    private const int Rounds = 2;
    private const int MaxRequestsPerPhase = 3_000_000;
    private const int FirstPostedValue = 2_000_000;
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan PhaseLength = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan WarmingLength = TimeSpan.FromSeconds(2);

    /// <summary>Each client's interval in the paced phases: 50 clients × 100 reads a second.</summary>
    private static readonly TimeSpan PacedInterval = TimeSpan.FromMilliseconds(10);

    public static IEnumerable<Figure> Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task<List<Figure>> RunAsync()
    {
        var folder = Directory.CreateDirectory(Path.Combine(Directory.GetCurrentDirectory(), "bench-results", "cache")).FullName;
        var figures = new List<Figure>();
        var database = Path.Combine(folder, "backend-sqlite-run.db");
        try
        {
            figures.Add(await SeededDatabase.PrepareAsync(folder, database).ConfigureAwait(false));
            var game = new List<BenchClient>();
            var phases = new Dictionary<string, Samples>();
            var posted = new int[Clients];
            await using (var backend = await StartBackendAsync(database).ConfigureAwait(false))
            await using (var bare = await BareEndpoints.StartAsync().ConfigureAwait(false))
            {
                try
                {
                    for (var i = 0; i < Clients; i++) game.Add(await BenchClient.SignInAsync(backend.BaseAddress, SeededPlayer(i)).ConfigureAwait(false));
                    using var bareClients = new ClientList<BareEndpoints.Client>(game.Select(c => new BareEndpoints.Client(bare.BaseAddress, c.Ticket, Statistic)));
                    await RunPhasesAsync(phases, game, bareClients.Items, posted).ConfigureAwait(false);
                    figures.AddRange(Report(phases));
                    figures.Add(TopCheck("top 20 served after the run = the 20 highest posted", await game[0].TopAsync().ConfigureAwait(false), game, posted));
                }
                finally
                {
                    game.ForEach(c => c.Dispose());
                }
            }
            // The backend is stopped: the file alone must hold the same top.
            figures.Add(TopCheck("top 20 in the database file after stopping", SeededDatabase.ReadTop(database, Statistic, 20), game, posted));
            RawResults.Write("backend-sqlite", phases.Select(p => p.Value.Summary(p.Key)).ToList());
        }
        finally
        {
            SeededDatabase.Delete(database);
        }
        return figures;
    }

    /// <summary>
    /// The rounds of bare POST, game POST, bare GET and game GET, each client as fast as it is answered; then both
    /// reads at a paced rate, where the latency is the calls' own and not the queue of 50 callers.
    /// </summary>
    private static async Task RunPhasesAsync(Dictionary<string, Samples> phases, List<BenchClient> game, List<BareEndpoints.Client> bare, int[] posted)
    {
        var next = new int[Clients];
        // Values rise per client and differ across clients: the top 20 at the end is known exactly.
        int Next(int i) => FirstPostedValue + (Clients * next[i]++) + i;
        var kinds = new (string Name, Func<int, Task<double>> Call)[]
        {
            ("bare POST", i => bare[i].PostAsync(Next(i))),
            ("game POST", async i =>
            {
                var value = Next(i);
                var latency = await game[i].PostAsync(value).ConfigureAwait(false);
                posted[i] = value;
                return latency;
            }),
            ("bare GET", i => bare[i].ReadTopAsync()),
            ("game GET", i => game[i].ReadTopAsync()),
        };
        // A round that is not counted first, so every path is compiled at its final tier before the measured rounds.
        var warming = new Dictionary<string, Samples>();
        foreach (var (name, call) in kinds) await PhaseAsync(warming, name, WarmingLength, null, call).ConfigureAwait(false);
        for (var round = 0; round < Rounds; round++)
        {
            foreach (var (name, call) in kinds) await PhaseAsync(phases, name, PhaseLength, null, call).ConfigureAwait(false);
        }
        await PhaseAsync(phases, "bare GET paced", PhaseLength, PacedInterval, i => bare[i].ReadTopAsync()).ConfigureAwait(false);
        await PhaseAsync(phases, "game GET paced", PhaseLength, PacedInterval, i => game[i].ReadTopAsync()).ConfigureAwait(false);
    }

    internal static Task<EmbeddedBackend> StartBackendAsync(string database)
    {
        var unlimited = new RateLimitSettings(1_000_000, 1_000_000);
        return EmbeddedBackend.StartAsync(database, TitleId, o =>
        {
            o.AddressRateLimit = unlimited;
            o.PlayerRateLimit = unlimited;
            o.IdentityRateLimit = unlimited;
        });
    }

    private static int SeededPlayer(int client) => 1 + (client * 19_997 % Players);

    private static IEnumerable<Figure> Report(Dictionary<string, Samples> phases)
    {
        var barePost = phases["bare POST"];
        var gamePost = phases["game POST"];
        var bareGet = phases["bare GET"];
        var gameGet = phases["game GET"];
        var postRatio = gamePost.PerSecond / barePost.PerSecond;
        var getRatio = gameGet.PerSecond / bareGet.PerSecond;
        var gameGetP99 = gameGet.Percentile(0.99);
        var paced = $"paced {Clients * (int)(TimeSpan.FromSeconds(1) / PacedInterval):N0}/s";
        var gamePacedP99 = phases["game GET paced"].Percentile(0.99);
        return
        [
            new($"bare POST (parse, 204) per second, {Clients} clients", barePost.PerSecond, "per s"),
            new("game score posts per second (answered once stored)", gamePost.PerSecond, "per s"),
            new("score posts: game / bare", postRatio, "x", ">= 0.25", postRatio >= 0.25),
            new("bare POST p50", barePost.Percentile(0.5), "ms"),
            new("bare POST p99", barePost.Percentile(0.99), "ms"),
            new("game score post p50", gamePost.Percentile(0.5), "ms"),
            new("game score post p99", gamePost.Percentile(0.99), "ms"),
            new("bare GET (fixed 20 rows) per second", bareGet.PerSecond, "per s"),
            new($"game top-20 reads per second ({Players:N0} players)", gameGet.PerSecond, "per s"),
            new("top-20 reads: game / bare", getRatio, "x", ">= 0.8", getRatio >= 0.8),
            new("bare GET p50", bareGet.Percentile(0.5), "ms"),
            new("bare GET p99", bareGet.Percentile(0.99), "ms"),
            new("game top-20 p50", gameGet.Percentile(0.5), "ms"),
            new("game top-20 p99", gameGetP99, "ms", "<= 2 ms", gameGetP99 <= 2),
            new($"bare GET p50, {paced}", phases["bare GET paced"].Percentile(0.5), "ms"),
            new($"bare GET p99, {paced}", phases["bare GET paced"].Percentile(0.99), "ms"),
            new($"game top-20 p50, {paced}", phases["game GET paced"].Percentile(0.5), "ms"),
            new($"game top-20 p99, {paced}", gamePacedP99, "ms", "<= 2 ms", gamePacedP99 <= 2),
        ];
    }

    /// <summary>1 when the rows are the 20 clients with the highest confirmed posts, in that order.</summary>
    private static Figure TopCheck(string name, IReadOnlyList<(string PlayerId, int Value)> top, List<BenchClient> clients, int[] posted)
    {
        var expected = clients.Select((c, i) => (c.PlayerId, Value: posted[i])).OrderByDescending(e => e.Value).Take(20).ToList();
        var right = top.Count == 20 && top.SequenceEqual(expected);
        return new Figure(name, right ? 1 : 0, "ok", "all 20 right", right);
    }

    /// <summary>
    /// All clients at once for one phase, each repeating its call, back to back or one call every
    /// <paramref name="pace"/> (the clients spread over the interval). Latencies of calls that end inside the
    /// measured window count; the garbage collector's share of the window is kept with them.
    /// </summary>
    private static async Task PhaseAsync(Dictionary<string, Samples> phases, string name, TimeSpan length, TimeSpan? pace, Func<int, Task<double>> call)
    {
        var latencies = new List<double>[Clients];
        var started = Stopwatch.GetTimestamp();
        var warmUntil = started + (long)(WarmUp.TotalSeconds * Stopwatch.Frequency);
        var endAt = warmUntil + (long)(length.TotalSeconds * Stopwatch.Frequency);
        var budget = MaxRequestsPerPhase;
        var collections = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        var allocated = GC.GetTotalAllocatedBytes();
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(i => Task.Run(async () =>
        {
            var mine = latencies[i] = [];
            var due = pace is { } interval ? started + (interval.Ticks * i / Clients * Stopwatch.Frequency / TimeSpan.TicksPerSecond) : 0;
            while (Stopwatch.GetTimestamp() < endAt && Interlocked.Decrement(ref budget) > 0)
            {
                if (pace is { } every)
                {
                    var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due);
                    if (wait > TimeSpan.Zero) await Task.Delay(wait).ConfigureAwait(false);
                    due = Math.Max(due + (every.Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond), Stopwatch.GetTimestamp());
                }
                var latency = await call(i).ConfigureAwait(false);
                var now = Stopwatch.GetTimestamp();
                if (now > warmUntil && now <= endAt) mine.Add(latency);
            }
        }))).ConfigureAwait(false);
        var gc = new GcShare(GC.CollectionCount(0) - collections, (GC.GetTotalPauseDuration() - paused).TotalMilliseconds,
            (GC.GetTotalAllocatedBytes() - allocated) / 1e6, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        if (!phases.TryGetValue(name, out var samples)) phases[name] = samples = new Samples();
        samples.Add(latencies.SelectMany(l => l), length.TotalSeconds, gc);
    }

    /// <summary>Collections during a phase, the time they stopped every thread, and what the phase allocated.</summary>
    private sealed record GcShare(int Collections, double PausedMs, double AllocatedMb, double PhaseMs);

    /// <summary>Latencies of one kind of call over every round, and the measured seconds they came from.</summary>
    private sealed class Samples
    {
        private readonly List<double> latencies = [];
        private readonly List<int> perRound = [];
        private readonly List<GcShare> gc = [];
        private double seconds;

        public double PerSecond => latencies.Count / seconds;

        public void Add(IEnumerable<double> round, double roundSeconds, GcShare collections)
        {
            var before = latencies.Count;
            latencies.AddRange(round);
            perRound.Add(latencies.Count - before);
            gc.Add(collections);
            seconds += roundSeconds;
        }

        public double Percentile(double p) => Measure.Percentile(latencies, p);

        public object Summary(string name) => new
        {
            Phase = name,
            Clients,
            SecondsPerRound = PhaseLength.TotalSeconds,
            CallsPerRound = perRound,
            PerSecond,
            P50Ms = Percentile(0.5),
            P90Ms = Percentile(0.9),
            P99Ms = Percentile(0.99),
            P999Ms = Percentile(0.999),
            MaxMs = latencies.Count == 0 ? double.NaN : latencies.Max(),
            GarbageCollections = gc,
        };
    }

    /// <summary>Clients disposed together.</summary>
    private sealed class ClientList<T>(IEnumerable<T> clients) : IDisposable
        where T : IDisposable
    {
        public List<T> Items { get; } = clients.ToList();

        public void Dispose() => Items.ForEach(c => c.Dispose());
    }

    /// <summary>One game client signed in as a seeded player, on its own connection.</summary>
    private sealed class BenchClient(HttpClient http, GameBackendHttpClient client, string ticket) : IDisposable
    {
        public string Ticket => ticket;

        public string PlayerId => client.PlayerId!;

        public static async Task<BenchClient> SignInAsync(Uri baseAddress, int seededPlayer)
        {
            var http = new HttpClient { BaseAddress = baseAddress };
            var client = new GameBackendHttpClient(http, TitleId);
            var code = Ok(await client.GetServerAuthCodeAsync(SeededDatabase.AccountId(seededPlayer), SeededDatabase.Credential(seededPlayer)).ConfigureAwait(false));
            var login = Ok(await client.LoginWithServerAuthCodeAsync(code.ServerAuthCode, createAccount: false).ConfigureAwait(false));
            return new BenchClient(http, client, login.SessionTicket);
        }

        public async Task<double> PostAsync(int value)
        {
            var started = Stopwatch.GetTimestamp();
            Ok(await client.UpdatePlayerStatisticsAsync(new UpdatePlayerStatisticsRequest
            {
                Statistics = [new StatisticUpdate { StatisticName = Statistic, Value = value }],
            }).ConfigureAwait(false));
            return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }

        public async Task<double> ReadTopAsync()
        {
            var started = Stopwatch.GetTimestamp();
            var board = await BoardAsync().ConfigureAwait(false);
            if (board.Leaderboard.Count != 20) throw new InvalidOperationException("The top 20 came back with " + board.Leaderboard.Count + " rows.");
            return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }

        public async Task<List<(string PlayerId, int Value)>> TopAsync() =>
            (await BoardAsync().ConfigureAwait(false)).Leaderboard.Select(e => (e.PlayerId, e.StatValue)).ToList();

        /// <summary>The top 20 as the game asks for it: with names and locations.</summary>
        private async Task<GetLeaderboardResult> BoardAsync() => Ok(await client.GetLeaderboardAsync(new GetLeaderboardRequest
        {
            StatisticName = Statistic,
            MaxResultsCount = 20,
            ProfileConstraints = new PlayerProfileViewConstraints { ShowDisplayName = true, ShowLocations = true },
        }).ConfigureAwait(false));

        public void Dispose() => http.Dispose();

        private static T Ok<T>(BackendResult<T> result)
            where T : class =>
            result.Succeeded ? result.Value : throw new InvalidOperationException(result.Error.GenerateErrorReport());
    }

    /// <summary>
    /// The million seeded players, written straight into a file whose schema the backend itself made: one
    /// transaction of prepared inserts in key order, the rank index built after the rows. The result is kept in the
    /// cache folder under the schema's fingerprint, so a changed schema seeds again. Player n has the device
    /// credential "bench-n", so a bench client can sign in as it.
    /// </summary>
    internal static class SeededDatabase
    {
        private static readonly string[] Countries = ["SE", "DE", "JP", "BR", ""];

        public static string AccountId(int player) => player.ToString("x32", CultureInfo.InvariantCulture);

        public static string Credential(int player) => "bench-" + player.ToString(CultureInfo.InvariantCulture);

        /// <summary>Puts a fresh copy of the seeded database at <paramref name="runCopy"/>, seeding it first if needed.</summary>
        public static async Task<Figure> PrepareAsync(string folder, string runCopy)
        {
            var probe = Path.Combine(folder, "backend-sqlite-schema.db");
            Delete(probe);
            Delete(runCopy);
            await (await StartBackendAsync(probe).ConfigureAwait(false)).DisposeAsync().ConfigureAwait(false);
            var cached = Path.Combine(folder, $"backend-sqlite-{Players}-{Fingerprint(probe)}.db");
            var watch = Stopwatch.StartNew();
            if (File.Exists(cached))
            {
                Delete(probe);
                File.Copy(cached, runCopy);
                return new Figure($"copy the cached {Players:N0}-player database", watch.Elapsed.TotalSeconds, "s");
            }
            foreach (var stale in Directory.GetFiles(folder, $"backend-sqlite-{Players}-*.db")) Delete(stale);
            Seed(probe);
            var seconds = watch.Elapsed.TotalSeconds;
            File.Move(probe, cached);
            File.Copy(cached, runCopy);
            return new Figure($"seed {Players:N0} players (accounts, players, scores, rank index)", seconds, "s");
        }

        /// <summary>The leading rows of a board, in the backend's rank order, read from the file.</summary>
        public static List<(string PlayerId, int Value)> ReadTop(string path, string statistic, int count)
        {
            using var connection = Open(path, SqliteOpenMode.ReadOnly);
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT player_id, value FROM statistics WHERE stat_name = $stat ORDER BY value DESC, achieved_seq LIMIT $count";
            command.Parameters.AddWithValue("$stat", statistic);
            command.Parameters.AddWithValue("$count", count);
            using var reader = command.ExecuteReader();
            var rows = new List<(string, int)>();
            while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt32(1)));
            return rows;
        }

        public static void Delete(string path)
        {
            foreach (var file in new[] { path, path + "-wal", path + "-shm" }) File.Delete(file);
        }

        /// <summary>The schema version and every table and index definition, hashed.</summary>
        private static string Fingerprint(string path)
        {
            using var connection = Open(path, SqliteOpenMode.ReadOnly);
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT type || ' ' || name || ' ' || coalesce(sql, '') FROM sqlite_master ORDER BY type, name";
            var text = new StringBuilder();
            using (var reader = command.ExecuteReader())
            {
                while (reader.Read()) text.AppendLine(reader.GetString(0));
            }
            command.CommandText = "PRAGMA user_version";
            text.Append(CultureInfo.InvariantCulture, $"version {command.ExecuteScalar()}");
            return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..12].ToLowerInvariant();
        }

        private static void Seed(string path)
        {
            using var connection = Open(path, SqliteOpenMode.ReadWrite);
            // A file being built, not yet in use: no journal, no syncs. Write-ahead logging comes back at the end.
            Execute(connection, null, "PRAGMA journal_mode = OFF; PRAGMA synchronous = OFF; PRAGMA cache_size = -262144;");
            using var find = connection.CreateCommand();
            find.CommandText = "SELECT sql FROM sqlite_master WHERE type = 'index' AND name = 'statistics_by_rank'";
            var rankIndex = find.ExecuteScalar() as string ?? throw new InvalidOperationException("The backend's schema has no statistics_by_rank index.");

            using (var tx = connection.BeginTransaction())
            {
                Execute(connection, tx, "DROP INDEX statistics_by_rank");
                var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                using var account = Insert(connection, tx, "device_accounts (account_id, credential_hash, country, device_name, created_at)", "'bench'", "$now");
                using var player = Insert(connection, tx, "players (player_id, account_id, display_name, country, created_at)", "$now");
                using var score = Insert(connection, tx, "statistics (player_id, value, achieved_seq, stat_name, updated_at)", $"'{Statistic}'", "$now");
                foreach (var command in new[] { account, player, score }) command.Parameters.AddWithValue("$now", now);
                var random = new Random(20260301);
                for (var n = 1; n <= Players; n++)
                {
                    var accountId = AccountId(n);
                    var playerId = n.ToString("X16", CultureInfo.InvariantCulture);
                    var country = Countries[n % Countries.Length];
                    Run(account, accountId, SHA256.HashData(Encoding.UTF8.GetBytes(Credential(n))), country);
                    Run(player, playerId, accountId, "Player " + n.ToString(CultureInfo.InvariantCulture), country);
                    Run(score, playerId, random.Next(0, 1_000_000), (long)n);
                }
                using var counters = connection.CreateCommand();
                counters.Transaction = tx;
                counters.CommandText = "UPDATE counters SET value = $last WHERE name = 'statistic_sequence'";
                counters.Parameters.AddWithValue("$last", (long)Players);
                if (counters.ExecuteNonQuery() != 1) throw new InvalidOperationException("The backend's schema has no statistic_sequence counter.");
                Execute(connection, tx, rankIndex);
                tx.Commit();
            }
            Execute(connection, null, "PRAGMA journal_mode = WAL;");
        }

        /// <summary>A prepared INSERT whose first parameters are $p0, $p1, ..., followed by the fixed values given.</summary>
        private static SqliteCommand Insert(SqliteConnection connection, SqliteTransaction tx, string target, params string[] fixedValues)
        {
            var columns = target[(target.IndexOf('(', StringComparison.Ordinal) + 1)..target.IndexOf(')', StringComparison.Ordinal)].Split(',').Length;
            var free = Enumerable.Range(0, columns - fixedValues.Length).Select(i => "$p" + i.ToString(CultureInfo.InvariantCulture)).ToList();
            var command = connection.CreateCommand();
            command.Transaction = tx;
            command.CommandText = $"INSERT INTO {target} VALUES ({string.Join(", ", free.Concat(fixedValues))})";
            foreach (var name in free) command.Parameters.Add(new SqliteParameter(name, null));
            command.Prepare();
            return command;
        }

        private static void Run(SqliteCommand command, params object[] values)
        {
            for (var i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i];
            command.ExecuteNonQuery();
        }

        private static void Execute(SqliteConnection connection, SqliteTransaction? tx, string sql)
        {
            using var command = connection.CreateCommand();
            command.Transaction = tx;
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        private static SqliteConnection Open(string path, SqliteOpenMode mode)
        {
            var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());
            connection.Open();
            return connection;
        }
    }
}
