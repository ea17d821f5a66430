/*
 * Measures the backend on a PostgreSQL database that is created, seeded and dropped within one
 * run. RunAsync gets a maintenance connection, lets a first backend instance make the schema,
 * fills the tables by SQL, then measures one instance, four instances and finally the bare
 * queries, all on the same rows. Signed-in clients repeat a step for a fixed time in PhaseAsync,
 * which turns their latencies into a rate and a p99. The order matters: seeding needs the schema,
 * and sign-in needs the seeded accounts, whose ids and credentials are built the same way in SQL
 * and in C#.
 */
using System.Diagnostics;
using Npgsql;
using Zandrel.Backend;
using Zandrel.Contracts.Wire;
using Zandrel.Desktop.Services.Backend;

namespace Zandrel.Bench;

/// <summary>
/// The backend on PostgreSQL with a million players: score posts per second and the top-20 read, with one backend
/// instance and with four sharing the database, 50 game clients on loopback spread over the instances. Every post
/// is a new high score (the most work a post can make). Rate limits are lifted. The database comes from
/// ZANDREL_BENCH_PG (a connection string to a maintenance database) or is a throw-away cluster started with
/// bench/pg-cluster.sh for the run.
/// </summary>
internal static class BackendPgBench
{
    private const string TitleId = "ZANDREL-BENCH";
    /// <summary>
    /// The queries in MeasureQueriesAsync spell this name out in their SQL, so a change here must
    /// be made there too.
    /// </summary>
    private const string Statistic = "HighScore_ta";
    private const int Players = 1_000_000;
    private const int Clients = 50;
    /// <summary>
    /// Shared by all clients of a phase and counted in steps, so a post followed by a read uses one
    /// unit.
    /// </summary>
    private const int MaxRequestsPerPhase = 2_000_000;
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan PhaseLength = TimeSpan.FromSeconds(6);

    /// <summary>
    /// Blocks until the whole run is over, so the caller gets a finished list and the database is
    /// already dropped by then.
    /// </summary>
    public static IEnumerable<Figure> Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task<List<Figure>> RunAsync()
    {
        var figures = new List<Figure>();
        var clusterFolder = "";
        var maintenance = Environment.GetEnvironmentVariable("ZANDREL_BENCH_PG");
        // The folder name stays empty when the environment supplies a server. The cleanup relies
        // on that to stop only a cluster started here.
        if (string.IsNullOrEmpty(maintenance))
        {
            clusterFolder = Directory.CreateTempSubdirectory("zandrel-bench-pg-").FullName;
            maintenance = Cluster("start", clusterFolder, "-c shared_buffers=1GB -c max_connections=500 -c max_wal_size=4GB");
        }
        // The name goes into the SQL unquoted, so it must stay a plain lower-case identifier.
        // Twelve hex digits of a fresh GUID keep runs on a shared server apart.
        var database = "zandrel_bench_" + Guid.NewGuid().ToString("N")[..12];
        try
        {
            await ExecuteAsync(maintenance, $"CREATE DATABASE {database}").ConfigureAwait(false);
            var connectionString = new NpgsqlConnectionStringBuilder(maintenance) { Database = database }.ConnectionString;
            // The first start makes the schema; then the million players go in by SQL.
            var schemaMaker = await StartInstanceAsync(connectionString).ConfigureAwait(false);
            // The schema stays in the database after the instance stops, so no backend is running
            // while the seeding drops an index and loads the rows.
            await schemaMaker.DisposeAsync().ConfigureAwait(false);
            var seeding = Stopwatch.StartNew();
            await SeedAsync(connectionString).ConfigureAwait(false);
            figures.Add(new Figure($"seed {Players:N0} players (accounts, players, scores, indexes)", seeding.Elapsed.TotalSeconds, "s"));
            figures.Add(new Figure($"database size at {Players:N0} players", await ScalarAsync(connectionString, "SELECT pg_database_size(current_database())").ConfigureAwait(false) / 1e6, "MB"));
            // pg_total_relation_size counts the table together with its indexes, so this is a
            // share of the database size above and not an addition to it.
            figures.Add(new Figure("  of it the scores with their two indexes", await ScalarAsync(connectionString, "SELECT pg_total_relation_size('statistics')").ConfigureAwait(false) / 1e6, "MB"));

            foreach (var instanceCount in new[] { 1, 4 })
            {
                // The second pass works on the database as the first one left it, with the posted
                // scores still in place.
                figures.AddRange(await MeasureInstancesAsync(connectionString, instanceCount).ConfigureAwait(false));
            }
            figures.AddRange(await MeasureQueriesAsync(connectionString).ConfigureAwait(false));
        }
        finally
        {
            // Pooled connections outlive the backends and data sources that used them. They are
            // closed first, and FORCE then ends any session still attached, because PostgreSQL
            // refuses to drop a database in use.
            NpgsqlConnection.ClearAllPools();
            await ExecuteAsync(maintenance, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)").ConfigureAwait(false);
            // The cluster must still be running for the DROP above, so it is stopped last.
            if (clusterFolder.Length > 0) Cluster("stop", clusterFolder, "");
        }
        return figures;
    }

