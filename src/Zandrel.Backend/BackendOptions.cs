using System.Net;
using Microsoft.Extensions.Configuration;
using Npgsql;

namespace Zandrel.Backend;

/// <summary>
/// Settings of the game backend, bound from the "Backend" configuration section
/// (appsettings.json, environment variables such as Backend__TitleId, command line --Backend:TitleId=...).
/// </summary>
public sealed class BackendOptions
{
    public const string SectionName = "Backend";

    /// <summary>The title id every login and device account must name. No default in code: appsettings.json gives it.</summary>
    public string TitleId { get; set; } = "";

    /// <summary>"sqlite" (the default: one file, one machine) or "postgres" (one database for many instances).</summary>
    public BackendStoreKind Store { get; set; } = BackendStoreKind.Sqlite;

    /// <summary>
    /// SQLite database file, for Store = sqlite; a relative path is taken from the current directory. Unset, the file
    /// is <see cref="DefaultDatabasePath"/>, in the user's data folder rather than wherever the server was started.
    /// </summary>
    public string DatabasePath { get; set; } = "";

    /// <summary>PostgreSQL connection string in Npgsql's keywords, for Store = postgres.</summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>
    /// With a shared store: how often each instance reads the leading rows of every board again, so posts made
    /// on other instances show here too. At most a second, well inside the game's two-second wait.
    /// </summary>
    public TimeSpan LeaderboardRefreshInterval { get; set; } = TimeSpan.FromMilliseconds(500);

    /// <summary>
    /// Addresses of the reverse proxies in front of the backend. A request from one of them is taken to come from
    /// the last address its X-Forwarded-For header names, so the per-address rate limits see the players, not the
    /// proxy. Empty: the header is ignored.
    /// </summary>
    public List<string> TrustedProxies { get; } = [];

    /// <summary>Largest request body of the identity and /Client/ endpoints.</summary>
    public int MaxBodyBytes { get; set; } = 16 * 1024;

    /// <summary>Largest request body of POST /Analytics/Events.</summary>
    public int MaxAnalyticsBodyBytes { get; set; } = 128 * 1024;

    public TimeSpan SessionTicketLifetime { get; set; } = TimeSpan.FromHours(24);

