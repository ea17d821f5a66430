using System.Collections.Concurrent;
using Zandrel.Contracts.Wire;
using Zandrel.Engine;
using Zandrel.Services.Analytics;
using Zandrel.Services.Backend;

namespace Zandrel.Desktop.Services.Analytics;

/// <summary>
/// The desktop analytics client of one app id. <see cref="RecordEvent"/> stamps the event with the time and an event
/// id and hands it to a background writer that appends it to the durable queue in the data folder
/// (<see cref="AnalyticsQueueFile"/>); a background sender delivers the oldest events in batches to the backend of
/// the client's region (POST /Analytics/Events) and takes them out of the queue only once the backend has confirmed
/// them. While the backend cannot be reached the events wait (the sender tries again, waiting longer each time) and
/// go out later, in this run or the next; the backend stores an event once however often it is sent. A batch the
/// backend refuses is halved until the event it refuses is found, and that one is dropped with an error line.
/// Usage periods are events too: "_session.start" when the client is made, "_session.pause" and "_session.resume"
/// with the focus, "_session.stop" when it stops; a period's end carries its length in seconds as the metric
/// "Duration". Nothing here blocks the calling thread.
/// <para>
/// Every event reaches the backend under the device's identity id: the sender waits for the identity before it sends
/// anything, and an event's <see cref="IdentityAttribute"/> left empty (recorded before the identity service had
/// answered, in this run or in an earlier one whose queue is still on disk) is sent with the identity id filled in.
/// </para>
/// </summary>
public sealed class AnalyticsClient : IAnalyticsClient, IDisposable
{
    public const string SessionStart = "_session.start";
    public const string SessionPause = "_session.pause";
    public const string SessionResume = "_session.resume";
    public const string SessionStop = "_session.stop";
    public const string DurationMetric = "Duration";

    /// <summary>The attribute that carries the device's identity id; an empty value is filled in when the event is sent.</summary>
    public const string IdentityAttribute = GameAnalytics.IdentityAttribute;

    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(2);

    private readonly IIdentityCredentials _credentials;
    private readonly AnalyticsBackendLink _link;
    private readonly AnalyticsOptions _options;
    private readonly DebugLog _log;
    private readonly TimeProvider _clock;
    private readonly AnalyticsQueueFile _queue;
    private readonly Lock _queueGate = new();
    private readonly Lock _sessionGate = new();
    private readonly ConcurrentQueue<AnalyticsQueuedEvent> _incoming = new();
    private readonly SemaphoreSlim _incomingSignal = new(0);
    private readonly SemaphoreSlim _sendSignal = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _writer;
    private readonly Task _sender;
    private readonly bool _canSend;
    private DateTimeOffset? _periodStart;
    private long _recorded;
    private long _written;
    private long _delivered;
    private long _refused;
    private int _disposed;

