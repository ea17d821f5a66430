using Zandrel.Backend;
using Zandrel.Desktop.Services.Backend;
using Zandrel.Desktop.Services.SignIn;
using Zandrel.Engine;

namespace Zandrel.Bench;

/// <summary>
/// The game's default online setup, as the desktop makes it: the embedded backend starts on the thread pool (the
/// first frame never waits for it) with its database in the data folder, and the online services wait for its
/// address. <see cref="Through"/> puts another address in front of it (a fault proxy).
/// </summary>
internal sealed class OnlineServices : IAsyncDisposable
{
    private readonly Task<EmbeddedBackend?> _backend;

    private OnlineServices(Task<EmbeddedBackend?> backend, BackendEndpoint endpoint)
    {
        _backend = backend;
        Endpoint = endpoint;
    }

    public BackendEndpoint Endpoint { get; }

    /// <summary>Starts the embedded backend in the background; the endpoint resolves to its address (or to <paramref name="through"/>).</summary>
    /// <param name="liftRateLimits">For runs far faster than real time: the per-player and per-address limits would
    /// otherwise refuse a game that ends a round every few milliseconds of wall time.</param>
    public static OnlineServices Start(string dataFolder, Func<Uri, Uri>? through = null, bool liftRateLimits = false)
    {
        var endpoint = new BackendEndpoint();
        var backend = Task.Run(async () =>
        {
            try
            {
                var b = await EmbeddedBackend.StartAsync(Path.Combine(dataFolder, "leaderboard.db"), DesktopGameServices.DefaultTitleId, o =>
                {
                    if (liftRateLimits)
                    {
                        var lifted = new RateLimitSettings(1_000_000, 1_000_000);
                        o.AddressRateLimit = lifted;
                        o.PlayerRateLimit = lifted;
                        o.IdentityRateLimit = lifted;
                    }
                }).ConfigureAwait(false);
                endpoint.Resolve(through is null ? b.BaseAddress : through(b.BaseAddress));
                return b;
            }
            catch (Exception ex)
            {
                Console.Error.WriteLine($"The embedded backend could not start: {ex.GetType().Name}: {ex.Message}");
                endpoint.Resolve(null);
                return null;
            }
        });
        return new OnlineServices(backend, endpoint);
    }

    /// <summary>Sets the endpoint on an engine, for the desktop's online services (before they are composed).</summary>
    public void SetUp(GameEngine engine) => engine.Services.Set<IBackendEndpoint>(Endpoint);

    public async Task<EmbeddedBackend?> BackendAsync() => await _backend.ConfigureAwait(false);

    public async ValueTask DisposeAsync()
    {
        if (await _backend.ConfigureAwait(false) is { } backend)
        {
            await backend.DisposeAsync().ConfigureAwait(false);
        }
    }
}
