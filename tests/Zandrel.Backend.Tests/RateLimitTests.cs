/*
 * Checks the backend's request limits per player, per address on the identity service, and per
 * address overall. Each test gives one limit a small bucket, sends more requests than it holds and
 * compares the full list of outcomes in order. The class is abstract, so the tests run through
 * subclasses that supply a store fixture.
 */
using Zandrel.Backend.Tests.Support;
using Zandrel.Contracts.Wire;
using Zandrel.Desktop.Services.Backend;

namespace Zandrel.Backend.Tests;

/// <summary>Token buckets that do not refill during the test, so the counts are exact.</summary>
public abstract class RateLimitTests(StoreFixture store)
{
    private static RateLimitSettings Bucket(int size) => new(size, 1) { ReplenishmentPeriod = TimeSpan.FromHours(1) };

    [StoreFact]
    public async Task A_player_over_its_limit_gets_429_while_another_player_goes_on()
    {
        // The other limits keep the host's settings, which must be wide enough not to refuse a
        // request first.
        await using var host = await BackendHost.StartAsync(store, o => o.PlayerRateLimit = Bucket(3));
        var greedy = await host.SignUpAsync();
        var patient = await host.SignUpAsync();

        var answers = new List<BackendResult<GetLeaderboardResult>>();
        for (var i = 0; i < 5; i++) answers.Add(await greedy.Client.GetLeaderboardAsync(new() { StatisticName = "HighScore_ta" }));

        Assert.Equal([true, true, true, false, false], answers.Select(a => a.Succeeded));
        // A refusal comes back from the client as a failed result with status and code, not as an
        // exception.
        Assert.All(answers.Skip(3), a => Assert.Equal((429, "TooManyRequests"), (a.Error!.Status, a.Error.ErrorCode)));
        // This player's first call comes after the other's bucket ran dry, so a bucket shared
        // between players would refuse it.
        Assert.True((await patient.Client.GetLeaderboardAsync(new() { StatisticName = "HighScore_ta" })).Succeeded);
    }

    [StoreFact]
    public async Task The_identity_service_limits_each_address_and_says_when_to_retry()
    {
        await using var host = await BackendHost.StartAsync(store, o => o.IdentityRateLimit = Bucket(2));
        var body = """{"TitleId":"ZANDREL-TEST","DeviceName":"PC"}""";

        var statuses = new List<int>();
        for (var i = 0; i < 3; i++) statuses.Add((await host.PostRawAsync("/Identity/CreateDeviceAccount", body)).Status);

        Assert.Equal([200, 200, 429], statuses);
        using var response = await host.Http.PostAsync("Identity/CreateDeviceAccount", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(429, (int)response.StatusCode);
        Assert.True(response.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        // Four requests were sent and two accounts exist, so a refused request leaves nothing
        // stored.
        Assert.Equal(2, host.Database.Count("device_accounts"));
    }

    [StoreFact]
    public async Task Every_request_counts_against_the_address_limit()
    {
        await using var host = await BackendHost.StartAsync(store, o => o.AddressRateLimit = Bucket(4));
        var statuses = new List<int>();
        // The ticket is not valid, so a request that gets through ends in 401. The 401 answers use
        // up tokens as well, and from the fifth request on the limit answers before the ticket
        // does.
        for (var i = 0; i < 6; i++) statuses.Add((await host.PostRawAsync("/Client/GetLeaderboard", "{}", ticket: "forged")).Status);
        Assert.Equal([401, 401, 401, 401, 429, 429], statuses);
    }

    [StoreTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Behind_a_trusted_proxy_each_forwarded_address_has_its_own_bucket_and_otherwise_the_header_is_ignored(bool trustLoopback)
    {
        await using var host = await BackendHost.StartAsync(store, o =>
        {
            o.AddressRateLimit = Bucket(2);
            // The test's own requests arrive from loopback, so this entry decides whether their
            // forwarded header counts.
            if (trustLoopback) o.TrustedProxies.Add("127.0.0.1");
        });

        var statuses = new List<int>();
        // With a bucket of 2, the third request from the first address is refused. The last one
        // has a fresh bucket if the header counts; otherwise all four share the loopback address
        // and it is refused as well.
        foreach (var player in new[] { "203.0.113.5", "203.0.113.5", "203.0.113.5", "198.51.100.7" })
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, "Client/GetLeaderboard") { Content = new StringContent("{}", System.Text.Encoding.UTF8, "application/json") };
            message.Headers.Add("X-Forwarded-For", player);
            using var response = await host.Http.SendAsync(message);
            statuses.Add((int)response.StatusCode);
        }

        // 401: let through (no ticket); 429: the bucket is empty.
        Assert.Equal(trustLoopback ? [401, 401, 429, 401] : [401, 401, 429, 429], statuses);
    }
}