    public AnalyticsClient(string appId, IIdentityCredentials credentials, AnalyticsBackendLink link, string dataFolder,
        DebugLog log, AnalyticsOptions? options = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(appId);
        ArgumentNullException.ThrowIfNull(dataFolder);
        AppId = appId;
        _credentials = credentials ?? throw new ArgumentNullException(nameof(credentials));
        _link = link ?? throw new ArgumentNullException(nameof(link));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _options = options ?? new AnalyticsOptions();
        _options.Validate();
        _clock = clock ?? TimeProvider.System;
        _queue = new AnalyticsQueueFile(Path.Combine(dataFolder, AnalyticsQueueFile.FileName), _options, log);
        _canSend = IsUsableAppId(appId);
        if (!_canSend)
        {
            _log.Error($"Analytics: the app id '{appId}' is not one the backend takes (1 to 64 letters, digits, '.', '_' or '-'); events are kept but not sent.");
        }
        _periodStart = _clock.GetUtcNow();
        Enqueue(SessionStart, null);
        _writer = Task.Factory.StartNew(WriteLoop, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        _sender = Task.Run(SendLoopAsync);
    }

    public string AppId { get; }

    /// <summary>Events recorded and not yet confirmed by the backend (queued on disk or about to be).</summary>
    public int PendingCount
    {
        get
        {
            lock (_queueGate)
            {
                return _queue.Count + _incoming.Count;
            }
        }
    }

    /// <summary>Events the backend has confirmed in this run.</summary>
    public long DeliveredCount => Interlocked.Read(ref _delivered);

    /// <summary>Events the backend refused in this run (dropped from the queue).</summary>
    public long RefusedCount => Interlocked.Read(ref _refused);

    /// <summary>The queue file in the data folder.</summary>
    public string QueuePath => _queue.Path;

    public bool IsStopped => Volatile.Read(ref _disposed) != 0;

    public void RecordEvent(AnalyticsCustomEvent analyticsEvent)
    {
        ArgumentNullException.ThrowIfNull(analyticsEvent);
        foreach (var (name, value) in analyticsEvent.Metrics)
        {
            if (!double.IsFinite(value))
            {
                _log.Error($"Analytics event '{analyticsEvent.Name}': the metric '{name}' is not a finite number; the event is dropped.");
                return;
            }
        }
        Enqueue(analyticsEvent.Name, analyticsEvent);
    }

    public void PauseSession()
    {
        lock (_sessionGate)
        {
            if (_periodStart is not { } start)
            {
                return;
            }
            _periodStart = null;
            Enqueue(SessionPause, new AnalyticsCustomEvent(SessionPause).AddMetric(DurationMetric, Seconds(start)));
        }
    }

    public void ResumeSession()
    {
        lock (_sessionGate)
        {
            if (_periodStart is not null)
            {
                return;
            }
            _periodStart = _clock.GetUtcNow();
            Enqueue(SessionResume, null);
        }
    }

    /// <summary>Completes once every event recorded before the call is in the queue file.</summary>
    public async Task FlushAsync(CancellationToken ct = default)
    {
        var target = Interlocked.Read(ref _recorded);
        while (Interlocked.Read(ref _written) < target && !_writer.IsCompleted)
        {
            _incomingSignal.Release();
            await Task.Delay(5, ct).ConfigureAwait(false);
        }
    }

    /// <summary>The oldest events waiting for delivery, oldest first (those not yet written to the queue left out).</summary>
    public IReadOnlyList<AnalyticsQueuedEvent> PeekQueued(int max = int.MaxValue)
    {
        lock (_queueGate)
        {
            return _queue.Peek(max);
        }
    }

    /// <summary>Ends the usage period, writes what is still in memory to the queue and stops the background work.</summary>
    public async Task StopAsync()
    {
        BeginStop();
        await Task.WhenAll(_writer, _sender).ConfigureAwait(false);
    }

    /// <summary>
    /// Stops as <see cref="StopAsync"/> does and waits for the queue's writer, which has a thread of its own: the wait
    /// needs no thread of the pool (which a busy process may be short of), so the queue is whole on disk when this returns.
    /// </summary>
    public void Dispose()
    {
        BeginStop();
        try
        {
            _writer.Wait(StopWait);
            _sender.Wait(StopWait);
        }
        catch (AggregateException)
        {
            // The loops end by cancellation; nothing of theirs is left to report.
        }
    }

    private void BeginStop()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }
        lock (_sessionGate)
        {
            if (_periodStart is { } start)
            {
                _periodStart = null;
                Enqueue(SessionStop, new AnalyticsCustomEvent(SessionStop).AddMetric(DurationMetric, Seconds(start)), force: true);
            }
        }
        _stop.Cancel();
    }

    private double Seconds(DateTimeOffset since) => Math.Max(0, (_clock.GetUtcNow() - since).TotalSeconds);

    private void Enqueue(string name, AnalyticsCustomEvent? e, bool force = false)
    {
        if (!force && IsStopped)
        {
            return;
        }
        var queued = new AnalyticsQueuedEvent(Guid.NewGuid().ToString("N"), name, _clock.GetUtcNow(),
            e is null ? new Dictionary<string, string>() : new Dictionary<string, string>(e.Attributes, StringComparer.Ordinal),
            e is null ? new Dictionary<string, double>() : new Dictionary<string, double>(e.Metrics, StringComparer.Ordinal));
        Interlocked.Increment(ref _recorded);
        _incoming.Enqueue(queued);
        _incomingSignal.Release();
    }

    private void WriteLoop()
    {
        try
        {
            lock (_queueGate)
            {
                _queue.Open();
            }
            _sendSignal.Release();
            while (!_stop.IsCancellationRequested)
            {
                _incomingSignal.Wait(_stop.Token);
                WriteIncoming();
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping: the last events are written below.
        }
        catch (Exception ex)
        {
            _log.Error($"Analytics: the queue writer stopped: {ex.GetType().Name}: {ex.Message}");
        }
        finally
        {
            try
            {
                WriteIncoming();
            }
            finally
            {
                lock (_queueGate)
                {
                    _queue.Dispose();
                }
            }
        }
    }

    private void WriteIncoming()
    {
        var batch = new List<AnalyticsQueuedEvent>();
        while (_incoming.TryDequeue(out var e))
        {
            batch.Add(e);
        }
        if (batch.Count == 0)
        {
            return;
        }
        lock (_queueGate)
        {
            _queue.Append(batch);
        }
        Interlocked.Add(ref _written, batch.Count);
        _sendSignal.Release();
    }

    private async Task SendLoopAsync()
    {
        if (!_canSend)
        {
            return;
        }
        try
        {
            var identity = await _credentials.WhenIdentityKnown.WaitAsync(_stop.Token).ConfigureAwait(false);
            var limit = _options.BatchSize;
            var failures = 0;
            var lingered = false;
            while (!_stop.IsCancellationRequested)
            {
                IReadOnlyList<AnalyticsQueuedEvent> batch;
                lock (_queueGate)
                {
                    batch = _queue.Peek(limit);
                }
                if (batch.Count == 0)
                {
                    lingered = false;
                    await _sendSignal.WaitAsync(_stop.Token).ConfigureAwait(false);
                    continue;
                }
                if (batch.Count < limit && !lingered && _options.Linger > TimeSpan.Zero)
                {
                    // A part-filled batch waits a moment for the events that usually follow.
                    lingered = true;
                    await Task.Delay(_options.Linger, _stop.Token).ConfigureAwait(false);
                    continue;
                }
                lingered = false;
                var outcome = await SendAsync(identity, batch, failures).ConfigureAwait(false);
                switch (outcome)
                {
                    case Outcome.Delivered:
                        failures = 0;
                        limit = _options.BatchSize;
                        break;
                    case Outcome.Refused:
                        failures = 0;
                        limit = Math.Max(1, batch.Count / 2);
                        break;
                    case Outcome.Dropped:
                        failures = 0;
                        limit = Math.Min(_options.BatchSize, limit * 2);
                        break;
                    default:
                        failures++;
                        await Task.Delay(Backoff(failures), _stop.Token).ConfigureAwait(false);
                        break;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopped with the game; what is not delivered waits in the queue for the next run.
        }
        catch (Exception ex)
        {
            _log.Error($"Analytics: the sender stopped: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private enum Outcome
    {
        Delivered,
        Refused,
        Dropped,
        Unreachable,
    }

    private async Task<Outcome> SendAsync(string identity, IReadOnlyList<AnalyticsQueuedEvent> batch, int failuresBefore)
    {
        if (_link.Client() is not { } client)
        {
            return Outcome.Unreachable;
        }
        var request = new AnalyticsEventsRequest
        {
            IdentityId = identity,
            AppId = AppId,
            Events = [.. batch.Select(e => new AnalyticsEvent
            {
                EventId = e.EventId,
                Name = e.Name,
                Timestamp = e.Timestamp,
                Attributes = WithIdentity(e.Attributes, identity),
                Metrics = new Dictionary<string, double>(e.Metrics, StringComparer.Ordinal),
            })],
        };
        var answer = await client.PostAnalyticsEventsAsync(request, _stop.Token).ConfigureAwait(false);
        var ids = batch.Select(e => e.EventId).ToArray();
        if (answer.Succeeded)
        {
            lock (_queueGate)
            {
                _queue.Remove(ids);
            }
            Interlocked.Add(ref _delivered, ids.Length);
            return Outcome.Delivered;
        }
        var error = answer.Error;
        if (error.ErrorCode == BackendError.Cancelled)
        {
            throw new OperationCanceledException(_stop.Token);
        }
        if (error.Status is 400 or 413)
        {
            if (batch.Count > 1)
            {
                return Outcome.Refused;
            }
            if (Interlocked.Increment(ref _refused) == 1)
            {
                // One line a run: a queue of refused events (say, a year old) must not flood the log.
                _log.Error($"Analytics: the backend refused the event '{batch[0].Name}'; it is dropped (and so is any other it refuses in this run): {error.GenerateErrorReport()}");
            }
            lock (_queueGate)
            {
                _queue.Remove(ids);
            }
            return Outcome.Dropped;
        }
        if (failuresBefore == 0)
        {
            _log.Warning($"Analytics: events wait in the queue until the backend answers: {error.GenerateErrorReport()}");
        }
        return Outcome.Unreachable;
    }

    /// <summary>The attributes to send: an empty <see cref="IdentityAttribute"/> gets the identity id, which was not known when the event was recorded.</summary>
    private static Dictionary<string, string> WithIdentity(IReadOnlyDictionary<string, string> attributes, string identity)
    {
        var sent = new Dictionary<string, string>(attributes, StringComparer.Ordinal);
        if (sent.TryGetValue(IdentityAttribute, out var value) && value.Length == 0)
        {
            sent[IdentityAttribute] = identity;
        }
        return sent;
    }

    private TimeSpan Backoff(int failures)
    {
        var ticks = _options.RetryMin.Ticks * Math.Pow(2, Math.Min(failures - 1, 30));
        return TimeSpan.FromTicks((long)Math.Min(ticks, _options.RetryMax.Ticks));
    }

    private static bool IsUsableAppId(string appId) =>
        appId.Length is > 0 and <= 64 && appId.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');
}
