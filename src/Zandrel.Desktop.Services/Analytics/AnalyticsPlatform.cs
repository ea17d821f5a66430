using Zandrel.Desktop.Services.Backend;
using Zandrel.Engine;
using Zandrel.Services.Analytics;

namespace Zandrel.Desktop.Services.Analytics;

/// <summary>
/// The desktop analytics platform of one game run: it runs its background work beside a scene node (see
/// <see cref="Initialize"/>), hands out identity-pool credentials and keeps one analytics client per app id for the
/// whole run. The default region ("local") is the game's own backend, the engine's <see cref="IBackendEndpoint"/>
/// service (set by the desktop before the game starts; its address may come later); other regions are added with
/// <see cref="AddRegion"/>. Events of a region with no known backend stay in the queue.
/// </summary>
public sealed class AnalyticsPlatform : IAnalyticsPlatform, IDisposable
{
    /// <summary>The game's own identity pool: the identity service of its own backend, in the default region.</summary>
    public const string GameIdentityPoolId = GameAnalytics.IdentityPoolId;

    /// <summary>The game's app id at its own backend's analytics intake.</summary>
    public const string GameAppId = GameAnalytics.AppId;

    private static readonly TimeSpan WatchInterval = TimeSpan.FromSeconds(1);

    private readonly string _dataFolder;
    private readonly DebugLog _log;
    private readonly Func<IBackendEndpoint?> _localBackend;
    private readonly TimeProvider _clock;
    private readonly Func<bool> _alive;
    private readonly Dictionary<string, IBackendEndpoint> _regions = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Pool, string Region), AnalyticsIdentityCredentials> _credentials = [];
    private readonly Dictionary<string, AnalyticsClient> _clients = new(StringComparer.Ordinal);
    private readonly List<AnalyticsBackendLink> _links = [];
    private readonly Lock _gate = new();
    private readonly Timer? _watch;
    private bool _disposed;

    public AnalyticsPlatform(string dataFolder, DebugLog log, Func<IBackendEndpoint?>? localBackend = null,
        AnalyticsOptions? options = null, TimeProvider? clock = null, Func<bool>? alive = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        _dataFolder = dataFolder;
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _localBackend = localBackend ?? (() => null);
        Options = options ?? new AnalyticsOptions();
        Options.Validate();
        _clock = clock ?? TimeProvider.System;
        _alive = alive ?? (() => true);
        // A game that ends without taking the platform down still closes its usage period and writes its queue:
        // at the end of the process, or soon after its engine has gone.
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        if (alive is not null)
        {
            _watch = new Timer(_ => Watch(), null, WatchInterval, WatchInterval);
        }
    }

    public AnalyticsOptions Options { get; }

    /// <summary>
    /// The engine's platform: the one set on it, or one made now (on the main thread) with the engine's data folder,
    /// log and backend endpoint service, and set; the endpoint's address may still come later. The desktop's services
    /// ask for it when they are composed, before the game starts.
    /// </summary>
    public static AnalyticsPlatform For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Services.Find<AnalyticsPlatform>() is { } existing)
        {
            return existing;
        }
        // Taken here, on the main thread: the background work never reads the engine's service registry.
        var backend = engine.Services.Find<IBackendEndpoint>();
        var platform = new AnalyticsPlatform(engine.UserDataFolder, engine.Log, () => backend, alive: () => !engine.IsDisposed);
        engine.Services.Set(platform);
        // Stopped with the engine, so its last writes are done when the engine's host has gone.
        engine.Disposing += platform.Dispose;
        return platform;
    }

    /// <summary>Makes a region other than the default one known, with the backend that serves it.</summary>
    public void AddRegion(string systemName, IBackendEndpoint backend)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(systemName);
        ArgumentNullException.ThrowIfNull(backend);
        lock (_gate)
        {
            _regions[systemName.Trim()] = backend;
        }
    }

    /// <summary>Runs the platform beside the node: when the node leaves, the platform stops and keeps its queue.</summary>
    public void Initialize(SceneNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.Get<AnalyticsPump>() is null)
        {
            node.Add(new AnalyticsPump(this));
        }
    }

    public IIdentityCredentials CreateCredentials(string identityPoolId, AnalyticsRegionEndpoint region)
    {
        ArgumentNullException.ThrowIfNull(identityPoolId);
        ArgumentNullException.ThrowIfNull(region);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var key = (identityPoolId, region.SystemName);
            if (!_credentials.TryGetValue(key, out var credentials))
            {
                credentials = new AnalyticsIdentityCredentials(identityPoolId, region, _dataFolder, Link(region, identityPoolId), Options, _log);
                _credentials[key] = credentials;
            }
            return credentials;
        }
    }

    /// <summary>The client of the app id: made the first time, the same one for the rest of the run.</summary>
    public IAnalyticsClient GetOrCreateClient(string appId, IIdentityCredentials credentials, AnalyticsRegionEndpoint region)
    {
        ArgumentNullException.ThrowIfNull(appId);
        ArgumentNullException.ThrowIfNull(credentials);
        ArgumentNullException.ThrowIfNull(region);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_clients.TryGetValue(appId, out var client))
            {
                client = new AnalyticsClient(appId, credentials, Link(region, appId), _dataFolder, _log, Options, _clock);
                _clients[appId] = client;
            }
            return client;
        }
    }

    /// <summary>The client of an app id, or null when none was made.</summary>
    public AnalyticsClient? FindClient(string appId)
    {
        lock (_gate)
        {
            return _clients.GetValueOrDefault(appId);
        }
    }

    /// <summary>Stops every client (their queues stay on disk for the next run).</summary>
    public void Dispose()
    {
        AnalyticsClient[] clients;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            clients = [.. _clients.Values];
        }
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        _watch?.Dispose();
        foreach (var client in clients)
        {
            client.Dispose();
        }
        lock (_gate)
        {
            foreach (var credentials in _credentials.Values)
            {
                credentials.Dispose();
            }
            foreach (var link in _links)
            {
                link.Dispose();
            }
        }
    }

    private void OnProcessExit(object? sender, EventArgs e) => Dispose();

    private void Watch()
    {
        if (!_alive())
        {
            Dispose();
        }
    }

    private AnalyticsBackendLink Link(AnalyticsRegionEndpoint region, string titleId)
    {
        Func<IBackendEndpoint?> endpoint;
        if (region.SystemName == AnalyticsRegionEndpoint.DefaultName)
        {
            endpoint = _localBackend;
        }
        else if (_regions.TryGetValue(region.SystemName, out var known))
        {
            endpoint = () => known;
        }
        else
        {
            _log.Error($"Analytics: the region '{region.SystemName}' is not known; its events are kept but not sent.");
            endpoint = () => null;
        }
        var link = new AnalyticsBackendLink(endpoint, titleId, Options.RequestTimeout);
        _links.Add(link);
        return link;
    }
}
