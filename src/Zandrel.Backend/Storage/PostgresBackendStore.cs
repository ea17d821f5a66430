using Dapper;
using Npgsql;

namespace Zandrel.Backend.Storage;

/// <summary>
/// The store in a PostgreSQL database that any number of backend instances share. Every call takes a pooled
/// connection for itself; everything that must hold across instances (one use of an auth code, one player per
/// device account, each player's highest value) is decided by the database in one statement.
/// </summary>
internal sealed partial class PostgresBackendStore : IBackendStore
{
    private readonly NpgsqlDataSource dataSource;
    private readonly IReadOnlyList<PostgresMigration> migrations;
    private readonly string where;
    private volatile bool initialized;

    public PostgresBackendStore(string connectionString)
        : this(connectionString, PostgresMigrations.All)
    {
    }

    internal PostgresBackendStore(string connectionString, IReadOnlyList<PostgresMigration> migrations)
    {
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        if (string.IsNullOrEmpty(settings.ApplicationName)) settings.ApplicationName = "zandrel-backend";
        where = $"{settings.Host}:{settings.Port}/{settings.Database ?? settings.Username ?? "(default database)"}";
        dataSource = NpgsqlDataSource.Create(settings);
        this.migrations = migrations;
    }

    public bool IsShared => true;

    /// <summary>Brings the schema up to date (see <see cref="PostgresMigrator"/>).</summary>
    public async Task InitializeAsync(CancellationToken ct)
    {
        if (initialized) return;
        try
        {
            await PostgresMigrator.MigrateAsync(dataSource, migrations, ct).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is NpgsqlException or TimeoutException or InvalidOperationException)
        {
            throw new InvalidOperationException($"The backend database {where} cannot be used: {ex.Message}", ex);
        }
        initialized = true;
    }

    public Task CreateDeviceAccountAsync(DeviceAccount account, CancellationToken ct) => RunAsync(c => c.ExecuteAsync(new CommandDefinition(
        """
        INSERT INTO device_accounts (account_id, credential_hash, device_name, country, created_at)
        VALUES (@AccountId, @CredentialHash, @DeviceName, @Country, @CreatedAt)
        """,
        new { account.AccountId, account.CredentialHash, account.DeviceName, account.Country, CreatedAt = account.CreatedAt.UtcDateTime },
        cancellationToken: ct)), ct);

    public Task<DeviceAccount?> FindDeviceAccountAsync(string accountId, CancellationToken ct) => RunAsync(async c =>
    {
        var row = await c.QuerySingleOrDefaultAsync<DeviceAccountRow>(new CommandDefinition(
            """
            SELECT account_id AS AccountId, credential_hash AS CredentialHash, device_name AS DeviceName,
                   country AS Country, created_at AS CreatedAt
            FROM device_accounts WHERE account_id = @accountId
            """,
            new { accountId }, cancellationToken: ct)).ConfigureAwait(false);
        return row is null ? null : new DeviceAccount(row.AccountId, row.CredentialHash, row.DeviceName, row.Country, Utc(row.CreatedAt));
    }, ct);

    public Task StoreAuthCodeAsync(byte[] codeHash, string accountId, DateTimeOffset expiresAt, CancellationToken ct) => RunAsync(c => c.ExecuteAsync(new CommandDefinition(
        "INSERT INTO auth_codes (code_hash, account_id, expires_at, used) VALUES (@codeHash, @accountId, @expiresAt, false)",
        new { codeHash, accountId, expiresAt = expiresAt.UtcDateTime }, cancellationToken: ct)), ct);

    /// <summary>
    /// One statement: the row lock and the re-check of the condition after it make two instances that present the
    /// same code at once end with one account id between them.
    /// </summary>
    public Task<string?> ConsumeAuthCodeAsync(byte[] codeHash, DateTimeOffset now, CancellationToken ct) => RunAsync(c => c.QuerySingleOrDefaultAsync<string?>(new CommandDefinition(
        """
        UPDATE auth_codes SET used = true
        WHERE code_hash = @codeHash AND used = false AND expires_at > @now
        RETURNING account_id
        """,
        new { codeHash, now = now.UtcDateTime }, cancellationToken: ct)), ct);

    public Task<PlayerAccount?> GetOrCreatePlayerAsync(string accountId, bool create, DateTimeOffset now, CancellationToken ct) => RunAsync<PlayerAccount?>(async c =>
    {
        // A first login on two instances at once: one insert wins, the other finds its player on the next round.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var existing = await c.QuerySingleOrDefaultAsync<string?>(new CommandDefinition(
                "SELECT player_id FROM players WHERE account_id = @accountId", new { accountId }, cancellationToken: ct)).ConfigureAwait(false);
            if (existing is not null) return new PlayerAccount(existing, accountId, NewlyCreated: false);
            if (!create) return null;

