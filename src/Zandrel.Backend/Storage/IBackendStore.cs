namespace Zandrel.Backend.Storage;

/// <summary>
/// Everything the backend keeps. The SQLite store serves one machine; the PostgreSQL store one database that
/// any number of backend instances share. Secrets arrive here only as hashes.
/// </summary>
internal interface IBackendStore : IPlayerWriteStore, IVerifiedRunStore, IRefusedReplayStore, IAsyncDisposable
{
    /// <summary>Whether other backend instances may write to the same data (then every cache here is only a copy).</summary>
    bool IsShared { get; }

    /// <summary>Opens the database and creates or checks its tables.</summary>
    Task InitializeAsync(CancellationToken ct);

    Task CreateDeviceAccountAsync(DeviceAccount account, CancellationToken ct);

    Task<DeviceAccount?> FindDeviceAccountAsync(string accountId, CancellationToken ct);

    Task StoreAuthCodeAsync(byte[] codeHash, string accountId, DateTimeOffset expiresAt, CancellationToken ct);

    /// <summary>Marks the code used if it is unused and not expired, atomically; returns its account, or null.</summary>
    Task<string?> ConsumeAuthCodeAsync(byte[] codeHash, DateTimeOffset now, CancellationToken ct);

    /// <summary>The player of the device account; made when missing and <paramref name="create"/> is set, else null.</summary>
    Task<PlayerAccount?> GetOrCreatePlayerAsync(string accountId, bool create, DateTimeOffset now, CancellationToken ct);

    Task CreateSessionAsync(byte[] ticketHash, string playerId, DateTimeOffset expiresAt, CancellationToken ct);

    Task<SessionRecord?> FindSessionAsync(byte[] ticketHash, CancellationToken ct);

    Task SetContactEmailAsync(string playerId, string emailAddress, CancellationToken ct);

    /// <summary>Rows of a statistic in rank order, from <paramref name="start"/> (0-based), at most <paramref name="count"/>.</summary>
    Task<IReadOnlyList<LeaderboardRow>> ReadLeaderboardAsync(string statisticName, int start, int count, CancellationToken ct);

    /// <summary>
    /// The player's row of a statistic and its position in rank order (0 at the top), or null when the player has no
    /// value on that board. The position counts the rows ranked above it: higher values, and equal values reached earlier.
    /// </summary>
    Task<RankedRow?> ReadPlayerRankAsync(string statisticName, string playerId, CancellationToken ct);

    /// <summary>The kept values of a statistic of those of <paramref name="playerIds"/> that have one, by primary key.</summary>
    Task<IReadOnlyDictionary<string, int>> ReadValuesAsync(string statisticName, IReadOnlyList<string> playerIds, CancellationToken ct);

    /// <summary>Stores the events in one transaction; an event whose (identity, event id) is known is skipped. Returns how many were new.</summary>
    Task<int> StoreAnalyticsEventsAsync(IReadOnlyList<StoredAnalyticsEvent> events, DateTimeOffset receivedAt, CancellationToken ct);

    /// <summary>Deletes expired auth codes and sessions.</summary>
    Task PurgeExpiredAsync(DateTimeOffset now, CancellationToken ct);
}
