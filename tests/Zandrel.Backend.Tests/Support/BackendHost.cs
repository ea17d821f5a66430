using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Zandrel.Desktop.Services.Backend;

namespace Zandrel.Backend.Tests.Support;

/// <summary>
/// A real backend on loopback with a fresh, empty database: by default a SQLite file in a new temporary folder,
/// or a new database of the store a test class runs on.
/// </summary>
internal sealed class BackendHost : IAsyncDisposable
{
    public const string TitleId = "ZANDREL-TEST";
    public static readonly RateLimitSettings Unlimited = new(100_000, 100_000);

    private readonly Action<BackendOptions> configure;
    private readonly Action<WebApplicationBuilder>? customize;
    private readonly bool ownsDatabase;

    private BackendHost(TestDatabase database, bool ownsDatabase, TestClock clock, Action<BackendOptions> configure, Action<WebApplicationBuilder>? customize)
    {
        Database = database;
        Clock = clock;
        this.ownsDatabase = ownsDatabase;
        this.configure = configure;
        this.customize = customize;
    }

    /// <summary>What the backend keeps, for looking into it.</summary>
    public TestDatabase Database { get; }

    /// <summary>The SQLite file (only SQLite keeps its data there).</summary>
    public string DatabasePath => Database.DatabasePath;

    /// <summary>The temporary folder of the SQLite file.</summary>
    public string Folder => Path.GetDirectoryName(DatabasePath)!;

    public TestClock Clock { get; }

    public EmbeddedBackend Backend { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    /// <summary>Starts on SQLite with rate limits out of the way unless <paramref name="configure"/> sets them.</summary>
    public static Task<BackendHost> StartAsync(Action<BackendOptions>? configure = null, Action<WebApplicationBuilder>? customize = null) =>
        StartAsync(new SqliteTestDatabase(), configure, customize);

    /// <summary>Starts on a new database of <paramref name="store"/>, rate limits out of the way unless set.</summary>
    public static async Task<BackendHost> StartAsync(StoreFixture store, Action<BackendOptions>? configure = null, Action<WebApplicationBuilder>? customize = null) =>
        await StartAsync(await store.NewDatabaseAsync(), configure, customize);

    /// <summary>Another backend instance on this host's database, with its own port, cache and writer (and the same clock).</summary>
    public async Task<BackendHost> StartSecondInstanceAsync(Action<BackendOptions>? configure = null)
    {
        var host = new BackendHost(Database, ownsDatabase: false, Clock, configure ?? this.configure, customize);
        await host.StartBackendAsync();
        return host;
    }

    private static async Task<BackendHost> StartAsync(TestDatabase database, Action<BackendOptions>? configure, Action<WebApplicationBuilder>? customize)
    {
        var host = new BackendHost(database, ownsDatabase: true, new TestClock(), configure ?? (_ => { }), customize);
        try
        {
            await host.StartBackendAsync();
        }
        catch
        {
            await database.DisposeAsync();
            throw;
        }
        return host;
    }

    /// <summary>Stops the server and starts a new one on the same database (with <paramref name="changes"/> to its settings).</summary>
    public async Task RestartAsync(Action<BackendOptions>? changes = null)
    {
        await StopAsync();
        await StartBackendAsync(changes);
    }

    public async Task StopAsync()
    {
        await Backend.DisposeAsync();
    }

    public GameBackendHttpClient NewClient() => new(Http, TitleId);

    public Task<TestPlayer> SignUpAsync(string? displayName = null, string? country = null) => SignUpAsync(NewClient(), displayName, country);

    /// <summary>Makes a device account and logs in with <paramref name="client"/>, which keeps the session.</summary>
    public static async Task<TestPlayer> SignUpAsync(GameBackendHttpClient client, string? displayName = null, string? country = null)
    {
        var account = await client.CreateDeviceAccountAsync("test device", country);
        Assert.True(account.Succeeded, account.ToString());
        var code = await client.GetServerAuthCodeAsync(account.Value.AccountId, account.Value.DeviceCredential);
        Assert.True(code.Succeeded, code.ToString());
        var login = await client.LoginWithServerAuthCodeAsync(code.Value.ServerAuthCode, createAccount: true);
        Assert.True(login.Succeeded, login.ToString());
        if (displayName is not null)
        {
            var named = await client.UpdateUserTitleDisplayNameAsync(displayName);
            Assert.True(named.Succeeded, named.ToString());
        }
        return new TestPlayer(client, account.Value.AccountId, account.Value.DeviceCredential, login.Value.PlayerId, login.Value.SessionTicket);
    }

    /// <summary>Sends a body as it is, to see what the server makes of bytes no client library would send.</summary>
    public async Task<(int Status, string Body)> PostRawAsync(string path, string body, string? ticket = null, string contentType = "application/json")
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/'));
        message.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        if (ticket is not null) message.Headers.TryAddWithoutValidation("X-Authorization", ticket);
        using var response = await Http.SendAsync(message);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        await Backend.DisposeAsync();
        Http.Dispose();
        if (ownsDatabase) await Database.DisposeAsync();
    }

    private async Task StartBackendAsync(Action<BackendOptions>? changes = null)
    {
        Backend = await EmbeddedBackend.StartAsync(DatabasePath, TitleId, options =>
        {
            Database.Configure(options);
            options.Clock = Clock;
            options.AddressRateLimit = Unlimited;
            options.IdentityRateLimit = Unlimited;
            options.PlayerRateLimit = Unlimited;
            options.ReplayRateLimit = Unlimited;
            configure(options);
            changes?.Invoke(options);
        }, customize, CancellationToken.None);
        Http?.Dispose();
        Http = new HttpClient { BaseAddress = Backend.BaseAddress };
    }
}
