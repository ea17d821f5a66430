using Zandrel.Desktop.Services.Backend;

namespace Zandrel.Desktop.Services.Analytics;

/// <summary>
/// The way from the analytics client to the backend of its region: a backend client for the endpoint's current
/// address, made again when the address changes (a backend that started late, or moved). Safe on any thread.
/// </summary>
public sealed class AnalyticsBackendLink : IDisposable
{
    private readonly Func<IBackendEndpoint?> _endpoint;
    private readonly string _titleId;
    private readonly TimeSpan _timeout;
    private readonly Lock _gate = new();
    private Uri? _address;
    private HttpClient? _http;
    private GameBackendHttpClient? _client;
    private bool _disposed;

    public AnalyticsBackendLink(Func<IBackendEndpoint?> endpoint, string titleId, TimeSpan timeout)
    {
        _endpoint = endpoint ?? throw new ArgumentNullException(nameof(endpoint));
        _titleId = titleId ?? throw new ArgumentNullException(nameof(titleId));
        _timeout = timeout;
    }

    /// <summary>The backend client for the address known now, or null while no backend address is known.</summary>
    public GameBackendHttpClient? Client()
    {
        var address = _endpoint()?.BaseAddress;
        lock (_gate)
        {
            if (_disposed || address is null)
            {
                return null;
            }
            if (_client is null || address != _address)
            {
                _http?.Dispose();
                var baseAddress = address.AbsoluteUri.EndsWith('/') ? address : new Uri(address.AbsoluteUri + "/");
                _http = new HttpClient { BaseAddress = baseAddress, Timeout = Timeout.InfiniteTimeSpan };
                _client = new GameBackendHttpClient(_http, _titleId) { Timeout = _timeout };
                _address = address;
            }
            return _client;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _http?.Dispose();
            _http = null;
            _client = null;
        }
    }
}
