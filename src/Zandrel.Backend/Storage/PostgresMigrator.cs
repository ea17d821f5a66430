using Npgsql;

namespace Zandrel.Backend.Storage;

/// <summary>
/// Brings a PostgreSQL database up to the newest schema step. Every step runs in its own transaction that first
/// takes a transaction-scoped advisory lock, so backend instances starting at the same time wait for each other
/// and each step is applied exactly once; schema_version records the steps done.
/// </summary>
internal static class PostgresMigrator
{
    /// <summary>Key of the advisory lock that serialises schema changes of one database ("zandrel" in ASCII).</summary>
    public const long LockKey = 0x7A616E6472656C;

    private const string CreateVersionTable = """
        CREATE TABLE IF NOT EXISTS schema_version (
            version    integer     NOT NULL PRIMARY KEY,
            name       text        NOT NULL,
            applied_at timestamptz NOT NULL DEFAULT now()
        )
        """;

    /// <summary>Applies the missing steps; returns the schema version the database has afterwards.</summary>
    public static async Task<int> MigrateAsync(NpgsqlDataSource dataSource, IReadOnlyList<PostgresMigration> migrations, CancellationToken ct)
    {
        CheckOrder(migrations);
        var newest = migrations.Count == 0 ? 0 : migrations[^1].Version;
        var connection = await dataSource.OpenConnectionAsync(ct).ConfigureAwait(false);
        await using (connection.ConfigureAwait(false))
        {
            while (true)
            {
                var tx = await connection.BeginTransactionAsync(ct).ConfigureAwait(false);
                await using (tx.ConfigureAwait(false))
                {
                    var current = await CurrentVersionAsync(connection, tx, ct).ConfigureAwait(false);
                    if (current > newest)
                    {
                        throw new InvalidOperationException(
                            $"The database was made by a newer backend (schema {current}; this backend knows up to {newest}).");
                    }
                    var next = migrations.FirstOrDefault(m => m.Version > current);
                    if (next is null)
                    {
                        await tx.CommitAsync(ct).ConfigureAwait(false);
                        return current;
                    }
                    await ApplyAsync(connection, tx, next, ct).ConfigureAwait(false);
                    await tx.CommitAsync(ct).ConfigureAwait(false);
                }
            }
        }
    }

    /// <summary>Takes the schema lock for the rest of the transaction, then reads the version.</summary>
    private static async Task<int> CurrentVersionAsync(NpgsqlConnection connection, NpgsqlTransaction tx, CancellationToken ct)
    {
        await using (var lockSchema = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@lockKey)", connection, tx))
        {
            lockSchema.Parameters.AddWithValue("lockKey", LockKey);
            await lockSchema.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        await using (var create = new NpgsqlCommand(CreateVersionTable, connection, tx))
        {
            await create.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        await using var read = new NpgsqlCommand("SELECT coalesce(max(version), 0) FROM schema_version", connection, tx);
        return (int)(await read.ExecuteScalarAsync(ct).ConfigureAwait(false))!;
    }

    private static async Task ApplyAsync(NpgsqlConnection connection, NpgsqlTransaction tx, PostgresMigration migration, CancellationToken ct)
    {
        try
        {
            await using (var step = new NpgsqlCommand(migration.Sql, connection, tx))
            {
                await step.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            }
            await using var record = new NpgsqlCommand("INSERT INTO schema_version (version, name) VALUES (@version, @name)", connection, tx);
            record.Parameters.AddWithValue("version", migration.Version);
            record.Parameters.AddWithValue("name", migration.Name);
            await record.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        catch (PostgresException ex)
        {
            throw new InvalidOperationException($"Schema step {migration.Version} ({migration.Name}) failed and was undone: {ex.MessageText}", ex);
        }
    }

    private static void CheckOrder(IReadOnlyList<PostgresMigration> migrations)
    {
        for (var i = 0; i < migrations.Count; i++)
        {
            if (migrations[i].Version != i + 1)
            {
                throw new InvalidOperationException($"Schema steps must be numbered 1, 2, 3, ...; step {i + 1} says {migrations[i].Version}.");
            }
        }
    }
}
