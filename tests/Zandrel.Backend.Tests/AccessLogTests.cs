/*
 * Runs a scripted series of requests against the backend, once as the shared server and once as
 * the one inside the game, and checks what was logged. A capturing provider is attached before
 * either server starts, so both runs log into the same kind of collector. The requests are a
 * sign-up, a score post and three calls that must fail, each made to carry text that may not reach
 * the log. The server is then shut down, and only after that are the captured entries compared
 * with the expected lines.
 */
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zandrel.Backend.Tests.Support;

namespace Zandrel.Backend.Tests;

/// <summary>
/// The shared server writes one information line per request (method, path, status, time taken) and nothing a
/// client sent besides its method and path; the backend inside the game writes none.
/// </summary>
public sealed partial class AccessLogTests
{
    /// <summary>
    /// Texts found nowhere else in the requests, so a hit in the log can only come from the query
    /// string or from the ticket header.
    /// </summary>
    private const string QuerySecret = "query-secret-text";
    private const string ForgedTicket = "forged-ticket-text";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Each_request_to_the_shared_server_is_one_access_line_and_the_embedded_one_writes_none(bool embedded)
    {
        var log = new CapturingLoggerProvider();
        await using var database = new SqliteTestDatabase();
        WebApplication? shared = null;
        BackendHost? host = null;
        HttpClient http;
        if (embedded)
        {
            host = await BackendHost.StartAsync(customize: builder => builder.Logging.AddProvider(log));
            http = host.Http;
        }
        else
        {
            // Port 0 lets the system pick a free port, so the real address is known only after
            // StartAsync and is read from the server's address feature below.
            shared = BackendServer.Build(["--urls", "http://127.0.0.1:0", $"--Backend:TitleId={BackendHost.TitleId}", .. database.CommandLine()],
                configure: null, embedded: false, customize: builder => builder.Logging.AddProvider(log));
            await shared.StartAsync();
            var address = shared.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.Single();
            http = new HttpClient { BaseAddress = new Uri(address + "/") };
        }

        var player = await BackendHost.SignUpAsync(new(http, BackendHost.TitleId), "Logged Player", "DE");
        await player.PostAsync(5);
        await SendAsync(http, HttpMethod.Get, $"Client/GetLeaderboard?SessionTicket={player.SessionTicket}&Secret={QuerySecret}", null);
        // The path holds an encoded carriage return and line feed. Decoded in the log it would
        // start a second line that looks genuine; the expected entry keeps it as %0D%0A.
        await SendAsync(http, HttpMethod.Post, "Nowhere%0D%0Ainfo:%20forged%20line", null);
        await SendAsync(http, HttpMethod.Post, "Client/GetLeaderboard", ForgedTicket);

        if (host is not null)
        {
            await host.DisposeAsync();
        }
        else
        {
            // Stopping before the log is read means a line written after its response had gone out
            // is not missed.
            await shared!.StopAsync();
            await shared.DisposeAsync();
            http.Dispose();
        }

        var lines = log.Entries().Where(e => e.Category == "Zandrel.Backend.Access").ToList();
        if (embedded)
        {
            Assert.Empty(lines);
            return;
        }
        Assert.All(lines, line => Assert.Equal(LogLevel.Information, line.Level));
        Assert.All(lines, line => Assert.Matches(AccessLine(), line.Message));
        string[] expected =
        [
            "POST /Identity/CreateDeviceAccount 200",
            "POST /Identity/GetServerAuthCode 200",
            "POST /Client/LoginWithGoogleAccount 200",
            "POST /Client/UpdateUserTitleDisplayName 200",
            "POST /Client/UpdatePlayerStatistics 200",
            "GET /Client/GetLeaderboard 405",
            "POST /Nowhere%0D%0Ainfo:%20forged%20line 404",
            "POST /Client/GetLeaderboard 401",
        ];
        // Both sides are sorted, since the order in which lines are written is not part of the
        // check; a missing, extra or repeated line still fails.
        Assert.Equal(expected.Order(), lines.Select(line => AccessLine().Match(line.Message).Groups["request"].Value).Order());
        // Taken from the provider without the category filter, so the private texts are looked for
        // beyond the access lines too.
        var written = log.Text();
        foreach (var secret in new[] { player.DeviceCredential, player.SessionTicket, QuerySecret, ForgedTicket, "Logged Player", "test device" })
        {
            Assert.DoesNotContain(secret, written, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Sends a small JSON body and requires a failure status, so a call that unexpectedly succeeds
    /// stops the test here. The ticket is added without validation, so the client does not reject
    /// its form.
    /// </summary>
    private static async Task SendAsync(HttpClient http, HttpMethod method, string path, string? ticket)
    {
        using var message = new HttpRequestMessage(method, path) { Content = new StringContent("{}", System.Text.Encoding.UTF8, "application/json") };
        if (ticket is not null) message.Headers.TryAddWithoutValidation("X-Authorization", ticket);
        using var response = await http.SendAsync(message);
        Assert.False(response.IsSuccessStatusCode);
    }

    /// <summary>
    /// Matches for example "GET /Client/GetLeaderboard 405 1.5 ms". The path part admits no white
    /// space, and the "request" group leaves out the time, which differs from run to run.
    /// </summary>
    [GeneratedRegex(@"^(?<request>[A-Z]+ /\S* \d{3}) \d+\.\d ms$")]
    private static partial Regex AccessLine();
}
