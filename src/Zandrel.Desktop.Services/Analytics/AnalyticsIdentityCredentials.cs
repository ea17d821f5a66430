using System.Text.Json;
using System.Text.Json.Nodes;
using Zandrel.Engine;
using Zandrel.Services.Analytics;
using Zandrel.Services.Backend;

namespace Zandrel.Desktop.Services.Analytics;

/// <summary>
/// The desktop identity pool: the device's anonymous analytics identity, asked once of the identity service of the
/// pool's region (POST /Identity/AnalyticsId) and kept in the data folder ("analytics-identity.json", one id per
/// pool id), so every later run uses the same one. It has nothing to do with the leaderboard account. The id is read
/// or fetched in the background as soon as the credentials exist; while the service cannot be reached the fetch is
/// tried again, waiting longer each time.
/// </summary>
public sealed class AnalyticsIdentityCredentials : IIdentityCredentials, IDisposable
{
    public const string FileName = "analytics-identity.json";

    /// <summary>The name earlier versions gave the game's own identity pool in <see cref="FileName"/>.</summary>
    public const string EarlierGamePoolName = "YourIdentityPoolId";

    private readonly string _path;
    private readonly AnalyticsBackendLink _link;
    private readonly AnalyticsOptions _options;
    private readonly DebugLog _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly TaskCompletionSource<string> _known = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile string _identityId = string.Empty;

    public AnalyticsIdentityCredentials(string identityPoolId, AnalyticsRegionEndpoint region, string dataFolder,
        AnalyticsBackendLink link, AnalyticsOptions options, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(identityPoolId);
        ArgumentNullException.ThrowIfNull(dataFolder);
        IdentityPoolId = identityPoolId;
        Region = region ?? throw new ArgumentNullException(nameof(region));
        _path = Path.Combine(dataFolder, FileName);
        _link = link ?? throw new ArgumentNullException(nameof(link));
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _ = Task.Run(RunAsync);
    }

    public string IdentityPoolId { get; }

    public AnalyticsRegionEndpoint Region { get; }

    public Task<string> WhenIdentityKnown => _known.Task;

    public string GetIdentityId() => _identityId;

    public void Dispose()
    {
        _stop.Cancel();
        _known.TrySetCanceled();
    }

    private async Task RunAsync()
    {
        try
        {
            if (ReadKept() is { } kept)
            {
                Know(kept);
                return;
            }
            var wait = _options.RetryMin;
            var reported = false;
            while (!_stop.IsCancellationRequested)
            {
                if (_link.Client() is { } client)
                {
                    var answer = await client.CreateAnalyticsIdAsync(_stop.Token).ConfigureAwait(false);
                    if (answer.Succeeded && Guid.TryParse(answer.Value.IdentityId, out _))
                    {
                        Keep(answer.Value.IdentityId);
                        Know(answer.Value.IdentityId);
                        return;
                    }
                    if (!reported && answer.Error is { ErrorCode: not BackendError.Cancelled } error)
                    {
                        reported = true;
                        _log.Warning("Analytics: no identity from the identity service yet, tried again later: " + error.GenerateErrorReport());
                    }
                }
                await Task.Delay(wait, _stop.Token).ConfigureAwait(false);
                wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, _options.RetryMax.Ticks));
            }
        }
        catch (OperationCanceledException)
        {
            // Stopped with the game.
        }
        catch (Exception ex)
        {
            _log.Error($"Analytics: the identity could not be set up: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private void Know(string id)
    {
        _identityId = id;
        _known.TrySetResult(id);
    }

    /// <summary>
    /// The id kept for this pool, or null (a damaged file is one error line, and a new id is fetched). Earlier
    /// versions kept the game's own pool under <see cref="EarlierGamePoolName"/>; that id is the device's identity in
    /// the game's pool still, and is kept under the pool's name from now on.
    /// </summary>
    private string? ReadKept()
    {
        var all = ReadFile();
        if (IdOf(all?[IdentityPoolId]) is { } id)
        {
            return id;
        }
        if (IdentityPoolId == AnalyticsPlatform.GameIdentityPoolId && IdOf(all?[EarlierGamePoolName]) is { } earlier)
        {
            Keep(earlier);
            return earlier;
        }
        return null;
    }

    private static string? IdOf(JsonNode? kept) =>
        kept is JsonValue value && value.TryGetValue<string>(out var id) && Guid.TryParse(id, out _) ? id : null;

    private JsonObject? ReadFile()
    {
        if (!File.Exists(_path))
        {
            return null;
        }
        try
        {
            return JsonNode.Parse(File.ReadAllText(_path))?["Identities"] as JsonObject;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            _log.Error($"The analytics identity file '{_path}' cannot be read ({ex.Message}); a new identity is asked for.");
            return null;
        }
    }

    private void Keep(string id)
    {
        try
        {
            var all = ReadFile() ?? [];
            all[IdentityPoolId] = id;
            var temp = _path + ".tmp";
            File.WriteAllText(temp, new JsonObject { ["Identities"] = all.DeepClone() }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The analytics identity could not be kept in '{_path}' ({ex.Message}); the next run asks for a new one.");
        }
    }
}
