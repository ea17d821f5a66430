using System.Text.Json;
using Zandrel.Backend.Tests.Support;

namespace Zandrel.Backend.Tests;

/// <summary>
/// Requests the server must refuse: each gets a 4xx with a JSON error report, and the database is exactly as
/// it was before (no row added, changed or removed, every table still there).
/// </summary>
public abstract class BadInputTests(BadInputFixture fixture)
{
    public enum Ticket { None, Valid, Forged }

    private const string Stats = "/Client/UpdatePlayerStatistics";
    private const string Name = "/Client/UpdateUserTitleDisplayName";
    private const string Email = "/Client/AddOrUpdateContactEmail";
    private const string Board = "/Client/GetLeaderboard";
    private const string Login = "/Client/LoginWithGoogleAccount";
    private const string Code = "/Identity/GetServerAuthCode";
    private const string Account = "/Identity/CreateDeviceAccount";
    private const string Replay = "/Client/SubmitReplay";

    public static TheoryData<string, string, Ticket, int, string> Cases => new()
    {
        // Malformed bodies and wrong types.
        { Stats, """{"Statistics":[{"StatisticName":"HighScore_ta","Value":900""", Ticket.Valid, 400, "InvalidJson" },
        { Stats, """{"Statistics":[{"StatisticName":"HighScore_ta","Value":"900"}]}""", Ticket.Valid, 400, "InvalidJson" },
        { Stats, """{"Statistics":[{"StatisticName":"HighScore_ta","Value":900.5}]}""", Ticket.Valid, 400, "InvalidJson" },
        { Stats, """{"Statistics":[{"StatisticName":"HighScore_ta","Value":2147483648}]}""", Ticket.Valid, 400, "InvalidJson" },
        { Stats, """{"Statistics":true}""", Ticket.Valid, 400, "InvalidJson" },
        { Stats, """[{"StatisticName":"HighScore_ta","Value":900}]""", Ticket.Valid, 400, "InvalidJson" },
        { Stats, "null", Ticket.Valid, 400, "InvalidJson" },
        { Stats, "", Ticket.Valid, 400, "InvalidJson" },
        { Name, """{"DisplayName":"Good Name","DisplayName":"Other Name"}""", Ticket.Valid, 400, "InvalidJson" },
        { Name, """{"DisplayName":12345}""", Ticket.Valid, 400, "InvalidJson" },
        { Name, """{"DisplayName":"{big}"}""", Ticket.Valid, 413, "RequestTooLarge" },
        // Statistics out of range or unknown.
        { Stats, """{"Statistics":[]}""", Ticket.Valid, 400, "InvalidParams" },
        { Stats, "{" + "\"Statistics\":[" + string.Join(",", Enumerable.Repeat("""{"StatisticName":"HighScore_ta","Value":900}""", 11)) + "]}", Ticket.Valid, 400, "InvalidParams" },
        { Stats, """{"Statistics":[{"StatisticName":"HighScore_ta"}]}""", Ticket.Valid, 400, "InvalidParams" },
        { Stats, """{"Statistics":[null]}""", Ticket.Valid, 400, "InvalidParams" },
        { Stats, """{"Statistics":[{"StatisticName":"HighScore_ta","Value":900,"Version":2}]}""", Ticket.Valid, 400, "InvalidParams" },
        { Stats, """{"Statistics":[{"StatisticName":"HighScore_xx","Value":900}]}""", Ticket.Valid, 400, "UnknownStatistic" },
        { Stats, """{"Statistics":[{"StatisticName":"highscore_ta","Value":900}]}""", Ticket.Valid, 400, "UnknownStatistic" },
        { Stats, """{"Statistics":[{"StatisticName":"HighScore_ta_Division","Value":900}]}""", Ticket.Valid, 400, "UnknownStatistic" },
        { Stats, """{"Statistics":[{"StatisticName":"HighScore_ta_squares","Value":900}]}""", Ticket.Valid, 400, "UnknownStatistic" },
        { Stats, """{"Statistics":[{"StatisticName":"HighScore_ta_addition","Value":900}]}""", Ticket.Valid, 400, "UnknownStatistic" },
        { Stats, """{"Statistics":[{"StatisticName":"HighScore_ta_mix ","Value":900}]}""", Ticket.Valid, 400, "UnknownStatistic" },
        { Board, """{"StatisticName":"HighScore_ta_"}""", Ticket.Valid, 400, "UnknownStatistic" },
        { Stats, """{"Statistics":[{"StatisticName":"HighScore_ta","Value":900},{"StatisticName":"Coins","Value":1}]}""", Ticket.Valid, 400, "UnknownStatistic" },
        // The proven boards are the server's own: no client posts to them or reads them by name.
        { Stats, """{"Statistics":[{"StatisticName":"HighScore_ta#verified","Value":900}]}""", Ticket.Valid, 400, "UnknownStatistic" },
        { Board, """{"StatisticName":"HighScore_ta#verified"}""", Ticket.Valid, 400, "UnknownStatistic" },
        // Replays: the request around the file, and files too large to be read.
        { Replay, """{"StatisticName":"HighScore_ta","Value":900,"Replay":"WlJQTA"}""", Ticket.None, 401, "NotAuthenticated" },
        { Replay, """{"StatisticName":"HighScore_ta","Value":900,"Replay":"WlJQTA"}""", Ticket.Forged, 401, "InvalidSessionTicket" },
        { Replay, """{"StatisticName":"HighScore_ta","Value":900}""", Ticket.Valid, 400, "InvalidParams" },
        { Replay, """{"StatisticName":"HighScore_ta","Value":900,"Replay":""}""", Ticket.Valid, 400, "InvalidParams" },
        { Replay, """{"StatisticName":"HighScore_ta","Replay":"WlJQTA=="}""", Ticket.Valid, 400, "InvalidParams" },
        { Replay, """{"Value":900,"Replay":"WlJQTA=="}""", Ticket.Valid, 400, "InvalidParams" },
        { Replay, """{"StatisticName":"HighScore_ta#verified","Value":900,"Replay":"WlJQTA=="}""", Ticket.Valid, 400, "UnknownStatistic" },
        { Replay, """{"StatisticName":"{hostile}","Value":900,"Replay":"WlJQTA=="}""", Ticket.Valid, 400, "UnknownStatistic" },
        { Replay, """{"StatisticName":"HighScore_ta","Value":"900","Replay":"WlJQTA=="}""", Ticket.Valid, 400, "InvalidJson" },
        { Replay, """{"StatisticName":"HighScore_ta","Value":900,"Replay":"not base64 at all!"}""", Ticket.Valid, 400, "InvalidJson" },
        { Replay, """{"StatisticName":"HighScore_ta","Value":900,"Replay":[90,82,80,76]}""", Ticket.Valid, 400, "InvalidJson" },
        { Replay, """{"StatisticName":"HighScore_ta","Value":900,"Replay":"WlJQTA==","Replay":"WlJQTA=="}""", Ticket.Valid, 400, "InvalidJson" },
        { Replay, """{"StatisticName":"HighScore_ta","Value":900,"Replay":"{replayOverLimit}"}""", Ticket.Valid, 413, "RequestTooLarge" },
        { Replay, """{"StatisticName":"HighScore_ta","Value":900,"Replay":"{huge}"}""", Ticket.Valid, 413, "RequestTooLarge" },
        // Display names the character and length checks refuse.
        { Name, """{"DisplayName":"ab"}""", Ticket.Valid, 400, "InvalidDisplayName" },
        { Name, """{"DisplayName":"abcdefghijklmnopqrstuvwxyz"}""", Ticket.Valid, 400, "InvalidDisplayName" },
        { Name, """{"DisplayName":"<b>Bob</b>"}""", Ticket.Valid, 400, "InvalidDisplayName" },
        { Name, """{"DisplayName":"Bob\u0007"}""", Ticket.Valid, 400, "InvalidDisplayName" },
        { Name, """{"DisplayName":"Bob\u202Eevil"}""", Ticket.Valid, 400, "InvalidDisplayName" },
        { Name, """{"DisplayName":"'); DROP TABLE players;--"}""", Ticket.Valid, 400, "InvalidDisplayName" },
        { Name, """{"DisplayName":"Robert'); DELETE FROM statistics;--"}""", Ticket.Valid, 400, "InvalidDisplayName" },
        { Name, """{"DisplayName":" Bob"}""", Ticket.Valid, 400, "InvalidDisplayName" },
        { Name, """{}""", Ticket.Valid, 400, "InvalidDisplayName" },
        // Contact e-mail addresses.
        { Email, """{"EmailAddress":"not-an-email"}""", Ticket.Valid, 400, "InvalidEmailAddress" },
        { Email, """{"EmailAddress":"a@b"}""", Ticket.Valid, 400, "InvalidEmailAddress" },
        { Email, """{"EmailAddress":"a b@example.com"}""", Ticket.Valid, 400, "InvalidEmailAddress" },
        { Email, """{"EmailAddress":"<a@example.com>"}""", Ticket.Valid, 400, "InvalidEmailAddress" },
        { Email, """{"EmailAddress":"x@example.com'; DROP TABLE players;--"}""", Ticket.Valid, 400, "InvalidEmailAddress" },
        { Email, "{\"EmailAddress\":\"" + new string('a', 64) + "@" + string.Join(".", Enumerable.Repeat(new string('b', 60), 4)) + ".com\"}", Ticket.Valid, 400, "InvalidEmailAddress" },
        { Email, """{"EmailAddress":""}""", Ticket.Valid, 400, "InvalidEmailAddress" },
        // Leaderboard reads out of range.
        { Board, """{"StatisticName":"HighScore_ta","MaxResultsCount":0}""", Ticket.Valid, 400, "InvalidParams" },
        { Board, """{"StatisticName":"HighScore_ta","MaxResultsCount":101}""", Ticket.Valid, 400, "InvalidParams" },
        { Board, """{"StatisticName":"HighScore_ta","StartPosition":-1}""", Ticket.Valid, 400, "InvalidParams" },
        { Board, """{"StatisticName":"Coins"}""", Ticket.Valid, 400, "UnknownStatistic" },
        // Calls after login without a good session ticket.
        { Stats, """{"Statistics":[{"StatisticName":"HighScore_ta","Value":900}]}""", Ticket.None, 401, "NotAuthenticated" },
        { Stats, """{"Statistics":[{"StatisticName":"HighScore_ta","Value":900}]}""", Ticket.Forged, 401, "InvalidSessionTicket" },
        { Name, """{"DisplayName":"Mallory"}""", Ticket.Forged, 401, "InvalidSessionTicket" },
        // Login and identity service.
        { Login, """{"TitleId":"OTHER-GAME","ServerAuthCode":"{freshCode}","CreateAccount":true}""", Ticket.None, 403, "InvalidTitleId" },
        { Login, """{"ServerAuthCode":"{freshCode}","CreateAccount":true}""", Ticket.None, 403, "InvalidTitleId" },
        { Login, """{"TitleId":"{title}","ServerAuthCode":"{usedCode}","CreateAccount":true}""", Ticket.None, 401, "InvalidServerAuthCode" },
        { Login, """{"TitleId":"{title}","ServerAuthCode":"made-up-code","CreateAccount":true}""", Ticket.None, 401, "InvalidServerAuthCode" },
        { Login, """{"TitleId":"{title}","CreateAccount":true}""", Ticket.None, 400, "InvalidParams" },
        { Code, """{"AccountId":"{accountA}","DeviceCredential":"{credentialB}"}""", Ticket.None, 401, "InvalidCredential" },
        { Code, """{"AccountId":"00000000000000000000000000000000","DeviceCredential":"{credentialB}"}""", Ticket.None, 401, "InvalidCredential" },
        { Code, """{"AccountId":"{accountA}"}""", Ticket.None, 400, "InvalidParams" },
        { Account, """{"TitleId":"OTHER-GAME","DeviceName":"PC"}""", Ticket.None, 403, "InvalidTitleId" },
        { Account, """{"TitleId":"{title}","DeviceName":"PC","Country":"DEU"}""", Ticket.None, 400, "InvalidCountry" },
        { Account, """{"TitleId":"{title}","DeviceName":"PC","Country":"1A"}""", Ticket.None, 400, "InvalidCountry" },
        { Account, """{"TitleId":"{title}"}""", Ticket.None, 400, "InvalidParams" },
        { Account, """{"TitleId":"{title}","DeviceName":"PC\n"}""", Ticket.None, 400, "InvalidParams" },
        { "/Client/DeleteEverything", "{}", Ticket.Valid, 404, "NotFound" },
        // Text sent to be repeated back (control characters, a forged line, a 12 KB literal): no message holds it.
        { Stats, """{"{hostile}":[}""", Ticket.Valid, 400, "InvalidJson" },
        { Stats, """{"Statistics":[{"StatisticName":"HighScore_ta","Value":9Ж}]}""", Ticket.Valid, 400, "InvalidJson" },
        { Stats, """{"Statistics":[{"StatisticName":"HighScore_ta","Value":1,"{hostile}":[[}]}""", Ticket.Valid, 400, "InvalidJson" },
        { Stats, """{"Statistics":[{"StatisticName":"{hostile}","Value":1}]}""", Ticket.Valid, 400, "UnknownStatistic" },
        { Stats, "{\"Statistics\":Ж\u0007\r\nX-Forged: yes}", Ticket.Valid, 400, "InvalidJson" },
        { Board, """{"StatisticName":"HighScore_ta","ProfileConstraints":{"{hostile}":true,"ShowLocations":"yes"}}""", Ticket.Valid, 400, "InvalidJson" },
        { Board, """{"StatisticName":"HighScore_ta","IncludeCallerEntry":"true"}""", Ticket.Valid, 400, "InvalidJson" },
        { Board, """{"StatisticName":"HighScore_ta","IncludeCallerEntry":1}""", Ticket.Valid, 400, "InvalidJson" },
        { Board, """{"StatisticName":"Coins","IncludeCallerEntry":true}""", Ticket.Valid, 400, "UnknownStatistic" },
        { Name, """{"DisplayName":"{hostile}"}""", Ticket.Valid, 400, "InvalidDisplayName" },
        { Email, """{"EmailAddress":"{hostile}@example.com"}""", Ticket.Valid, 400, "InvalidEmailAddress" },
        { Login, """{"TitleId":"{title}","ServerAuthCode":"{hostile}","CreateAccount":true}""", Ticket.None, 401, "InvalidServerAuthCode" },
        { Code, """{"AccountId":"{accountA}","DeviceCredential":"{hostile}"}""", Ticket.None, 401, "InvalidCredential" },
        { Code, """{"AccountId":"{hostile}","DeviceCredential":"{credentialB}"}""", Ticket.None, 401, "InvalidCredential" },
        { Account, """{"TitleId":"{hostile}","DeviceName":"PC"}""", Ticket.None, 403, "InvalidTitleId" },
        { Account, """{"TitleId":"{title}","DeviceName":"{hostile}"}""", Ticket.None, 400, "InvalidParams" },
        { Account, """{"TitleId":"{title}","DeviceName":"PC","Country":"{hostile}"}""", Ticket.None, 400, "InvalidCountry" },
        { Stats, """{"Statistics":[{"StatisticName":"HighScore_ta","Value":1}],"{hostile}":1,"Statistics":[]}""", Ticket.Valid, 400, "InvalidJson" },
    };

