/*
 * Drives the game's HTTP client against a real backend with a proxy in between. Each test signs up
 * and posts a score while the path works, breaks the path, and checks the error code the client
 * returns. It then restores the path and posts again through the same client, reading the
 * leaderboard to prove that the score arrived.
 */
using Zandrel.Backend.Tests.Support;
using Zandrel.Contracts.Wire;
using Zandrel.Desktop.Services.Backend;
using Zandrel.Services.Backend;

namespace Zandrel.Backend.Tests.Faults;

/// <summary>
/// The game's backend client over a real socket through the <see cref="FaultProxy"/>: each kind of fault comes back as
/// one error of the right kind (never an exception), and the same client, with the same session, works again as soon
/// as the fault is gone.
/// </summary>
public sealed class ClientFaultTests
{
    [Theory]
    [InlineData(FaultMode.Drop, BackendError.ConnectionFailed)]
    [InlineData(FaultMode.Noise, BackendError.ConnectionFailed)]
    [InlineData(FaultMode.Garbage, BackendError.InvalidResponse)]
    [InlineData(FaultMode.Slow, BackendError.Timeout)]
    public async Task A_fault_is_one_error_of_its_kind_and_the_next_call_works(FaultMode mode, string expected)
    {
        await using var host = await BackendHost.StartAsync();
        // The delay has to exceed the client's one-second timeout below, or the Slow case would
        // get its answer. It does not affect the sign-up and first post, which run in the proxy's
        // initial Pass mode.
        await using var proxy = new FaultProxy(host.Backend.BaseAddress) { Delay = TimeSpan.FromSeconds(3) };
        using var http = new HttpClient { BaseAddress = proxy.Address };
        var client = new GameBackendHttpClient(http, BackendHost.TitleId) { Timeout = TimeSpan.FromSeconds(1) };
        var player = await BackendHost.SignUpAsync(client, "Faulty");
        await player.PostAsync(10);

        // Setting the mode also closes open connections, so the calls below must connect anew and
        // meet the fault.
        proxy.Mode = mode;
        var failed = await client.UpdatePlayerStatisticsAsync(Post(20));
        // A read goes through the same fault as the write, showing that the error kind does not
        // depend on the endpoint.
        var board = await client.GetLeaderboardAsync(new GetLeaderboardRequest { StatisticName = "HighScore_ta", MaxResultsCount = 20 });

        Assert.False(failed.Succeeded);
        Assert.Equal(expected, failed.Error.ErrorCode);
        Assert.Equal(expected, board.Error?.ErrorCode);
        Assert.DoesNotContain('\n', failed.Error.GenerateErrorReport());

        proxy.Mode = FaultMode.Pass;
        await player.PostAsync(30);
        // Slow mode still forwards the request, so the 20 may be stored even though the client
        // timed out. Posting 30, both the latest and the highest score, gives the same board
        // either way.
        Assert.Equal(30, Assert.Single(await player.BoardAsync()).StatValue);
    }

    [Fact]
    public async Task A_stopped_backend_is_a_connection_failure_and_a_restarted_one_takes_the_same_session()
    {
        await using var host = await BackendHost.StartAsync();
        await using var proxy = new FaultProxy(host.Backend.BaseAddress);
        using var http = new HttpClient { BaseAddress = proxy.Address };
        var client = new GameBackendHttpClient(http, BackendHost.TitleId);
        var player = await BackendHost.SignUpAsync(client, "Patient");
        await player.PostAsync(5);

        await host.StopAsync();
        // The proxy still accepts the connection here, but it cannot reach the stopped backend and
        // resets the client's side, which the client must report as ConnectionFailed.
        var failed = await client.UpdatePlayerStatisticsAsync(Post(50));
        Assert.Equal(BackendError.ConnectionFailed, failed.Error?.ErrorCode);

        await host.RestartAsync();
        // The proxy reads Target for each new connection, so this must precede the next post. The
        // client's own address and session stay unchanged.
        proxy.Target = host.Backend.BaseAddress;
        await player.PostAsync(60);
        Assert.Equal(60, Assert.Single(await player.BoardAsync()).StatValue);
    }

    private static UpdatePlayerStatisticsRequest Post(int value) =>
        new() { Statistics = [new StatisticUpdate { StatisticName = "HighScore_ta", Value = value }] };
}
