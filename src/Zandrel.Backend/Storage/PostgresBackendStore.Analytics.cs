using NpgsqlTypes;
using Npgsql;

namespace Zandrel.Backend.Storage;

internal sealed partial class PostgresBackendStore
{
    // One statement for the whole batch; an event already stored (or named twice in the batch) is skipped.
    private const string InsertEvents = """
        INSERT INTO analytics_events (identity_id, event_id, app_id, name, occurred_at, received_at, attributes, metrics)
        SELECT e.identity_id, e.event_id, e.app_id, e.name, e.occurred_at, @received, e.attributes::jsonb, e.metrics::jsonb
        FROM unnest(@identities, @events, @apps, @names, @occurred, @attributes, @metrics)
            WITH ORDINALITY AS e (identity_id, event_id, app_id, name, occurred_at, attributes, metrics, arrival)
        ORDER BY e.arrival
        ON CONFLICT (identity_id, event_id) DO NOTHING
        """;

    public Task<int> StoreAnalyticsEventsAsync(IReadOnlyList<StoredAnalyticsEvent> events, DateTimeOffset receivedAt, CancellationToken ct) => RunAsync(async c =>
    {
        await using var command = new NpgsqlCommand(InsertEvents, c);
        Add(command, "identities", events.Select(e => e.IdentityId).ToArray());
        Add(command, "events", events.Select(e => e.EventId).ToArray());
        Add(command, "apps", events.Select(e => e.AppId).ToArray());
        Add(command, "names", events.Select(e => e.Name).ToArray());
        Add(command, "attributes", events.Select(e => e.AttributesJson).ToArray());
        Add(command, "metrics", events.Select(e => e.MetricsJson).ToArray());
        command.Parameters.Add(new NpgsqlParameter("occurred", NpgsqlDbType.Array | NpgsqlDbType.TimestampTz)
        {
            Value = events.Select(e => e.OccurredAt.UtcDateTime).ToArray(),
        });
        command.Parameters.Add(new NpgsqlParameter("received", NpgsqlDbType.TimestampTz) { Value = receivedAt.UtcDateTime });
        return await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }, ct);

    private static void Add(NpgsqlCommand command, string name, string[] values) =>
        command.Parameters.Add(new NpgsqlParameter(name, NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = values });
}