    [StoreTheory]
    [MemberData(nameof(Cases))]
    public async Task A_refused_request_answers_a_json_error_and_stores_nothing(string path, string body, Ticket ticket, int status, string error)
    {
        var before = fixture.Host.Database.Snapshot();

        var sentTicket = ticket switch
        {
            Ticket.Valid => fixture.PlayerA.SessionTicket,
            Ticket.Forged => "Zm9yZ2VkLXRpY2tldC10aGF0LWxvb2tzLXJpZ2h0LWVub3VnaA",
            _ => null,
        };
        var (answeredStatus, answer) = await fixture.Host.PostRawAsync(path, fixture.Fill(body), sentTicket);

        Assert.Equal(status, answeredStatus);
        ErrorReport.AssertIs(answer, status, error);
        Assert.Equal(before, fixture.Host.Database.Snapshot());
    }

    [StoreFact]
    public async Task A_body_that_is_not_json_by_its_content_type_is_refused()
    {
        var before = fixture.Host.Database.Snapshot();
        var (status, answer) = await fixture.Host.PostRawAsync(Name, """{"DisplayName":"Plain Text"}""", fixture.PlayerA.SessionTicket, "text/plain");
        Assert.Equal(415, status);
        ErrorReport.AssertIs(answer, 415, "UnsupportedMediaType");
        Assert.Equal(before, fixture.Host.Database.Snapshot());
    }

    [StoreFact]
    public async Task Injection_text_leaves_every_table_in_place()
    {
        await fixture.Host.PostRawAsync(Name, """{"DisplayName":"'); DROP TABLE players;--"}""", fixture.PlayerA.SessionTicket);
        Assert.Equal(fixture.Tables, fixture.Host.Database.Tables());
        Assert.Superset(new HashSet<string> { "analytics_events", "auth_codes", "device_accounts", "players", "sessions", "statistics" }, fixture.Tables.ToHashSet());
        Assert.Contains("Alice", fixture.Host.Database.Column("SELECT display_name FROM players"));
    }
}
