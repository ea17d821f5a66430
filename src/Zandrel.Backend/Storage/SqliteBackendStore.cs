/*
 * Keeps device accounts, login codes, players and sessions in SQLite, and holds the plumbing the
 * store's other operations share. The constructor only prepares the connections; InitializeAsync
 * must succeed before writes, because it opens the writer and brings the schema up to date. A
 * write hands WriteAsync a delegate to run under a semaphore, and a read hands ReadAsync one that
 * gets a short-lived pooled connection. Login data builds up in order: an auth code yields its
 * account id once, the account gets a player, and a session refers to that player. DisposeAsync
 * waits for a running write before it closes anything.
 */
using Microsoft.Data.Sqlite;

namespace Zandrel.Backend.Storage;

/// <summary>
/// The store in one SQLite file (WAL). All writes go through one connection, one at a time; reads use
/// their own pooled read-only connections and run beside the writer.
/// </summary>
internal sealed partial class SqliteBackendStore : IBackendStore
{
    private readonly string databasePath;
    private readonly string readConnectionString;
    private readonly SqliteConnection writer;
    /// <summary>
    /// Not re-entrant: work running under it must use the connection it is given, as waiting for
    /// this lock again would deadlock.
    /// </summary>
    private readonly SemaphoreSlim writeLock = new(1, 1);
    private bool initialized;

    public SqliteBackendStore(string databasePath)
    {
        // Made absolute so that a later change of the current directory cannot point the
        // connections at another file.
        this.databasePath = Path.GetFullPath(databasePath);
        writer = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = this.databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString());
        readConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = this.databasePath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    /// <summary>The file belongs to this process alone.</summary>
    public bool IsShared => false;

    public Task InitializeAsync(CancellationToken ct)
    {
        if (initialized) return Task.CompletedTask;
        try
        {
            Open();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException)
        {
            throw new InvalidOperationException($"The backend database {databasePath} cannot be opened: {ex.Message}", ex);
        }
        initialized = true;
        return Task.CompletedTask;
    }

