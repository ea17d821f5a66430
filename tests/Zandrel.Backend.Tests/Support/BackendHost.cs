using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Zandrel.Platform.Backend;

namespace Zandrel.Backend.Tests.Support;

/// <summary>A real backend on loopback with its database in a fresh temporary folder.</summary>
internal sealed class BackendHost : IAsyncDisposable
{
    public const string TitleId = "ZANDREL-TEST";
    public static readonly RateLimitSettings Unlimited = new(100_000, 100_000);

    private readonly Action<BackendOptions> configure;
    private readonly Action<WebApplicationBuilder>? customize;

    private BackendHost(string folder, Action<BackendOptions> configure, Action<WebApplicationBuilder>? customize)
    {
        Folder = folder;
        this.configure = configure;
        this.customize = customize;
    }

    public string Folder { get; }

    public string DatabasePath => Path.Combine(Folder, "backend.db");

    public TestClock Clock { get; } = new();

    public EmbeddedBackend Backend { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    /// <summary>Starts with rate limits out of the way unless <paramref name="configure"/> sets them.</summary>
    public static async Task<BackendHost> StartAsync(Action<BackendOptions>? configure = null, Action<WebApplicationBuilder>? customize = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zandrel-backend-tests", Guid.NewGuid().ToString("N"));
        var host = new BackendHost(folder, configure ?? (_ => { }), customize);
        await host.StartBackendAsync();
        return host;
    }

    /// <summary>Stops the server and starts a new one on the same database.</summary>
    public async Task RestartAsync()
    {
        await StopAsync();
        await StartBackendAsync();
    }

    public async Task StopAsync()
    {
        await Backend.DisposeAsync();
    }

    public GameBackendHttpClient NewClient() => new(Http, TitleId);

    public async Task<TestPlayer> SignUpAsync(string? displayName = null, string? country = null)
    {
        var client = NewClient();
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
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    private async Task StartBackendAsync()
    {
        Backend = await EmbeddedBackend.StartAsync(DatabasePath, TitleId, options =>
        {
            options.Clock = Clock;
            options.AddressRateLimit = Unlimited;
            options.IdentityRateLimit = Unlimited;
            options.PlayerRateLimit = Unlimited;
            configure(options);
        }, customize, CancellationToken.None);
        Http?.Dispose();
        Http = new HttpClient { BaseAddress = Backend.BaseAddress };
    }
}
