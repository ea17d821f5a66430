/*
 * Feeds `BackendServer.Build` settings that it must refuse and checks the
 * `InvalidOperationException` it throws. The refusal happens in `Build` itself, so no test here
 * starts a server. The message has to name the setting, or the database address when the
 * connection fails, and must not reveal the password. The SQLite-style path used by the first test
 * lies in a folder unique to the test instance, which `Dispose` removes if anything created it.
 */
using System.Net;
using System.Net.Sockets;

namespace Zandrel.Backend.Tests;

/// <summary>Settings that cannot work stop the server before it opens anything, and say which setting is wrong.</summary>
public sealed class ConfigurationRulesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own folder name. The
    /// path is only composed here and nothing creates the folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zandrel-backend-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The check is needed because a refused start leaves no folder, and `Directory.Delete`
        // throws on a missing one.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("--Backend:TitleId=", "TitleId")]
    [InlineData("--Backend:MaxBodyBytes=10", "MaxBodyBytes")]
    [InlineData("--Backend:PlayerRateLimit:TokenLimit=0", "PlayerRateLimit")]
    [InlineData("--Backend:WebRateLimit:TokensPerPeriod=0", "WebRateLimit")]
    [InlineData("--Backend:Store=mysql", "Store")]
    [InlineData("--Backend:Store=7", "Store")]
    [InlineData("--Backend:Store=postgres", "ConnectionString")]
    [InlineData("--Backend:LeaderboardRefreshInterval=00:00:05", "LeaderboardRefreshInterval")]
    [InlineData("--Backend:LeaderboardRefreshInterval=00:00:00", "LeaderboardRefreshInterval")]
    [InlineData("--Backend:TrustedProxies:0=proxy.example", "TrustedProxies")]
    [InlineData("--Backend:MaxReplayBytes=10", "MaxReplayBytes")]
    [InlineData("--Backend:ReplayMaxSteps=0", "ReplayMaxSteps")]
    [InlineData("--Backend:ReplayMinAnswerTime=00:01:00", "ReplayMinAnswerTime")]
    [InlineData("--Backend:ReplayCheckTimeout=00:00:00", "ReplayCheckTimeout")]
    [InlineData("--Backend:ReplayCheckMemoryMegabytes=1", "ReplayCheckMemoryMegabytes")]
    [InlineData("--Backend:ReplayQueueLength=0", "ReplayQueueLength")]
    [InlineData("--Backend:ReplayRateLimit:TokenLimit=0", "ReplayRateLimit")]
    public void A_setting_that_cannot_work_stops_the_server_from_starting(string setting, string named)
    {
        // Apart from the setting under test, the arguments give a free port and a usable database
        // path, so the refusal can be traced to that one setting.
        var failure = Assert.Throws<InvalidOperationException>(() =>
            BackendServer.Build(["--urls", "http://127.0.0.1:0", $"--Backend:DatabasePath={Path.Combine(folder, "x.db")}", setting]));
        Assert.Contains(named, failure.Message, StringComparison.Ordinal);
        // A missing file shows that the settings are checked before the database is opened.
        Assert.False(File.Exists(Path.Combine(folder, "x.db")));
    }

    [Theory]
    [InlineData("Host=127.0.0.1;Nonsense=1")]
    [InlineData("Host=127.0.0.1;Port=many")]
    [InlineData("just some words")]
    public void A_connection_string_npgsql_cannot_read_is_refused_by_name(string connectionString)
    {
        var failure = Assert.Throws<InvalidOperationException>(() =>
            BackendServer.Build(["--urls", "http://127.0.0.1:0", "--Backend:Store=postgres", $"--Backend:ConnectionString={connectionString}"]));
        // Looks for the full key, as the reader of the message would have to type it, and not just
        // for its last part.
        Assert.Contains("Backend:ConnectionString", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_database_server_that_does_not_answer_stops_the_start_naming_the_database_but_not_the_password()
    {
        // The number appears again in the expected message, so it is kept in a variable.
        // `Timeout=2` in the connection string limits the connection attempt to two seconds.
        var closedPort = ClosedLoopbackPort();
        var failure = Assert.Throws<InvalidOperationException>(() => BackendServer.Build(
        [
            "--urls", "http://127.0.0.1:0", "--Backend:Store=postgres",
            $"--Backend:ConnectionString=Host=127.0.0.1;Port={closedPort};Database=zandrel;Username=game;Password=hunter2-secret;Timeout=2",
        ]));
        Assert.Contains($"127.0.0.1:{closedPort}/zandrel", failure.Message, StringComparison.Ordinal);
        // `ToString` also covers inner exceptions, so a password repeated by the database driver's
        // own exception would be caught as well.
        Assert.DoesNotContain("hunter2", failure.ToString(), StringComparison.Ordinal);
    }

    /// <summary>A loopback port nothing listens on (it was free a moment ago).</summary>
    private static int ClosedLoopbackPort()
    {
        // Port 0 lets the system pick a free port. The number is known only after `Start` and is
        // read before `Stop` gives the port back.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
