/*
 * Pins down how `GameBackendHttpClient` reports failure: a call hands back a result whose `Error`
 * carries a status and a code, and status 0 means that no HTTP answer arrived. Two routes lead
 * there. One test runs a real `BackendHost` and stops it, while the others put a `StubHandler`
 * under `HttpClient` to script the answer, the silence or the count of sent requests. `AllCalls`
 * is shared by two tests, one of which picks its entries by position. The last test leaves the
 * transport aside and checks that the text form of the wire types hides credentials.
 */
using System.Text.Json;
using Zandrel.Backend.Tests.Support;
using Zandrel.Contracts.Wire;
using Zandrel.Desktop.Services.Backend;
using Zandrel.Services.Backend;

namespace Zandrel.Backend.Tests;

/// <summary>The game's client turns every failure into a <see cref="BackendError"/> and never throws.</summary>
public sealed class ClientTransportTests
{
    /// <summary>
    /// Only has to be an absolute address, because the tests that use it give `HttpClient` a stub
    /// handler that answers in place of the network.
    /// </summary>
    private static readonly Uri Somewhere = new("http://127.0.0.1:9/");

    /// <summary>Every call of the client, the way the game would make it.</summary>
    private static readonly Func<GameBackendHttpClient, Task<BackendError?>>[] AllCalls =
    [
        async c => (await c.CreateDeviceAccountAsync("PC", "DE")).Error,
        async c => (await c.GetServerAuthCodeAsync("0123456789abcdef0123456789abcdef", "credential")).Error,
        async c => (await c.LoginWithServerAuthCodeAsync("code")).Error,
        async c => (await c.UpdateUserTitleDisplayNameAsync("Name")).Error,
        async c => (await c.AddOrUpdateContactEmailAsync("a@example.com")).Error,
        async c => (await c.UpdatePlayerStatisticsAsync(new() { Statistics = [new() { StatisticName = "HighScore_ta", Value = 1 }] })).Error,
        async c => (await c.GetLeaderboardAsync(new() { StatisticName = "HighScore_ta", MaxResultsCount = 20 })).Error,
        async c => (await c.CreateAnalyticsIdAsync()).Error,
        async c => (await c.PostAnalyticsEventsAsync(new() { IdentityId = Guid.NewGuid().ToString(), AppId = "app" })).Error,
    ];

    [Fact]
    public async Task Against_a_stopped_server_every_call_answers_connection_failed()
    {
        await using var host = await BackendHost.StartAsync();
        // The client must hold a login before the server stops. Without one, the four calls that
        // need it would answer `NotLoggedIn` and never try the connection.
        var client = (await host.SignUpAsync("Soon Offline")).Client;
        await host.StopAsync();

        // The login call itself sits third in the list and fails here too. The calls after it
        // still have to report `ConnectionFailed`, so a failed login must not drop the session
        // gained at sign-up.
        foreach (var call in AllCalls)
        {
            var error = await call(client);
            Assert.NotNull(error);
            Assert.Equal((0, BackendError.ConnectionFailed), (error.Status, error.ErrorCode));
            // The report opens with the path of the call, which is how a log line shows which
            // request failed.
            Assert.StartsWith("/", error.GenerateErrorReport());
        }
    }

    [Fact]
    public async Task Before_a_login_the_calls_that_need_one_fail_without_sending()
    {
        // The stub would answer 200 to anything, so a request that slipped through would show up
        // in `Sent` and would not end as `NotLoggedIn`.
        var handler = StubHandler.Answering(200, "{}");
        using var http = new HttpClient(handler) { BaseAddress = Somewhere };
        var client = new GameBackendHttpClient(http, "T");

        // The range takes entries 3 to 6: display name, contact email, statistics and leaderboard.
        // It depends on the order of `AllCalls`, so a call added or moved there means adjusting
        // these bounds.
        foreach (var call in AllCalls[3..7])
        {
            var error = await call(client);
            Assert.Equal((0, BackendError.NotLoggedIn), (error!.Status, error.ErrorCode));
        }
        Assert.Equal(0, handler.Sent);
    }

