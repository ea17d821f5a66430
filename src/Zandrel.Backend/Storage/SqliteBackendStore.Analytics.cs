/*
 * Stores batches of analytics events in SQLite through one prepared insert, run once per event
 * inside a single transaction on the connection WriteAsync supplies.
 */
using Microsoft.Data.Sqlite;

namespace Zandrel.Backend.Storage;

internal sealed partial class SqliteBackendStore
{
    /// <summary>
    /// Returns how many events were new. An event whose identity and event id are already stored,
    /// or came earlier in the batch, is skipped and counts 0, so sending a batch again is harmless:
    /// three events with one known give 2.
    /// </summary>
    public Task<int> StoreAnalyticsEventsAsync(IReadOnlyList<StoredAnalyticsEvent> events, DateTimeOffset receivedAt, CancellationToken ct) => WriteAsync(c =>
    {
        // An exception before the commit disposes the transaction uncommitted, which undoes the
        // whole batch.
        using var tx = c.BeginTransaction();
        using var insert = Prepare(c, tx,
            """
            INSERT INTO analytics_events (identity_id, event_id, app_id, name, occurred_at, received_at, attributes, metrics)
            VALUES ($identity, $event, $app, $name, $occurred, $received, $attributes, $metrics)
            ON CONFLICT (identity_id, event_id) DO NOTHING
            """,
            "$identity", "$event", "$app", "$name", "$occurred", "$received", "$attributes", "$metrics");
        var stored = 0;
        foreach (var e in events)
        {
            Set(insert, "$identity", e.IdentityId);
            Set(insert, "$event", e.EventId);
            Set(insert, "$app", e.AppId);
            Set(insert, "$name", e.Name);
            Set(insert, "$occurred", e.OccurredAt.ToUnixTimeMilliseconds());
            Set(insert, "$received", receivedAt.ToUnixTimeMilliseconds());
            Set(insert, "$attributes", e.AttributesJson);
            Set(insert, "$metrics", e.MetricsJson);
            stored += insert.ExecuteNonQuery();
        }
        tx.Commit();
        return stored;
    }, ct);

    private static void Set(SqliteCommand command, string name, object value) => command.Parameters[name].Value = value;
}