    private void Open()
    {
        var folder = Path.GetDirectoryName(databasePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Must be asked before writer.Open, which creates a missing file; a file that already
        // existed keeps the mode it has.
        var isNew = !File.Exists(databasePath);

        writer.Open();
        if (isNew && !OperatingSystem.IsWindows())
        {
            // Before the first write, which makes the -wal and -shm files with the database file's mode.
            File.SetUnixFileMode(databasePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        // SQLite reports the mode in effect rather than failing when it cannot switch, so the
        // answer has to be compared.
        var journalMode = writer.Scalar("PRAGMA journal_mode = WAL;") as string;
        if (!string.Equals(journalMode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidOperationException($"The backend database {databasePath} cannot use write-ahead logging (journal mode is {journalMode}).");
        }
        // Group commit makes a full sync per batch cheap, and a post is only answered after it is on disk.
        writer.Execute("PRAGMA synchronous = FULL; PRAGMA foreign_keys = ON;");

        var version = (long)(writer.Scalar("PRAGMA user_version;") ?? 0L);
        // Checked before the schema statements run, so a file from a newer backend keeps its
        // tables and version number.
        if (version > SqliteSchema.Version)
        {
            throw new InvalidOperationException($"The backend database {databasePath} was made by a newer backend (schema {version}).");
        }
        // Tables, backfill and version number change together, so an interrupted upgrade leaves
        // the old version and the next start repeats it.
        using (var tx = writer.BeginTransaction())
        {
            writer.Execute(SqliteSchema.CreateTables, tx);
            // A file at schema 2 is filled here and one at 3 is skipped; a new file reports
            // version 0, and the fill finds no runs to copy.
            if (version < 3) writer.Execute(SqliteSchema.FillStageBests, tx);
            writer.Execute($"PRAGMA user_version = {SqliteSchema.Version};", tx);
            tx.Commit();
        }
    }

    public Task CreateDeviceAccountAsync(DeviceAccount account, CancellationToken ct) => WriteAsync(c => c.Execute(
        """
        INSERT INTO device_accounts (account_id, credential_hash, device_name, country, created_at)
        VALUES (@AccountId, @CredentialHash, @DeviceName, @Country, @CreatedAt)
        """,
        ("@AccountId", account.AccountId), ("@CredentialHash", account.CredentialHash), ("@DeviceName", account.DeviceName),
        ("@Country", account.Country), ("@CreatedAt", account.CreatedAt.ToUnixTimeMilliseconds())), ct);

    public Task<DeviceAccount?> FindDeviceAccountAsync(string accountId, CancellationToken ct) => ReadAsync(c =>
        c.SingleOrDefaultAsync(
            """
            SELECT account_id, credential_hash, device_name, country, created_at
            FROM device_accounts WHERE account_id = @accountId
            """,
            r => (DeviceAccount?)new DeviceAccount(r.GetString(0), (byte[])r.GetValue(1), r.GetString(2), r.NullableString(3), FromUnixMs(r.GetInt64(4))),
            ct, ("@accountId", accountId)), ct);

    public Task StoreAuthCodeAsync(byte[] codeHash, string accountId, DateTimeOffset expiresAt, CancellationToken ct) => WriteAsync(c => c.Execute(
        "INSERT INTO auth_codes (code_hash, account_id, expires_at, used) VALUES (@codeHash, @accountId, @expiresAt, 0)",
        ("@codeHash", codeHash), ("@accountId", accountId), ("@expiresAt", expiresAt.ToUnixTimeMilliseconds())), ct);

    /// <summary>
    /// The single UPDATE both tests and claims the code, so a second call matches no row and gets
    /// null. Null does not tell an unknown code from a used or expired one. A code with expires_at
    /// 1000 works at 999 but not at 1000.
    /// </summary>
    public Task<string?> ConsumeAuthCodeAsync(byte[] codeHash, DateTimeOffset now, CancellationToken ct) => WriteAsync(c => c.SingleOrDefault<string?>(
        """
        UPDATE auth_codes SET used = 1
        WHERE code_hash = @codeHash AND used = 0 AND expires_at > @now
        RETURNING account_id
        """,
        r => r.GetString(0), ("@codeHash", codeHash), ("@now", now.ToUnixTimeMilliseconds())), ct);

    /// <summary>
    /// Lookup and insert run under one hold of the write lock, so two logins of the same account
    /// through this store cannot both insert. The result is null only when no player exists and
    /// create is false.
    /// </summary>
    public Task<PlayerAccount?> GetOrCreatePlayerAsync(string accountId, bool create, DateTimeOffset now, CancellationToken ct) => WriteAsync<PlayerAccount?>(c =>
    {
        var existing = c.SingleOrDefault<string?>("SELECT player_id FROM players WHERE account_id = @accountId", r => r.GetString(0), ("@accountId", accountId));
        if (existing is not null) return new PlayerAccount(existing, accountId, NewlyCreated: false);
        if (!create) return null;

        // Player ids are 64 random bits; a clash is next to impossible but must not fail a login.
        for (var attempt = 0; ; attempt++)
        {
            // Up to five draws: attempts 0 to 3 loop again on a constraint error, and one on
            // attempt 4 goes to the caller.
            var playerId = Security.Secrets.NewHexId(8, upperCase: true);
            try
            {
                // The country is copied from the device account; if that row is gone, the SELECT
                // is empty and zero rows are inserted.
                var inserted = c.Execute(
                    """
                    INSERT INTO players (player_id, account_id, country, created_at)
                    SELECT @playerId, account_id, country, @now FROM device_accounts WHERE account_id = @accountId
                    """,
                    ("@playerId", playerId), ("@accountId", accountId), ("@now", now.ToUnixTimeMilliseconds()));
                if (inserted == 0) throw new KeyNotFoundException("The device account of the auth code no longer exists.");
                return new PlayerAccount(playerId, accountId, NewlyCreated: true);
            }
            catch (SqliteException ex) when (ex.SqliteErrorCode == 19 && attempt < 4)
            {
                // Constraint: the random player id is taken. Draw again.
            }
        }
    }, ct);

    public Task CreateSessionAsync(byte[] ticketHash, string playerId, DateTimeOffset expiresAt, CancellationToken ct) => WriteAsync(c => c.Execute(
        "INSERT INTO sessions (ticket_hash, player_id, expires_at) VALUES (@ticketHash, @playerId, @expiresAt)",
        ("@ticketHash", ticketHash), ("@playerId", playerId), ("@expiresAt", expiresAt.ToUnixTimeMilliseconds())), ct);

    /// <summary>
    /// Expired sessions are found too until they are purged; the expiry goes along in the record
    /// for the caller to compare.
    /// </summary>
    public Task<SessionRecord?> FindSessionAsync(byte[] ticketHash, CancellationToken ct) => ReadAsync(c =>
        c.SingleOrDefaultAsync(
            "SELECT player_id, expires_at FROM sessions WHERE ticket_hash = @ticketHash",
            r => (SessionRecord?)new SessionRecord(r.GetString(0), FromUnixMs(r.GetInt64(1))),
            ct, ("@ticketHash", ticketHash)), ct);

    public Task SetContactEmailAsync(string playerId, string emailAddress, CancellationToken ct) => WriteAsync(c =>
    {
        // SQLite counts matched rows even when the address stays the same, so zero means the
        // player is missing.
        var updated = c.Execute("UPDATE players SET contact_email = @emailAddress WHERE player_id = @playerId", ("@emailAddress", emailAddress), ("@playerId", playerId));
        if (updated == 0) throw new KeyNotFoundException("The player of the session no longer exists.");
        return updated;
    }, ct);

    public Task PurgeExpiredAsync(DateTimeOffset now, CancellationToken ct) => WriteAsync(c =>
    {
        var nowMs = now.ToUnixTimeMilliseconds();
        using var tx = c.BeginTransaction();
        var removed = c.Execute("DELETE FROM auth_codes WHERE expires_at <= @nowMs", tx, ("@nowMs", nowMs))
            + c.Execute("DELETE FROM sessions WHERE expires_at <= @nowMs", tx, ("@nowMs", nowMs));
        tx.Commit();
        return removed;
    }, ct);

    public async ValueTask DisposeAsync()
    {
        await writeLock.WaitAsync().ConfigureAwait(false);
        try
        {
            batchCommands?.Dispose();
            batchCommands = null;
            // This has to go before the writer closes, because the WAL file stays in place only
            // while that connection is open.
            walSync?.Dispose();
            walSync = null;
            await writer.DisposeAsync().ConfigureAwait(false);
            // This connection is not opened: it only names the pool through its connection string,
            // so that idle read connections are closed and release the file.
            using var pooled = new SqliteConnection(readConnectionString);
            SqliteConnection.ClearPool(pooled);
        }
        finally
        {
            writeLock.Release();
        }
    }

    /// <summary>
    /// Cancellation counts only while waiting for the lock; once work starts, it runs synchronously
    /// to its end.
    /// </summary>
    private async Task<T> WriteAsync<T>(Func<SqliteConnection, T> work, CancellationToken ct)
    {
        // Stays outside the try: a cancelled wait holds nothing, and releasing then would let two
        // writers in.
        await writeLock.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            if (!initialized) throw new InvalidOperationException("The backend store is not initialised.");
            return work(writer);
        }
        finally
        {
            writeLock.Release();
        }
    }

    /// <summary>
    /// The connection goes back to the pool when the task of work ends, so work must map its rows
    /// into objects before that, as ListAsync does.
    /// </summary>
    private async Task<T> ReadAsync<T>(Func<SqliteConnection, Task<T>> work, CancellationToken ct)
    {
        var connection = new SqliteConnection(readConnectionString);
        await using (connection.ConfigureAwait(false))
        {
            await connection.OpenAsync(ct).ConfigureAwait(false);
            return await work(connection).ConfigureAwait(false);
        }
    }

    private static DateTimeOffset FromUnixMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);
}