    /// <summary>
    /// Two rules decide the rows. A 200 whose body cannot be read as the expected result becomes
    /// `InvalidResponse` and keeps status 200. A failure status keeps its number and takes the code
    /// from the server's JSON, or `HttpError` when the body holds none, as with the HTML 502 and
    /// the empty 500.
    /// </summary>
    public static TheoryData<int, string, string, int, string> Answers => new()
    {
        // answer status, body, content type -> error status, code
        { 200, "<html>hello</html>", "text/html", 200, BackendError.InvalidResponse },
        { 200, "null", "application/json", 200, BackendError.InvalidResponse },
        { 200, """{"IdentityId":17}""", "application/json", 200, BackendError.InvalidResponse },
        { 200, """{"SomethingElse":"x"}""", "application/json", 200, BackendError.InvalidResponse },
        // The wire's one context reads answers as strictly as the server reads requests: no null where a value is due, no name twice.
        { 200, """{"IdentityId":null}""", "application/json", 200, BackendError.InvalidResponse },
        { 200, """{"IdentityId":"a","IdentityId":"b"}""", "application/json", 200, BackendError.InvalidResponse },
        { 502, "<html>Bad Gateway</html>", "text/html", 502, "HttpError" },
        { 500, "", "application/json", 500, "HttpError" },
        { 400, """{"code":400,"error":"InvalidParams","errorMessage":"MaxResultsCount must be 1 to 100."}""", "application/json", 400, "InvalidParams" },
        // The server gave up waiting for the body: an answer with the server's code, not the client's own Timeout (no answer).
        { 408, """{"code":408,"error":"RequestTimeout","errorMessage":"The request body arrived too slowly."}""", "application/json", 408, "RequestTimeout" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task Odd_answers_become_errors(int status, string body, string contentType, int errorStatus, string errorCode)
    {
        using var http = new HttpClient(StubHandler.Answering(status, body, contentType)) { BaseAddress = Somewhere };
        var client = new GameBackendHttpClient(http, "T");

        // This call needs no login, so the scripted answer is the first and only thing the client
        // has to handle. For `{"IdentityId":17}` the number does not fit the expected string,
        // which gives (200, `InvalidResponse`).
        var result = await client.CreateAnalyticsIdAsync();

        Assert.False(result.Succeeded);
        Assert.Equal((errorStatus, errorCode), (result.Error.Status, result.Error.ErrorCode));
    }

    [Fact]
    public async Task The_error_report_carries_the_server_text_the_code_and_the_status()
    {
        using var http = new HttpClient(StubHandler.Answering(400, """{"code":400,"error":"UnknownStatistic","errorMessage":"StatisticName is not a known statistic."}"""))
        {
            BaseAddress = Somewhere,
        };
        var result = await new GameBackendHttpClient(http, "T").CreateDeviceAccountAsync("PC", null);

        // The format is fixed as path, colon, server text, then code and HTTP status in brackets.
        // The text comes from `errorMessage` and the code from `error` in the body.
        Assert.Equal("/Identity/CreateDeviceAccount: StatisticName is not a known statistic. (UnknownStatistic, HTTP 400)", result.Error!.GenerateErrorReport());
    }

    [Fact]
    public async Task An_answer_over_a_megabyte_is_refused()
    {
        // 2 << 20 is 2,097,152 characters. The JSON is well formed and has the right property, so
        // its size is the one reason left for refusing it.
        var huge = "{\"IdentityId\":\"" + new string('x', 2 << 20) + "\"}";
        using var http = new HttpClient(StubHandler.Answering(200, huge)) { BaseAddress = Somewhere };
        var result = await new GameBackendHttpClient(http, "T").CreateAnalyticsIdAsync();
        Assert.Equal(BackendError.InvalidResponse, result.Error!.ErrorCode);
    }

    [Fact]
    public async Task A_server_that_never_answers_gives_a_timeout()
    {
        var silent = new StubHandler(async (_, ct) =>
        {
            // The wait ends only when the request's token is cancelled, which makes `Delay` throw.
            // The `throw` below it gives the lambda an end without a response to return.
            await Task.Delay(Timeout.Infinite, ct);
            throw new InvalidOperationException("not reached");
        });
        using var http = new HttpClient(silent) { BaseAddress = Somewhere };
        // The short limit belongs to the client object, not to `HttpClient`, and keeps the test
        // quick. When it runs out, the result is `Timeout` with status 0, since no answer came.
        var client = new GameBackendHttpClient(http, "T") { Timeout = TimeSpan.FromMilliseconds(50) };

        var result = await client.CreateAnalyticsIdAsync();

        Assert.Equal((0, BackendError.Timeout), (result.Error!.Status, result.Error.ErrorCode));
    }

    [Fact]
    public async Task A_call_the_caller_cancels_answers_cancelled()
    {
        using var http = new HttpClient(new StubHandler(async (_, ct) =>
        {
            await Task.Delay(Timeout.Infinite, ct);
            throw new InvalidOperationException("not reached");
        }))
        { BaseAddress = Somewhere };
        using var cancel = new CancellationTokenSource();
        // The task is kept and not awaited yet, so that the token can be cancelled while the call
        // is pending. Both this and a timeout end the handler's wait through its token, yet the
        // caller's own cancellation must come back as `Cancelled`.
        var call = new GameBackendHttpClient(http, "T").CreateAnalyticsIdAsync(cancel.Token);
        await cancel.CancelAsync();

        Assert.Equal(BackendError.Cancelled, (await call).Error!.ErrorCode);
    }

    [Fact]
    public async Task Without_a_base_address_nothing_is_sent()
    {
        // The handler would accept a request, so `Sent` staying at 0 shows that the client checks
        // for a base address before it sends.
        var handler = StubHandler.Answering(200, "{}");
        using var http = new HttpClient(handler);
        var result = await new GameBackendHttpClient(http, "T").CreateAnalyticsIdAsync();
        Assert.Equal(BackendError.NoBaseAddress, result.Error!.ErrorCode);
        Assert.Equal(0, handler.Sent);
    }

    [Theory]
    [InlineData(" Weird  Name\u0007 ")]
    [InlineData("<b>markup</b>")]
    [InlineData("")]
    public async Task Display_names_go_out_exactly_as_given(string name)
    {
        // One answer serves both calls below. It has the fields that the login needs, and the
        // outcome of the renaming is not looked at.
        var handler = StubHandler.Answering(200, """{"PlayerId":"0123456789ABCDEF","SessionTicket":"t","NewlyCreated":true}""");
        using var http = new HttpClient(handler) { BaseAddress = Somewhere };
        var client = new GameBackendHttpClient(http, "TITLE");
        // The login has to come first, because without it the renaming is refused locally and no
        // body would be recorded for it.
        Assert.True((await client.LoginWithServerAuthCodeAsync("code")).Succeeded);

        await client.UpdateUserTitleDisplayNameAsync(name);

        // The last recorded body is the renaming. Parsing it undoes JSON escapes, so the control
        // character and the angle brackets are compared as values, however they were escaped.
        // Trimming or collapsing the spaces in the first name would fail here.
        using var sent = JsonDocument.Parse(handler.Bodies[^1]);
        Assert.Equal(name, sent.RootElement.GetProperty("DisplayName").GetString());
    }

    [Fact]
    public void Results_and_requests_that_hold_secrets_do_not_print_them()
    {
        // Each object carries a value starting with the same marker, so one search covers them. A
        // new wire type that holds a credential or ticket belongs in this list.
        var texts = new object[]
        {
            new CreateDeviceAccountResult { AccountId = "acc", DeviceCredential = "SECRET-1" },
            new GetServerAuthCodeRequest { AccountId = "acc", DeviceCredential = "SECRET-2" },
            new GetServerAuthCodeResult { ServerAuthCode = "SECRET-3" },
            new LoginWithGoogleAccountRequest { ServerAuthCode = "SECRET-4" },
            new LoginResult { PlayerId = "P", SessionTicket = "SECRET-5" },
        }.Select(o => o.ToString()!);

        Assert.All(texts, text => Assert.DoesNotContain("SECRET", text, StringComparison.Ordinal));
    }
}
