/*
 * Keeps sample requests and answers in tables keyed by case name, each with its exact JSON, and
 * checks them in both directions. Requests go through a real GameBackendHttpClient into a stub
 * that records path and body; the same JSON is then read into the record RequestTypes gives for
 * that path and written again. Answers are written from values, then read and rewritten. A last
 * test holds the request tables against the constants of BackendPaths. No server runs: its side is
 * covered by serialising with the shared JSON context.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Zandrel.Backend.Tests.Support;
using Zandrel.Contracts.Wire;
using Zandrel.Desktop.Services.Backend;

namespace Zandrel.Backend.Tests;

/// <summary>
/// The JSON of the backend's wire, written out byte for byte: the body the game's client sends for each call, and
/// the answers the server writes. Names keep their declared case, absent values are left out, and text outside
/// ASCII goes out escaped.
/// </summary>
public sealed class WireFormTests
{
    /// <summary>
    /// Given to the client's constructor and expected back as TitleId in the device account and
    /// login bodies.
    /// </summary>
    private const string Title = "TITLE";
    private const string Identity = "5f0c3d1e-2b4a-4c6d-8e9f-0a1b2c3d4e5f";
    /// <summary>
    /// The stub answers before any connection is made, so this address is never contacted;
    /// HttpClient just needs a base address.
    /// </summary>
    private static readonly Uri Somewhere = new("http://127.0.0.1:9/");
    /// <summary>
    /// Has to stay above TwoEvents, whose initialiser reads it: static fields are set in the order
    /// they are written. The zero offset is written as +00:00, not as Z.
    /// </summary>
    private static readonly DateTimeOffset At = new(2026, 12, 22, 14, 15, 2, TimeSpan.Zero);

    /// <summary>
    /// Shared by two cases; the one that asks for the caller's entry makes a changed copy using
    /// with, so this object stays as it is.
    /// </summary>
    private static readonly GetLeaderboardRequest TopTwenty = new()
    {
        StatisticName = "HighScore_ta",
        StartPosition = 0,
        MaxResultsCount = 20,
        ProfileConstraints = new() { ShowDisplayName = true, ShowLocations = true },
    };

    /// <summary>
    /// One event has only attributes and the other only metrics, which shows that an empty
    /// dictionary is still written, as {}. The second time is 14:15:02 plus 1.5 seconds, written as
    /// 14:15:03.5 without trailing zeros.
    /// </summary>
    private static readonly AnalyticsEventsRequest TwoEvents = new()
    {
        IdentityId = Identity,
        AppId = "zandrel",
        Events =
        [
            new() { EventId = "e-1", Name = "PlayStart", Timestamp = At, Attributes = new() { ["PlayerIdentity"] = Identity } },
            new() { EventId = "e-2", Name = "UserInfo", Timestamp = At.AddSeconds(1.5), Metrics = new() { ["High Score"] = 1234, ["Duration"] = 0.25 } },
        ],
    };

    private static readonly Dictionary<string, (Func<GameBackendHttpClient, Task> Call, string Path, string Json)> Requests = new()
    {
        ["device account"] = (c => c.CreateDeviceAccountAsync("Desk PC", "DE"), "/Identity/CreateDeviceAccount",
            """{"TitleId":"TITLE","Country":"DE","DeviceName":"Desk PC"}"""),
        ["device account, region unknown"] = (c => c.CreateDeviceAccountAsync("Desk PC", null), "/Identity/CreateDeviceAccount",
            """{"TitleId":"TITLE","DeviceName":"Desk PC"}"""),
        ["device account, region without a country"] = (c => c.CreateDeviceAccountAsync("Desk PC", ""), "/Identity/CreateDeviceAccount",
            """{"TitleId":"TITLE","Country":"","DeviceName":"Desk PC"}"""),
        ["server auth code"] = (c => c.GetServerAuthCodeAsync("0123456789abcdef0123456789abcdef", "credential"), "/Identity/GetServerAuthCode",
            """{"AccountId":"0123456789abcdef0123456789abcdef","DeviceCredential":"credential"}"""),
        ["login"] = (c => c.LoginWithServerAuthCodeAsync("one-time"), "/Client/LoginWithGoogleAccount",
            """{"TitleId":"TITLE","ServerAuthCode":"one-time","CreateAccount":true}"""),
        ["login without making an account"] = (c => c.LoginWithServerAuthCodeAsync("one-time", createAccount: false), "/Client/LoginWithGoogleAccount",
            """{"TitleId":"TITLE","ServerAuthCode":"one-time","CreateAccount":false}"""),
        ["display name"] = (c => c.UpdateUserTitleDisplayNameAsync("Zo\u00EB Quiz"), "/Client/UpdateUserTitleDisplayName",
            """{"DisplayName":"Zo\u00EB Quiz"}"""),
        ["contact e-mail"] = (c => c.AddOrUpdateContactEmailAsync("a@example.com"), "/Client/AddOrUpdateContactEmail",
            """{"EmailAddress":"a@example.com"}"""),
        ["score"] = (c => c.UpdatePlayerStatisticsAsync(new() { Statistics = [new() { StatisticName = "HighScore_ta", Value = 1234 }] }),
            "/Client/UpdatePlayerStatistics", """{"Statistics":[{"StatisticName":"HighScore_ta","Value":1234}]}"""),
        ["score with a version"] = (c => c.UpdatePlayerStatisticsAsync(new() { Statistics = [new() { StatisticName = "HighScore_ta", Value = -5, Version = 0 }] }),
            "/Client/UpdatePlayerStatistics", """{"Statistics":[{"StatisticName":"HighScore_ta","Value":-5,"Version":0}]}"""),
        ["leaderboard as the game asks"] = (c => c.GetLeaderboardAsync(TopTwenty), "/Client/GetLeaderboard",
            """{"StatisticName":"HighScore_ta","StartPosition":0,"MaxResultsCount":20,"ProfileConstraints":{"ShowDisplayName":true,"ShowLocations":true}}"""),
        ["leaderboard with the defaults"] = (c => c.GetLeaderboardAsync(new() { StatisticName = "HighScore_ta" }), "/Client/GetLeaderboard",
            """{"StatisticName":"HighScore_ta","StartPosition":0,"MaxResultsCount":10}"""),
        ["leaderboard with the caller's entry"] = (c => c.GetLeaderboardAsync(TopTwenty with { IncludeCallerEntry = true }), "/Client/GetLeaderboard",
            """{"StatisticName":"HighScore_ta","StartPosition":0,"MaxResultsCount":20,"ProfileConstraints":{"ShowDisplayName":true,"ShowLocations":true},"IncludeCallerEntry":true}"""),
        ["replay"] = (c => c.SubmitReplayAsync(new() { StatisticName = "HighScore_ta_mix", Value = 1234, Replay = [0x5A, 0x52, 0x50, 0x4C, 0xFF] }),
            "/Client/SubmitReplay", """{"StatisticName":"HighScore_ta_mix","Value":1234,"Replay":"WlJQTP8="}"""),
        ["analytics id"] = (c => c.CreateAnalyticsIdAsync(), "/Identity/AnalyticsId", "{}"),
        ["analytics events"] = (c => c.PostAnalyticsEventsAsync(TwoEvents), "/Analytics/Events",
            $$$"""{"IdentityId":"{{{Identity}}}","AppId":"zandrel","Events":[{"EventId":"e-1","Name":"PlayStart","Timestamp":"2026-12-22T14:15:02+00:00","Attributes":{"PlayerIdentity":"{{{Identity}}}"},"Metrics":{}},{"EventId":"e-2","Name":"UserInfo","Timestamp":"2026-12-22T14:15:03.5+00:00","Attributes":{},"Metrics":{"High Score":1234,"Duration":0.25}}]}"""),
        ["analytics without events"] = (c => c.PostAnalyticsEventsAsync(new() { IdentityId = Identity, AppId = "zandrel" }), "/Analytics/Events",
            $$"""{"IdentityId":"{{Identity}}","AppId":"zandrel","Events":[]}"""),
    };

    /// <summary>
    /// Value must be of the type that Type describes, or serialising fails. The leaderboard rows go
    /// through the ways data can be absent: no name, a location without a country as {}, an empty
    /// list as [], no locations, and no profile. Zeros are still written, as for Version and
    /// Position; it is null that drops a property. Verified appears only in the row that sets it.
    /// </summary>
    private static readonly Dictionary<string, (object Value, JsonTypeInfo Type, string Json)> Answers = new()
    {
        ["device account"] = (new CreateDeviceAccountResult { AccountId = "0123456789abcdef0123456789abcdef", DeviceCredential = "credential" },
            Wire.CreateDeviceAccountResult, """{"AccountId":"0123456789abcdef0123456789abcdef","DeviceCredential":"credential"}"""),
        ["server auth code"] = (new GetServerAuthCodeResult { ServerAuthCode = "one-time", ExpiresInSeconds = 300 }, Wire.GetServerAuthCodeResult,
            """{"ServerAuthCode":"one-time","ExpiresInSeconds":300}"""),
        ["login"] = (new LoginResult { PlayerId = "0123456789ABCDEF", SessionTicket = "ticket", NewlyCreated = true, SessionTicketExpiresInSeconds = 86400 },
            Wire.LoginResult, """{"PlayerId":"0123456789ABCDEF","SessionTicket":"ticket","NewlyCreated":true,"SessionTicketExpiresInSeconds":86400}"""),
        ["display name"] = (new UpdateUserTitleDisplayNameResult { DisplayName = "Zo\u00EB Quiz" }, Wire.UpdateUserTitleDisplayNameResult,
            """{"DisplayName":"Zo\u00EB Quiz"}"""),
        ["contact e-mail"] = (new AddOrUpdateContactEmailResult(), Wire.AddOrUpdateContactEmailResult, "{}"),
        ["score"] = (new UpdatePlayerStatisticsResult(), Wire.UpdatePlayerStatisticsResult, "{}"),
        ["leaderboard"] = (new GetLeaderboardResult
        {
            Leaderboard =
            [
                Entry("AAAA", "Zo\u00EB", 1234, 0, new() { PlayerId = "AAAA", DisplayName = "Zo\u00EB", Locations = [new() { CountryCode = "DE" }] }),
                Entry("BBBB", null, 99, 1, new() { PlayerId = "BBBB", Locations = [new()] }),
                Entry("CCCC", "Cee", 7, 2, new() { PlayerId = "CCCC", DisplayName = "Cee", Locations = [] }),
                Entry("DDDD", "Dee", -1, 3, new() { PlayerId = "DDDD" }),
                Entry("EEEE", "Eee", 0, 4, null),
            ],
            Version = 0,
        },
            Wire.GetLeaderboardResult,
            """{"Leaderboard":[""" +
            """{"PlayerId":"AAAA","DisplayName":"Zo\u00EB","StatValue":1234,"Position":0,"Profile":{"PlayerId":"AAAA","DisplayName":"Zo\u00EB","Locations":[{"CountryCode":"DE"}]}},""" +
            """{"PlayerId":"BBBB","StatValue":99,"Position":1,"Profile":{"PlayerId":"BBBB","Locations":[{}]}},""" +
            """{"PlayerId":"CCCC","DisplayName":"Cee","StatValue":7,"Position":2,"Profile":{"PlayerId":"CCCC","DisplayName":"Cee","Locations":[]}},""" +
            """{"PlayerId":"DDDD","DisplayName":"Dee","StatValue":-1,"Position":3,"Profile":{"PlayerId":"DDDD"}},""" +
            """{"PlayerId":"EEEE","DisplayName":"Eee","StatValue":0,"Position":4}""" +
            """],"Version":0}"""),
        ["leaderboard with the caller's entry"] = (new GetLeaderboardResult
        {
            Leaderboard = [Entry("AAAA", "Zo\u00EB", 1234, 0, null)],
            Version = 0,
            CallerEntry = Entry("FFFF", "Me", 3, 41, null),
        },
            Wire.GetLeaderboardResult,
            """{"Leaderboard":[{"PlayerId":"AAAA","DisplayName":"Zo\u00EB","StatValue":1234,"Position":0}],"Version":0,""" +
            """ "CallerEntry":{"PlayerId":"FFFF","DisplayName":"Me","StatValue":3,"Position":41}}""".TrimStart()),
        ["verified rows"] = (new GetLeaderboardResult
        {
            Leaderboard = [Entry("AAAA", "Zo\u00EB", 1234, 0, null) with { Verified = true }, Entry("BBBB", null, 99, 1, null)],
            Version = 0,
        },
            Wire.GetLeaderboardResult,
            """{"Leaderboard":[{"PlayerId":"AAAA","DisplayName":"Zo\u00EB","StatValue":1234,"Position":0,"Verified":true},{"PlayerId":"BBBB","StatValue":99,"Position":1}],"Version":0}"""),
        ["replay verified"] = (new SubmitReplayResult { Verified = true }, Wire.SubmitReplayResult, """{"Verified":true}"""),
        ["analytics id"] = (new AnalyticsIdResult { IdentityId = Identity }, Wire.AnalyticsIdResult, $$"""{"IdentityId":"{{Identity}}"}"""),
        ["analytics events"] = (new AnalyticsEventsResult { Stored = 3, Duplicates = 1 }, Wire.AnalyticsEventsResult, """{"Stored":3,"Duplicates":1}"""),
        ["error"] = (new ApiError(400, "InvalidParams", "MaxResultsCount must be 1 to 100."), Wire.ApiError,
            """{"code":400,"error":"InvalidParams","errorMessage":"MaxResultsCount must be 1 to 100."}"""),
    };

    /// <summary>The record each request path reads its body into.</summary>
    private static readonly Dictionary<string, JsonTypeInfo> RequestTypes = new()
    {
        ["/Identity/CreateDeviceAccount"] = Wire.CreateDeviceAccountRequest,
        ["/Identity/GetServerAuthCode"] = Wire.GetServerAuthCodeRequest,
        ["/Identity/AnalyticsId"] = Wire.EmptyRequest,
        ["/Client/LoginWithGoogleAccount"] = Wire.LoginWithGoogleAccountRequest,
        ["/Client/UpdateUserTitleDisplayName"] = Wire.UpdateUserTitleDisplayNameRequest,
        ["/Client/AddOrUpdateContactEmail"] = Wire.AddOrUpdateContactEmailRequest,
        ["/Client/UpdatePlayerStatistics"] = Wire.UpdatePlayerStatisticsRequest,
        ["/Client/GetLeaderboard"] = Wire.GetLeaderboardRequest,
        ["/Client/SubmitReplay"] = Wire.SubmitReplayRequest,
        ["/Analytics/Events"] = Wire.AnalyticsEventsRequest,
    };

    /// <summary>
    /// A property, not a field, because the tables above read it while static fields are still
    /// being set; a field declared here would still be null at that point.
    /// </summary>
    private static WireJsonContext Wire => WireJsonContext.Default;

    /// <summary>
    /// Tests get only the case name and look the row up themselves. Strings can be serialised by
    /// xUnit, so each case is listed as a test of its own, which delegates would prevent.
    /// </summary>
    public static TheoryData<string> RequestCases => [.. Requests.Keys];

    public static TheoryData<string> AnswerCases => [.. Answers.Keys];

    [Theory]
    [MemberData(nameof(RequestCases))]
    public async Task The_client_sends_each_request_in_the_wire_form(string name)
    {
        var (call, path, json) = Requests[name];
        // The login answer carries a player and a ticket so that later calls have a session. Other
        // calls get an empty object, since only what was sent is checked here.
        var handler = new StubHandler((request, _) => Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK)
        {
            Content = new StringContent(request.RequestUri!.AbsolutePath == "/Client/LoginWithGoogleAccount"
                ? """{"PlayerId":"0123456789ABCDEF","SessionTicket":"ticket"}"""
                : "{}", Encoding.UTF8, "application/json"),
        }));
        var paths = new List<string>();
        // The recorder wraps the stub, so each request has its path noted first and its body
        // stored after.
        using var http = new HttpClient(new PathRecorder(handler, paths)) { BaseAddress = Somewhere };
        var client = new GameBackendHttpClient(http, Title);
        // Calls under /Client/ other than login itself are made with a session, so the client logs
        // in first. This puts an extra request ahead of the one under test.
        if (path.StartsWith("/Client/", StringComparison.Ordinal) && path != "/Client/LoginWithGoogleAccount")
        {
            Assert.True((await client.LoginWithServerAuthCodeAsync("first")).Succeeded);
        }

        // The outcome of the call is not looked at, although an exception would still fail the
        // test.
        await call(client);

        // The last entry is the request under test: for "score" the lists hold the login first and
        // the score second, while for "device account" they hold one entry each.
        Assert.Equal(path, paths[^1]);
        Assert.Equal(json, handler.Bodies[^1]);
    }

    [Theory]
    [MemberData(nameof(RequestCases))]
    public void The_server_reads_each_request_as_the_client_wrote_it(string name)
    {
        // Reading and rewriting must give the same text. A property the record does not know would
        // be lost on the way, and a wrongly named or ordered one would come out differently, so
        // either fails the comparison.
        var (_, path, json) = Requests[name];
        var type = RequestTypes[path];
        var read = JsonSerializer.Deserialize(Encoding.UTF8.GetBytes(json), type);
        Assert.Equal(json, Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(read, type)));
    }

    [Theory]
    [MemberData(nameof(AnswerCases))]
    public void The_server_writes_each_answer_in_the_wire_form(string name)
    {
        var (value, type, json) = Answers[name];
        Assert.Equal(json, Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(value, type)));
    }

    [Theory]
    [MemberData(nameof(AnswerCases))]
    public void The_client_reads_each_answer_as_the_server_wrote_it(string name)
    {
        // The texts are compared rather than the objects, because the lists inside an answer are
        // equal only by reference.
        var (_, type, json) = Answers[name];
        var read = JsonSerializer.Deserialize(Encoding.UTF8.GetBytes(json), type);
        Assert.Equal(json, Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(read, type)));
    }

    [Fact]
    public void Every_path_of_the_wire_has_its_request_record()
    {
        // GetRawConstantValue works on constants only, so a public static readonly field added to
        // BackendPaths would make this test throw.
        var paths = typeof(BackendPaths).GetFields().Select(f => (string)f.GetRawConstantValue()!);
        // Sorted, because neither reflection nor a dictionary promises an order. A new path
        // constant fails here until it has a record, and on the next line until it has a sample
        // request.
        Assert.Equal(paths.Order(), RequestTypes.Keys.Order());
        // Distinct, since several cases may share a path, as the three device account cases do.
        Assert.Equal(RequestTypes.Keys.Order(), Requests.Values.Select(r => r.Path).Distinct().Order());
    }

    /// <summary>
    /// Leaves Verified unset; the case that needs it adds it with a with expression.
    /// </summary>
    private static PlayerLeaderboardEntry Entry(string id, string? name, int value, int position, PlayerProfileModel? profile) =>
        new() { PlayerId = id, DisplayName = name, StatValue = value, Position = position, Profile = profile };

    /// <summary>Notes the path of every request on its way to the stub.</summary>
    private sealed class PathRecorder(HttpMessageHandler inner, List<string> paths) : DelegatingHandler(inner)
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // AbsolutePath leaves out host and query, so it can be compared directly with the
            // paths in the table.
            lock (paths) paths.Add(request.RequestUri!.AbsolutePath);
            return base.SendAsync(request, cancellationToken);
        }
    }
}
