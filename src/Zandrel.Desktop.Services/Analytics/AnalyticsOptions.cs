
namespace Zandrel.Desktop.Services.Analytics;

/// <summary>How the analytics client keeps and delivers its events.</summary>
public sealed record AnalyticsOptions
{
    /// <summary>Events sent in one request (the backend takes up to 100).</summary>
    public int BatchSize { get; init; } = 50;

    /// <summary>Events the local queue holds at most; when it is full the oldest is dropped for a new one.</summary>
    public int MaxQueuedEvents { get; init; } = 5_000;

    /// <summary>Largest queue line of one event, in bytes; a larger event is dropped with an error line.</summary>
    public int MaxEventBytes { get; init; } = 2_048;

    /// <summary>How long a part-filled batch waits for more events before it goes out.</summary>
    public TimeSpan Linger { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Wait after the first failed delivery; it doubles with each failure in a row up to <see cref="RetryMax"/>.</summary>
    public TimeSpan RetryMin { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan RetryMax { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Time allowed for one request to the backend.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    internal void Validate()
    {
        if (BatchSize is < 1 or > 100) throw new ArgumentOutOfRangeException(nameof(BatchSize), BatchSize, "A batch holds 1 to 100 events.");
        if (MaxQueuedEvents < 1) throw new ArgumentOutOfRangeException(nameof(MaxQueuedEvents), MaxQueuedEvents, "The queue must hold at least one event.");
        if (MaxEventBytes < 256) throw new ArgumentOutOfRangeException(nameof(MaxEventBytes), MaxEventBytes, "An event line may be at least 256 bytes.");
        if (RetryMin <= TimeSpan.Zero || RetryMax < RetryMin) throw new ArgumentOutOfRangeException(nameof(RetryMin), "The retry waits must be positive, the longest no shorter than the first.");
        if (Linger < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(Linger));
        if (RequestTimeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(RequestTimeout));
    }
}