            var playerId = Security.Secrets.NewHexId(8, upperCase: true);
            var inserted = await c.QuerySingleOrDefaultAsync<string?>(new CommandDefinition(
                """
                INSERT INTO players (player_id, account_id, country, created_at)
                SELECT @playerId, account_id, country, @now FROM device_accounts WHERE account_id = @accountId
                ON CONFLICT DO NOTHING
                RETURNING player_id
                """,
                new { playerId, accountId, now = now.UtcDateTime }, cancellationToken: ct)).ConfigureAwait(false);
            if (inserted is not null) return new PlayerAccount(inserted, accountId, NewlyCreated: true);

            var accountExists = await c.ExecuteScalarAsync<bool>(new CommandDefinition(
                "SELECT EXISTS (SELECT 1 FROM device_accounts WHERE account_id = @accountId)", new { accountId }, cancellationToken: ct)).ConfigureAwait(false);
            if (!accountExists) throw new KeyNotFoundException("The device account of the auth code no longer exists.");
            // Either another instance made the player just now, or the random player id was taken: go round again.
        }
        throw new InvalidOperationException("No player could be made for the device account.");
    }, ct);

    public Task CreateSessionAsync(byte[] ticketHash, string playerId, DateTimeOffset expiresAt, CancellationToken ct) => RunAsync(c => c.ExecuteAsync(new CommandDefinition(
        "INSERT INTO sessions (ticket_hash, player_id, expires_at) VALUES (@ticketHash, @playerId, @expiresAt)",
        new { ticketHash, playerId, expiresAt = expiresAt.UtcDateTime }, cancellationToken: ct)), ct);

    public Task<SessionRecord?> FindSessionAsync(byte[] ticketHash, CancellationToken ct) => RunAsync(async c =>
    {
        var row = await c.QuerySingleOrDefaultAsync<SessionRow>(new CommandDefinition(
            "SELECT player_id AS PlayerId, expires_at AS ExpiresAt FROM sessions WHERE ticket_hash = @ticketHash",
            new { ticketHash }, cancellationToken: ct)).ConfigureAwait(false);
        return row is null ? null : new SessionRecord(row.PlayerId, Utc(row.ExpiresAt));
    }, ct);

    public Task SetContactEmailAsync(string playerId, string emailAddress, CancellationToken ct) => RunAsync(async c =>
    {
        var updated = await c.ExecuteAsync(new CommandDefinition(
            "UPDATE players SET contact_email = @emailAddress WHERE player_id = @playerId",
            new { playerId, emailAddress }, cancellationToken: ct)).ConfigureAwait(false);
        if (updated == 0) throw new KeyNotFoundException("The player of the session no longer exists.");
        return updated;
    }, ct);

    /// <summary>Every instance sweeps; the deletes are idempotent, so running them twice at once does no harm.</summary>
    public Task PurgeExpiredAsync(DateTimeOffset now, CancellationToken ct) => RunAsync(async c =>
    {
        var tx = await c.BeginTransactionAsync(ct).ConfigureAwait(false);
        await using (tx.ConfigureAwait(false))
        {
            var parameters = new { now = now.UtcDateTime };
            var removed = await c.ExecuteAsync(new CommandDefinition("DELETE FROM auth_codes WHERE expires_at <= @now", parameters, tx, cancellationToken: ct)).ConfigureAwait(false)
                + await c.ExecuteAsync(new CommandDefinition("DELETE FROM sessions WHERE expires_at <= @now", parameters, tx, cancellationToken: ct)).ConfigureAwait(false);
            await tx.CommitAsync(ct).ConfigureAwait(false);
            return removed;
        }
    }, ct);

    public ValueTask DisposeAsync() => dataSource.DisposeAsync();

    private async Task<T> RunAsync<T>(Func<NpgsqlConnection, Task<T>> work, CancellationToken ct)
    {
        if (!initialized) throw new InvalidOperationException("The backend store is not initialised.");
        var connection = await dataSource.OpenConnectionAsync(ct).ConfigureAwait(false);
        await using (connection.ConfigureAwait(false))
        {
            return await work(connection).ConfigureAwait(false);
        }
    }

    private static DateTimeOffset Utc(DateTime value) => new(DateTime.SpecifyKind(value, DateTimeKind.Utc));

    private sealed class DeviceAccountRow
    {
        public string AccountId { get; set; } = "";
        public byte[] CredentialHash { get; set; } = [];
        public string DeviceName { get; set; } = "";
        public string? Country { get; set; }
        public DateTime CreatedAt { get; set; }
    }

    private sealed class SessionRow
    {
        public string PlayerId { get; set; } = "";
        public DateTime ExpiresAt { get; set; }
    }
}
