using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Zandrel.Backend;

/// <summary>
/// The backend running inside the desktop game: on 127.0.0.1 with a free port, its database in the game's data
/// folder, logging warnings only. Dispose it to stop it.
/// </summary>
public sealed class EmbeddedBackend : IAsyncDisposable
{
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);
    private readonly WebApplication app;
    private int disposed;

    private EmbeddedBackend(WebApplication app, Uri baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>Where the backend listens, e.g. http://127.0.0.1:40123/ (always ending in "/").</summary>
    public Uri BaseAddress { get; }

    internal IServiceProvider Services => app.Services;

    public static Task<EmbeddedBackend> StartAsync(string databasePath, string titleId, CancellationToken ct = default) =>
        StartAsync(databasePath, titleId, configure: null, ct);

    /// <summary>Starts with further settings (limits, lifetimes) applied after the database path and title id.</summary>
    public static Task<EmbeddedBackend> StartAsync(string databasePath, string titleId, Action<BackendOptions>? configure, CancellationToken ct = default) =>
        StartAsync(databasePath, titleId, configure, customize: null, ct);

    /// <summary>Starts it with its log lines (warnings and errors) handed to <paramref name="log"/> instead of the console.</summary>
    public static Task<EmbeddedBackend> StartAsync(string databasePath, string titleId, Action<LogLevel, string> log, CancellationToken ct = default) =>
        StartAsync(databasePath, titleId, configure: null, log, ct);

    /// <summary>As above, with settings of the game's own (such as the replay checker, <see cref="BackendOptions.ReplayCheckCommand"/>).</summary>
    public static Task<EmbeddedBackend> StartAsync(string databasePath, string titleId, Action<BackendOptions>? configure, Action<LogLevel, string> log, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(log);
        return StartAsync(databasePath, titleId, configure, customize: builder =>
        {
            builder.Logging.ClearProviders();
            builder.Logging.AddProvider(new ForwardingLoggerProvider(log));
        }, ct);
    }

    internal static async Task<EmbeddedBackend> StartAsync(
        string databasePath, string titleId, Action<BackendOptions>? configure, Action<WebApplicationBuilder>? customize, CancellationToken ct)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(databasePath);
        ArgumentException.ThrowIfNullOrWhiteSpace(titleId);
        var app = BackendServer.Build([], options =>
        {
            options.DatabasePath = databasePath;
            options.TitleId = titleId;
            configure?.Invoke(options);
        }, embedded: true, customize);
        try
        {
            await app.StartAsync(ct).ConfigureAwait(false);
            var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses;
            var address = addresses.FirstOrDefault() ?? throw new InvalidOperationException("The embedded backend reports no listening address.");
            return new EmbeddedBackend(app, new Uri(address.TrimEnd('/') + "/"));
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        using (var stopping = new CancellationTokenSource(StopTimeout))
        {
            try
            {
                await app.StopAsync(stopping.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Requests still running after the timeout are cut off.
            }
        }
        await app.DisposeAsync().ConfigureAwait(false);
    }
}
