using System.Text;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Logging;
using Zandrel.Backend.Tests.Support;

namespace Zandrel.Backend.Tests;

/// <summary>
/// Requests written byte by byte on a loopback socket: chunk framing of every shape, bodies that stop coming,
/// clients that hang up half way. A chunked body is measured by its bytes, not by its framing; whatever the client
/// breaks is its own mistake: a documented 4xx when it is still there to read one, one warning line without a stack
/// trace, nothing stored, and the server serves the next request as before.
/// </summary>
public abstract class RawRequestTests(StoreFixture store)
{
    public enum After
    {
        /// <summary>Wait for the answer.</summary>
        Answer,

        /// <summary>Reset the connection, as a crashed client or a lost network does.</summary>
        HangUp,

        /// <summary>Close the sending side, then wait: the server gets the end of the stream before the body's end.</summary>
        StopSending,
    }

    private const string Name = "/Client/UpdateUserTitleDisplayName";
    private const string Events = "/Analytics/Events";
    private const int MaxBodyBytes = 16 * 1024;
    private const int MaxAnalyticsBodyBytes = 128 * 1024;
    private const string Chunked = "Transfer-Encoding: chunked";
    private const string Half = "Content-Length: 100";

    private static readonly Dictionary<string, RawCase> Table = new()
    {
        ["chunked body under the limit, one-byte chunks"] = new(Name, Chunked, () => RawConnection.Chunked(NameBody(12_000), 1), After.Answer, 200, null),
        ["chunked body of exactly the limit"] = new(Name, Chunked, () => RawConnection.Chunked(NameBody(MaxBodyBytes), MaxBodyBytes), After.Answer, 200, null),
        ["chunked analytics batch under its limit, small chunks"] = new(Events, Chunked, () => RawConnection.Chunked(BatchBody(100_000), 10), After.Answer, 200, null),
        ["chunked body one byte over the limit"] = new(Name, Chunked, () => RawConnection.Chunked(NameBody(MaxBodyBytes + 1), MaxBodyBytes + 1), After.Answer, 413, "RequestTooLarge"),
        ["chunked body over the limit, one-byte chunks"] = new(Name, Chunked, () => RawConnection.Chunked(NameBody(20_000), 1), After.Answer, 413, "RequestTooLarge"),
        ["chunked analytics batch over its limit"] = new(Events, Chunked, () => RawConnection.Chunked(BatchBody(MaxAnalyticsBodyBytes + 1), 4096), After.Answer, 413, "RequestTooLarge"),
        ["chunk size that is not hexadecimal"] = new(Name, Chunked, () => Ascii("zz\r\n{}\r\n0\r\n\r\n"), After.Answer, 400, "InvalidJson", Warns: true),
        ["chunk longer than its size"] = new(Name, Chunked, () => Ascii("2\r\n{}}\r\n0\r\n\r\n"), After.Answer, 400, "InvalidJson", Warns: true),
        ["body that stops coming"] = new(Name, Half, () => Ascii("{\"Display"), After.Answer, 408, "RequestTimeout", Warns: true),
        ["hang-up inside the body"] = new(Name, Half, () => Ascii("{\"Display"), After.HangUp, null, null, Warns: true),
        ["hang-up inside a chunk"] = new(Name, Chunked, () => Ascii("14\r\n{\"Display"), After.HangUp, null, null, Warns: true),
        ["sending stopped inside the body"] = new(Name, Half, () => Ascii("{\"Display"), After.StopSending, null, null, Warns: true),
    };

    public static TheoryData<string> Cases => [.. Table.Keys];

    [StoreTheory]
    [MemberData(nameof(Cases))]
    public async Task A_raw_request_is_measured_by_its_body_and_a_broken_one_is_the_clients_mistake(string name)
    {
        var row = Table[name];
        var log = new CapturingLoggerProvider();
        await using var host = await BackendHost.StartAsync(store, customize: builder =>
        {
            builder.Logging.AddProvider(log);
            // The shortest wait Kestrel allows before it calls a body too slow (the default is five seconds).
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(240, TimeSpan.FromSeconds(2)));
        });
        var player = await host.SignUpAsync("Alice", "DE");
        var before = host.Database.Snapshot();

        await using (var connection = await RawConnection.OpenAsync(host.Backend.BaseAddress))
        {
            await connection.SendAsync(RawConnection.Head(row.Path, "Content-Type: application/json", $"X-Authorization: {player.SessionTicket}", row.Framing));
            await connection.SendAsync(row.Body());
            switch (row.After)
            {
                case After.Answer:
                    var answer = await connection.ReadAnswerAsync();
                    Assert.NotNull(answer);
                    Assert.Equal(row.Status, answer.Status);
                    if (row.Error is not null) ErrorReport.AssertIs(answer.Body, answer.Status, row.Error);
                    break;
                case After.HangUp:
                    connection.HangUp();
                    break;
                case After.StopSending:
                    connection.EndSending();
                    Assert.Null(await connection.ReadAnswerAsync());
                    break;
            }
        }
        if (row.Warns)
        {
            await Eventually.ReadUntilAsync(() => Task.FromResult(Warnings(log).Count), count => count > 0, RawConnection.Patience);
        }

        // The next request is served as ever.
        Assert.True((await host.NewClient().CreateAnalyticsIdAsync()).Succeeded);
        if (row.Status == 200)
        {
            Assert.Contains(row.Path == Name ? "Chunky" : "Chunked", host.Database.Column(row.Path == Name
                ? "SELECT display_name FROM players"
                : "SELECT name FROM analytics_events"));
        }
        else
        {
            Assert.Equal(before, host.Database.Snapshot());
        }

        await host.StopAsync();
        var warnings = Warnings(log);
        Assert.DoesNotContain(log.Entries(), e => e.Level >= LogLevel.Error);
        if (row.Warns)
        {
            var warning = Assert.Single(warnings);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Null(warning.Exception);
            Assert.StartsWith($"POST {row.Path}: ", warning.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', warning.Message);
        }
        else
        {
            Assert.Empty(warnings);
        }
    }

    private static List<LogEntry> Warnings(CapturingLoggerProvider log) => [.. log.Entries().Where(e => e.Level >= LogLevel.Warning)];

    /// <summary>A good display-name request, padded with white space to <paramref name="size"/> bytes.</summary>
    private static byte[] NameBody(int size) => Padded("""{"DisplayName":"Chunky"}""", size);

    /// <summary>A good analytics batch of one event, padded with white space to <paramref name="size"/> bytes.</summary>
    private static byte[] BatchBody(int size) => Padded(
        $$"""{"IdentityId":"{{Guid.NewGuid()}}","AppId":"zandrel","Events":[{"EventId":"e1","Name":"Chunked","Timestamp":"2026-03-01T12:00:00Z"}]}""",
        size);

    private static byte[] Padded(string json, int size) => Encoding.UTF8.GetBytes(json + new string(' ', size - json.Length));

    private static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);

    private sealed record RawCase(string Path, string Framing, Func<byte[]> Body, After After, int? Status, string? Error, bool Warns = false);
}