    public TimeSpan AuthCodeLifetime { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>How many leading entries of each leaderboard are kept in memory.</summary>
    public int LeaderboardCacheSize { get; set; } = 100;

    /// <summary>Most player writes committed in one transaction by the writer loop.</summary>
    public int MaxWriteBatch { get; set; } = 512;

    /// <summary>Every request, per remote address.</summary>
    public RateLimitSettings AddressRateLimit { get; set; } = new(200, 100);

    /// <summary>/Client/ calls after login, per session ticket.</summary>
    public RateLimitSettings PlayerRateLimit { get; set; } = new(20, 20);

    /// <summary>Identity, login and analytics endpoints, per remote address.</summary>
    public RateLimitSettings IdentityRateLimit { get; set; } = new(20, 5);

    /// <summary>The public pages and their read API (/, /players/..., /api/...), per remote address.</summary>
    public RateLimitSettings WebRateLimit { get; set; } = new(60, 30);

    /// <summary>
    /// Whether the backend serves the public leaderboard pages and their read API. Unset: the server on its own does,
    /// the backend embedded in the game does not (and the game's release build has no pages at all).
    /// </summary>
    public bool? PublicWeb { get; set; }

    /// <summary>
    /// What the boards show: only scores a replay proved (true), or every score, with proven rows marked (false).
    /// Unset: only proven ones on the server on its own, every score on the backend embedded in the game.
    /// </summary>
    public bool? OnlyVerifiedScores { get; set; }
    /// <summary>
    /// The program that checks replays, in a process of its own (see docs/backend.md). Empty: "Zandrel.ReplayCheck"
    /// beside the server's own program. A path ending in ".dll" is run with the dotnet host. The game sets its own
    /// executable (with <see cref="ReplayCheckArguments"/> "--verify-replay") for the backend embedded in it.
    /// </summary>
    public string ReplayCheckCommand { get; set; } = "";
    /// <summary>Arguments put before the checker's own limits.</summary>
    public List<string> ReplayCheckArguments { get; } = [];
    /// <summary>Largest replay file accepted (413 above). A ten-minute run is under 1 KB.</summary>
    public int MaxReplayBytes { get; set; } = 16 * 1024;
    /// <summary>The longest run a check plays, in steps of 1/60 s (longer runs are refused unplayed): 30 minutes.</summary>
    public int ReplayMaxSteps { get; set; } = 60 * 60 * 30;
    /// <summary>No answer may be judged sooner than this after its question appeared (rounded up to whole steps).</summary>
    public TimeSpan ReplayMinAnswerTime { get; set; } = TimeSpan.FromMilliseconds(250);
    /// <summary>Wall time of one check; a check still running then is stopped with its process and the replay refused.</summary>
    public TimeSpan ReplayCheckTimeout { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>Memory of one checker process (its managed heap limit), in megabytes.</summary>
    public int ReplayCheckMemoryMegabytes { get; set; } = 256;
    /// <summary>Checker processes working at once. 0: one embedded, half the processors (at least one) on the server.</summary>
    public int ReplayCheckWorkers { get; set; }
    /// <summary>Replays waiting for a checker; with the queue full a post gets 503 at once.</summary>
    public int ReplayQueueLength { get; set; } = 64;
    /// <summary>/Client/SubmitReplay, per session ticket.</summary>
    public RateLimitSettings ReplayRateLimit { get; set; } = new(10, 1) { ReplenishmentPeriod = TimeSpan.FromSeconds(6) };

    /// <summary>The minimum answer time in steps of the game's simulation.</summary>
    internal int ReplayMinAnswerSteps => (int)Math.Ceiling(ReplayMinAnswerTime.TotalSeconds * 60 - 1e-9);

    /// <summary>Largest body of /Client/SubmitReplay: the replay in base64 and the rest of the request.</summary>
    internal int MaxReplayBodyBytes => ((MaxReplayBytes + 2) / 3 * 4) + 1024;

    /// <summary>Clock for expiry checks. Not read from configuration; tools and tests may set it in code.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// Where a server without a DatabasePath keeps its SQLite file: "Zandrel-server/leaderboard.db" in the per-user
    /// data folder ($XDG_DATA_HOME, else ~/.local/share, on Linux; %LOCALAPPDATA% on Windows), beside the game's own
    /// "Zandrel" folder. Null when the system has no such folder (no home directory).
    /// </summary>
    public static string? DefaultDatabasePath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(root) ? null : Path.Combine(root, "Zandrel-server", "leaderboard.db");
    }

    internal static BackendOptions Load(IConfiguration configuration, Action<BackendOptions>? configure)
    {
        var options = new BackendOptions();
        // Clock is set in code, never from configuration: the binder made at build time for the release build leaves
        // it alone (as the reflection binder does when no section names it), and says so.
#pragma warning disable SYSLIB1100, SYSLIB1101
        configuration.GetSection(SectionName).Bind(options);
#pragma warning restore SYSLIB1100, SYSLIB1101
        configure?.Invoke(options);
        if (options.Store == BackendStoreKind.Sqlite && string.IsNullOrWhiteSpace(options.DatabasePath))
        {
            options.DatabasePath = DefaultDatabasePath() ?? "";
        }
        options.ThrowIfInvalid();
        return options;
    }

    internal void ThrowIfInvalid()
    {
        var problems = Problems().ToList();
        if (problems.Count > 0)
        {
            throw new InvalidOperationException("Backend configuration is not usable: " + string.Join(" ", problems));
        }
    }

    private IEnumerable<string> Problems()
    {
        if (string.IsNullOrWhiteSpace(TitleId)) yield return "Backend:TitleId is not set.";
        foreach (var p in StoreProblems()) yield return p;
        if (MaxBodyBytes < 1024) yield return "Backend:MaxBodyBytes must be at least 1024.";
        if (MaxAnalyticsBodyBytes < 1024) yield return "Backend:MaxAnalyticsBodyBytes must be at least 1024.";
        if (SessionTicketLifetime <= TimeSpan.Zero) yield return "Backend:SessionTicketLifetime must be positive.";
        if (AuthCodeLifetime <= TimeSpan.Zero) yield return "Backend:AuthCodeLifetime must be positive.";
        if (LeaderboardCacheSize < 1) yield return "Backend:LeaderboardCacheSize must be at least 1.";
        if (MaxWriteBatch < 1) yield return "Backend:MaxWriteBatch must be at least 1.";
        if (LeaderboardRefreshInterval <= TimeSpan.Zero || LeaderboardRefreshInterval > TimeSpan.FromSeconds(1))
        {
            yield return "Backend:LeaderboardRefreshInterval must be more than 0 and at most 00:00:01.";
        }
        foreach (var proxy in TrustedProxies)
        {
            if (!IPAddress.TryParse(proxy, out _)) yield return $"Backend:TrustedProxies holds '{proxy}', which is not an IP address.";
        }
        if (Clock is null) yield return "Backend clock is not set.";
        if (MaxReplayBytes is < 256 or > 1024 * 1024) yield return "Backend:MaxReplayBytes must be 256 to 1048576.";
        if (ReplayMaxSteps < 60) yield return "Backend:ReplayMaxSteps must be at least 60.";
        if (ReplayMinAnswerTime < TimeSpan.Zero || ReplayMinAnswerTime > TimeSpan.FromSeconds(5)) yield return "Backend:ReplayMinAnswerTime must be 0 to 00:00:05.";
        if (ReplayCheckTimeout <= TimeSpan.Zero) yield return "Backend:ReplayCheckTimeout must be positive.";
        if (ReplayCheckMemoryMegabytes < 32) yield return "Backend:ReplayCheckMemoryMegabytes must be at least 32.";
        if (ReplayCheckWorkers < 0) yield return "Backend:ReplayCheckWorkers may not be negative.";
        if (ReplayQueueLength < 1) yield return "Backend:ReplayQueueLength must be at least 1.";
        foreach (var p in ReplayRateLimit.Problems("Backend:ReplayRateLimit")) yield return p;
        foreach (var p in AddressRateLimit.Problems("Backend:AddressRateLimit")) yield return p;
        foreach (var p in PlayerRateLimit.Problems("Backend:PlayerRateLimit")) yield return p;
        foreach (var p in IdentityRateLimit.Problems("Backend:IdentityRateLimit")) yield return p;
        foreach (var p in WebRateLimit.Problems("Backend:WebRateLimit")) yield return p;
    }

    private IEnumerable<string> StoreProblems()
    {
        switch (Store)
        {
            case BackendStoreKind.Sqlite:
                if (string.IsNullOrWhiteSpace(DatabasePath))
                {
                    yield return "Backend:DatabasePath is not set, and this system has no per-user data folder to keep the database in (is HOME set?).";
                }
                break;
            case BackendStoreKind.Postgres:
                if (string.IsNullOrWhiteSpace(ConnectionString))
                {
                    yield return "Backend:ConnectionString is not set (Backend:Store is postgres).";
                }
                else if (ConnectionStringProblem(ConnectionString) is { } problem)
                {
                    yield return "Backend:ConnectionString is not a PostgreSQL connection string: " + problem;
                }
                break;
            default:
                yield return $"Backend:Store must be sqlite or postgres, not {Store}.";
                break;
        }
    }

    /// <summary>Why Npgsql cannot read the connection string; the message names keywords, never values.</summary>
    private static string? ConnectionStringProblem(string connectionString)
    {
        try
        {
            _ = new NpgsqlConnectionStringBuilder(connectionString);
            return null;
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            return ex.Message;
        }
    }
}
