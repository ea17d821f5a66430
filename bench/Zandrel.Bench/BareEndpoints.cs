using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zandrel.Contracts.Wire;
using Zandrel.Desktop.Services.Backend;

namespace Zandrel.Bench;

/// <summary>
/// The floor the backend is held against: a minimal-API server on 127.0.0.1 with the backend's Kestrel settings
/// (no server header, the same body limit, warnings-only logging) and two endpoints that do the least a server can
/// do for the game's two calls. POST <see cref="PostPath"/> parses the game's score post and answers 204; GET
/// <see cref="TopPath"/> answers a fixed top 20 in the shape of the game's leaderboard answer.
/// </summary>
internal sealed partial class BareEndpoints : IAsyncDisposable
{
    public const string PostPath = "Bare/UpdatePlayerStatistics";
    public const string TopPath = "Bare/Top20";

    /// <summary>The backend's largest request body (analytics), as its Kestrel is set.</summary>
    private const int MaxRequestBodyBytes = 128 * 1024;

    private readonly WebApplication app;

    private BareEndpoints(WebApplication app, Uri baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    /// <summary>The game's JSON of a score post and of a leaderboard answer (PascalCase, nulls left out).</summary>
    public static BareJsonContext Json => BareJsonContext.Default;

    public static async Task<BareEndpoints> StartAsync()
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
            kestrel.Listen(IPAddress.Loopback, 0);
        });
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        var app = builder.Build();

        // The rows are made once; each request serializes them.
        var top = FixedTop();
        app.MapPost("/" + PostPath, async (HttpContext context) =>
        {
            var post = await JsonSerializer.DeserializeAsync(context.Request.Body, Json.UpdatePlayerStatisticsRequest, context.RequestAborted).ConfigureAwait(false);
            return post is { Statistics.Count: > 0 } ? Results.NoContent() : Results.BadRequest();
        });
        app.MapGet("/" + TopPath, () => Results.Json(top, Json.GetLeaderboardResult));

        try
        {
            await app.StartAsync().ConfigureAwait(false);
            var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
            return new BareEndpoints(app, new Uri(address.TrimEnd('/') + "/"));
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>Twenty rows as the game asks for them: names, positions and locations.</summary>
    private static GetLeaderboardResult FixedTop() => new()
    {
        Leaderboard = Enumerable.Range(0, 20).Select(i =>
        {
            var id = (0xB000_0000_0000_0000UL + (ulong)i).ToString("X16", System.Globalization.CultureInfo.InvariantCulture);
            var name = "Player " + (900_000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return new PlayerLeaderboardEntry
            {
                PlayerId = id,
                DisplayName = name,
                StatValue = 2_000_000 - i,
                Position = i,
                Profile = new PlayerProfileModel { PlayerId = id, DisplayName = name, Locations = [new LocationModel { CountryCode = "SE" }] },
            };
        }).ToList(),
        Version = 0,
    };

    /// <summary>
    /// The same requests as the game's client makes, sent the same way (body, content type, ticket header, a
    /// timeout per call, the whole answer read and parsed), to the bare endpoints, on a connection of its own.
    /// </summary>
    public sealed class Client(Uri baseAddress, string ticket, string statisticName) : IDisposable
    {
        private readonly HttpClient http = new() { BaseAddress = baseAddress };

        /// <summary>Posts one score; returns the milliseconds the call took.</summary>
        public async Task<double> PostAsync(int value)
        {
            var started = Stopwatch.GetTimestamp();
            var post = new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate { StatisticName = statisticName, Value = value }] };
            using var message = new HttpRequestMessage(HttpMethod.Post, new Uri(PostPath, UriKind.Relative));
            message.Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(post, Json.UpdatePlayerStatisticsRequest));
            message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            var answer = await SendAsync(message).ConfigureAwait(false);
            if (answer.Status != StatusCodes.Status204NoContent) throw new InvalidOperationException($"The bare POST answered {answer.Status}.");
            return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }

        /// <summary>Reads the fixed top 20; returns the milliseconds the call took.</summary>
        public async Task<double> ReadTopAsync()
        {
            var started = Stopwatch.GetTimestamp();
            using var message = new HttpRequestMessage(HttpMethod.Get, new Uri(TopPath, UriKind.Relative));
            var answer = await SendAsync(message).ConfigureAwait(false);
            var board = JsonSerializer.Deserialize(answer.Body, Json.GetLeaderboardResult);
            if (board?.Leaderboard.Count != 20) throw new InvalidOperationException("The bare GET did not answer 20 rows.");
            return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }

        public void Dispose() => http.Dispose();

        private async Task<(int Status, byte[] Body)> SendAsync(HttpRequestMessage message)
        {
            using var timeout = new CancellationTokenSource(GameBackendHttpClient.DefaultTimeout);
            message.Headers.TryAddWithoutValidation("X-Authorization", ticket);
            using var response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var stream = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                // As the game's client reads an answer: its own 16 KiB buffer, collected into one array.
                using var collected = new MemoryStream();
                var buffer = new byte[16 * 1024];
                int read;
                while ((read = await stream.ReadAsync(buffer, timeout.Token).ConfigureAwait(false)) > 0) collected.Write(buffer, 0, read);
                return ((int)response.StatusCode, collected.ToArray());
            }
        }
    }

    [JsonSourceGenerationOptions(
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.Strict,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonSerializable(typeof(UpdatePlayerStatisticsRequest))]
    [JsonSerializable(typeof(GetLeaderboardResult))]
    internal sealed partial class BareJsonContext : JsonSerializerContext
    {
    }
}