    private static async Task<List<Figure>> MeasureInstancesAsync(string connectionString, int instanceCount)
    {
        var instances = new List<EmbeddedBackend>();
        var https = new List<HttpClient>();
        try
        {
            for (var i = 0; i < instanceCount; i++)
            {
                // The instance is added before its address is read back by index on the next line.
                // Starting inside the try means that a failure halfway still disposes those
                // already running.
                instances.Add(await StartInstanceAsync(connectionString).ConfigureAwait(false));
                https.Add(new HttpClient { BaseAddress = instances[i].BaseAddress });
            }
            // Client i talks to instance i mod n: a load balancer that spreads the players evenly.
            var clients = new List<BenchClient>();
            for (var i = 0; i < Clients; i++)
            {
                // Seeded players are numbered from 1, hence the added one. The stride gives each
                // client its own player: client 0 gets 1, client 1 gets 19,998 and client 49 gets
                // 979,854. With four instances, the first two serve 13 clients and the others 12.
                clients.Add(await BenchClient.SignInAsync(https[i % instanceCount], seededPlayer: 1 + (i * 19_997 % Players)).ConfigureAwait(false));
            }
            var label = instanceCount == 1 ? "1 instance" : $"{instanceCount} instances";
            var posts = await PhaseAsync(clients, c => c.PostAsync()).ConfigureAwait(false);
            var reads = await PhaseAsync(clients, c => c.ReadTopAsync()).ConfigureAwait(false);
            // The post completes before the read starts, and their sum is one latency sample, so
            // the p99 is that of the pair.
            var mixed = await PhaseAsync(clients, async c => await c.PostAsync().ConfigureAwait(false) + await c.ReadTopAsync().ConfigureAwait(false)).ConfigureAwait(false);
            return
            [
                new($"{label}: score posts per second, {Clients} clients", posts.PerSecond, "per s"),
                new($"{label}: post p99", posts.P99, "ms"),
                new($"{label}: top-20 reads per second", reads.PerSecond, "per s"),
                new($"{label}: top-20 p99", reads.P99, "ms", "< 100 ms", reads.P99 < 100),
                new($"{label}: post + top-20 (the game's pair) p99", mixed.P99, "ms", "< 2000 ms", mixed.P99 < 2000),
            ];
        }
        finally
        {
            // The clients go first, so their connections are closed before the servers stop.
            https.ForEach(h => h.Dispose());
            foreach (var instance in instances) await instance.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>The database side alone: the top 20 without the cache, a deep page, and one player's rank by count.</summary>
    private static async Task<List<Figure>> MeasureQueriesAsync(string connectionString)
    {
        await using var dataSource = NpgsqlDataSource.Create(connectionString);
        // The inner query cuts to 20 rows before the join, so names are looked up for those rows
        // only. With 200 runs the result is a p99; the 10-run queries below give a median.
        var top = await TimeQueryAsync(dataSource, 200, """
            SELECT s.player_id, s.value, p.display_name, p.country
            FROM (SELECT player_id, value, achieved_seq FROM statistics WHERE stat_name = 'HighScore_ta'
                  ORDER BY value DESC, achieved_seq LIMIT 20) AS s
            JOIN players AS p ON p.player_id = s.player_id
            """).ConfigureAwait(false);
        var deep = await TimeQueryAsync(dataSource, 10, """
            SELECT player_id FROM statistics WHERE stat_name = 'HighScore_ta' ORDER BY value DESC, achieved_seq LIMIT 20 OFFSET 500000
            """).ConfigureAwait(false);
        // The rank is the number of rows ahead: higher scores, plus equal scores reached earlier.
        // This follows the board's own order of value descending, then achieved_seq. For the row
        // at offset 500,000 the two counts add up to 500,000 when no tied rows share a sequence
        // number.
        var rank = await TimeQueryAsync(dataSource, 10, """
            WITH me AS (SELECT value, achieved_seq FROM statistics WHERE stat_name = 'HighScore_ta'
                        ORDER BY value DESC, achieved_seq LIMIT 1 OFFSET 500000)
            SELECT (SELECT count(*) FROM statistics, me WHERE stat_name = 'HighScore_ta' AND statistics.value > me.value)
                 + (SELECT count(*) FROM statistics, me WHERE stat_name = 'HighScore_ta' AND statistics.value = me.value
                        AND statistics.achieved_seq < me.achieved_seq)
            """).ConfigureAwait(false);
        return
        [
            new("database: top 20 with names, uncached, p99", top, "ms"),
            new("database: page at position 500,000, median", deep, "ms"),
            new("database: rank of the player at 500,000 (finding it and counting), median", rank, "ms"),
        ];
    }

    private static async Task<double> TimeQueryAsync(NpgsqlDataSource dataSource, int runs, string sql)
    {
        // The first two executions are run but not recorded, so 10 runs mean 12 executions on one
        // connection.
        var times = new List<double>();
        await using var connection = await dataSource.OpenConnectionAsync().ConfigureAwait(false);
        for (var i = 0; i < runs + 2; i++)
        {
            await using var command = new NpgsqlCommand(sql, connection);
            // The time covers executing, reading every row and closing the reader, so sending the
            // rows is part of the cost.
            var started = Stopwatch.GetTimestamp();
            await using (var reader = await command.ExecuteReaderAsync().ConfigureAwait(false))
            {
                while (await reader.ReadAsync().ConfigureAwait(false))
                {
                }
            }
            if (i >= 2) times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        // A p99 of a handful of samples would be little more than the slowest one, so short series
        // report the median.
        return runs >= 100 ? Measure.Percentile(times, 0.99) : Measure.Median(times);
    }

    /// <summary>All clients at once, each repeating <paramref name="step"/> (which returns its calls' latencies summed).</summary>
    private static async Task<(double PerSecond, double P99)> PhaseAsync(List<BenchClient> clients, Func<BenchClient, Task<double>> step)
    {
        // Each task fills only its own slot and list, so no lock is needed. The lists are read
        // after all tasks have finished.
        var latencies = new List<double>[clients.Count];
        var warmUntil = Stopwatch.GetTimestamp() + (long)(WarmUp.TotalSeconds * Stopwatch.Frequency);
        var endAt = warmUntil + (long)(PhaseLength.TotalSeconds * Stopwatch.Frequency);
        var budget = MaxRequestsPerPhase;
        await Task.WhenAll(clients.Select((client, i) => Task.Run(async () =>
        {
            var mine = latencies[i] = [];
            // Time and budget are checked before a step, never during it, so a step begun just
            // before the end still completes. The budget is shared across threads, hence the
            // interlocked decrement.
            while (Stopwatch.GetTimestamp() < endAt && Interlocked.Decrement(ref budget) > 0)
            {
                var latency = await step(client).ConfigureAwait(false);
                // What counts is when the step ended: one that began during the warm-up and
                // finished after it is recorded.
                if (Stopwatch.GetTimestamp() > warmUntil) mine.Add(latency);
            }
        }))).ConfigureAwait(false);
        var all = latencies.SelectMany(l => l).ToList();
        // The rate is recorded steps over the measured length without the warm-up: 60,000 samples
        // in 6 seconds give 10,000 per second.
        return (all.Count / PhaseLength.TotalSeconds, Measure.Percentile(all, 0.99));
    }

    private static Task<EmbeddedBackend> StartInstanceAsync(string connectionString)
    {
        var unlimited = new RateLimitSettings(1_000_000, 1_000_000);
        // StartAsync takes a database file as its first argument, though the options below select
        // the PostgreSQL store.
        var unusedFile = Path.Combine(Path.GetTempPath(), "zandrel-bench-unused.db");
        return EmbeddedBackend.StartAsync(unusedFile, TitleId, o =>
        {
            o.Store = BackendStoreKind.Postgres;
            o.ConnectionString = connectionString;
            o.AddressRateLimit = unlimited;
            o.PlayerRateLimit = unlimited;
            o.IdentityRateLimit = unlimited;
        });
    }

    /// <summary>
    /// A million device accounts, players and scores made by the database itself. Account i has the credential
    /// "bench-i", so a bench client can sign in as it. The rank index is built once after the rows are in.
    /// </summary>
    private static async Task SeedAsync(string connectionString)
    {
        // Player 255 gets the id 00000000000000FF. SQL arrays start at 1, so player 5 takes the
        // first country and player 4 the empty one. Scores lie between 0 and 1,000,000, below the
        // first value a bench client posts. The rank index is written out again here, so a change
        // to it in the backend's schema must be repeated in this text.
        await ExecuteAsync(connectionString, $$"""
            DROP INDEX statistics_by_rank;
            INSERT INTO device_accounts (account_id, credential_hash, device_name, country, created_at)
            SELECT md5('bench-' || i), sha256(convert_to('bench-' || i, 'UTF8')), 'bench', (ARRAY['SE', 'DE', 'JP', 'BR', ''])[1 + i % 5], now()
            FROM generate_series(1, {{Players}}) AS i;
            INSERT INTO players (player_id, account_id, display_name, country, created_at)
            SELECT upper(lpad(to_hex(i), 16, '0')), md5('bench-' || i), 'Player ' || i, (ARRAY['SE', 'DE', 'JP', 'BR', ''])[1 + i % 5], now()
            FROM generate_series(1, {{Players}}) AS i;
            INSERT INTO statistics (stat_name, player_id, value, achieved_seq, updated_at)
            SELECT '{{Statistic}}', upper(lpad(to_hex(i), 16, '0')), (random() * 1000000)::integer, nextval('statistic_sequence'), now()
            FROM generate_series(1, {{Players}}) AS i;
            CREATE INDEX statistics_by_rank ON statistics (stat_name, value DESC, achieved_seq, player_id);
            """).ConfigureAwait(false);
        // Fresh statistics and visibility map, so index-only scans work as they do on a settled database.
        await ExecuteAsync(connectionString, "VACUUM (ANALYZE) device_accounts, players, statistics").ConfigureAwait(false);
    }

    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        // Without pooling the session ends with the method and cannot hold up a later DROP
        // DATABASE. The ten-minute timeout is for the seeding, which may outlast the 30-second
        // default. VACUUM and CREATE DATABASE each need a call of their own, because PostgreSQL
        // rejects them inside a transaction block.
        await using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false, CommandTimeout = 600 }.ConnectionString);
        await connection.OpenAsync().ConfigureAwait(false);
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    private static async Task<long> ScalarAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false }.ConnectionString);
        await connection.OpenAsync().ConfigureAwait(false);
        await using var command = new NpgsqlCommand(sql, connection);
        return Convert.ToInt64(await command.ExecuteScalarAsync().ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Runs bench/pg-cluster.sh; "start" answers the cluster's connection string.</summary>
    private static string Cluster(string verb, string folder, string settings)
    {
        var script = FindScript();
        // Only standard output is captured, since the connection string is read from it. Error
        // output still reaches the console.
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(script);
        start.ArgumentList.Add(verb);
        start.ArgumentList.Add(folder);
        // Splitting on spaces makes "-c shared_buffers=1GB" two arguments, so no single setting
        // may contain a space. Empty settings add nothing.
        foreach (var word in settings.Split(' ', StringSplitOptions.RemoveEmptyEntries)) start.ArgumentList.Add(word);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("bash could not be started.");
        // Output is read to its end before the wait, so a full pipe cannot block the script. The
        // read returns once the output is closed.
        var output = process.StandardOutput.ReadToEnd().Trim();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)) || process.ExitCode != 0)
        {
            throw new InvalidOperationException($"bench/pg-cluster.sh {verb} failed (exit {process.ExitCode}); set ZANDREL_BENCH_PG to use a running PostgreSQL.");
        }
        return output;
    }

    private static string FindScript()
    {
        // The current folder and its parents are tried before those of the program, so a run from
        // inside the repository uses that tree's script. Each walk ends at the root, where Parent
        // is null.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            {
                var script = Path.Combine(folder.FullName, "bench", "pg-cluster.sh");
                if (File.Exists(script)) return script;
            }
        }
        throw new FileNotFoundException("bench/pg-cluster.sh was not found above the current folder; set ZANDREL_BENCH_PG instead.");
    }

    /// <summary>One game client signed in as one of the seeded players; each post raises its best score.</summary>
    private sealed class BenchClient(GameBackendHttpClient client, int firstValue)
    {
        /// <summary>
        /// Not interlocked, because a client's steps run one after another within a phase and the
        /// phases follow each other.
        /// </summary>
        private int next = firstValue;

        public static async Task<BenchClient> SignInAsync(HttpClient http, int seededPlayer)
        {
            var client = new GameBackendHttpClient(http, TitleId);
            // Must equal md5('bench-' || i) from the seeding. PostgreSQL writes that hash in lower
            // case and ToHexString in upper case, hence the conversion.
            var account = Convert.ToHexString(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes($"bench-{seededPlayer}"))).ToLowerInvariant();
            var code = Ok(await client.GetServerAuthCodeAsync(account, $"bench-{seededPlayer}").ConfigureAwait(false));
            Ok(await client.LoginWithServerAuthCodeAsync(code.ServerAuthCode, createAccount: false).ConfigureAwait(false));
            // Starts above the highest seeded score: player 19,998 begins at 1,000,998 and player
            // 1 at 1,000,001.
            return new BenchClient(client, 1_000_000 + seededPlayer % 1000);
        }

        public async Task<double> PostAsync()
        {
            var started = Stopwatch.GetTimestamp();
            // A failed post throws and so ends the benchmark, which keeps quick error replies out
            // of the latencies.
            Ok(await client.UpdatePlayerStatisticsAsync(new UpdatePlayerStatisticsRequest
            {
                Statistics = [new StatisticUpdate { StatisticName = Statistic, Value = next++ }],
            }).ConfigureAwait(false));
            return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }

        public async Task<double> ReadTopAsync()
        {
            var started = Stopwatch.GetTimestamp();
            var board = Ok(await client.GetLeaderboardAsync(new GetLeaderboardRequest
            {
                StatisticName = Statistic,
                MaxResultsCount = 20,
                ProfileConstraints = new PlayerProfileViewConstraints { ShowDisplayName = true, ShowLocations = true },
            }).ConfigureAwait(false));
            // The seeded board has far more than 20 rows, so a shorter answer means the read went
            // wrong and its time would be meaningless.
            if (board.Leaderboard.Count != 20) throw new InvalidOperationException("The top 20 came back with " + board.Leaderboard.Count + " rows.");
            return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }

        /// <summary>
        /// Turns a failed result into an exception carrying the backend's error report, so callers
        /// can use the value directly.
        /// </summary>
        private static T Ok<T>(BackendResult<T> result)
            where T : class =>
            result.Succeeded ? result.Value : throw new InvalidOperationException(result.Error.GenerateErrorReport());
    }
}
