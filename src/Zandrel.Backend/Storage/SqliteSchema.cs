/*
 * Holds the SQL that SqliteBackendStore runs when it opens the database. In one transaction it
 * runs CreateTables on every open, then FillStageBests if the file's user_version is below 3, and
 * then writes Version into user_version. The statements can be repeated because they create or
 * insert only what is missing. Login data chains by foreign keys from device_accounts through
 * players to sessions, while stage_bests is derived data that can be rebuilt from verified_runs.
 */
namespace Zandrel.Backend.Storage;

/// <summary>Tables of the SQLite store. Times are Unix milliseconds; secrets are SHA-256 hashes.</summary>
internal static class SqliteSchema
{
    /// <summary>
    /// Stored in the file's user_version. Open refuses a file whose number is higher and raises a
    /// lower one to this. Raise it with a schema change that older code must not open, and give
    /// existing files a step like FillStageBests if rows need filling.
    /// </summary>
    public const int Version = 3;

    /// <summary>
    /// Names the counters row that CreateTables seeds. The SQL there spells the name out again, so
    /// the two must change together, or a lookup by this constant finds no seeded row.
    /// </summary>
    public const string StatisticSequence = "statistic_sequence";

    /// <summary>
    /// IF NOT EXISTS adds missing tables and indexes but leaves an existing table as it is, so a
    /// new column here does not reach older files without an ALTER TABLE step. INSERT OR IGNORE
    /// likewise keeps the counter's value across opens and sets 0 only when the row is missing.
    /// SQLite assigns run_id when an insert leaves it out, and that number decides ties between
    /// equal scores. UpsertStageBest relies on the primary key of stage_bests as its conflict
    /// target, and ReadStageBests forces the index stage_bests_by_rank, so dropping either breaks
    /// those statements.
    /// </summary>
    public const string CreateTables = """
        CREATE TABLE IF NOT EXISTS device_accounts (
            account_id      TEXT    NOT NULL PRIMARY KEY,
            credential_hash BLOB    NOT NULL,
            device_name     TEXT    NOT NULL,
            country         TEXT,
            created_at      INTEGER NOT NULL
        ) WITHOUT ROWID;

        CREATE TABLE IF NOT EXISTS auth_codes (
            code_hash  BLOB    NOT NULL PRIMARY KEY,
            account_id TEXT    NOT NULL REFERENCES device_accounts (account_id),
            expires_at INTEGER NOT NULL,
            used       INTEGER NOT NULL DEFAULT 0
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS auth_codes_by_expiry ON auth_codes (expires_at);

        CREATE TABLE IF NOT EXISTS players (
            player_id     TEXT    NOT NULL PRIMARY KEY,
            account_id    TEXT    NOT NULL UNIQUE REFERENCES device_accounts (account_id),
            display_name  TEXT,
            contact_email TEXT,
            country       TEXT,
            created_at    INTEGER NOT NULL
        ) WITHOUT ROWID;

        CREATE TABLE IF NOT EXISTS sessions (
            ticket_hash BLOB    NOT NULL PRIMARY KEY,
            player_id   TEXT    NOT NULL REFERENCES players (player_id),
            expires_at  INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS sessions_by_expiry ON sessions (expires_at);

        -- One row per player and statistic. The rank index walks a board in order (value high to low,
        -- earlier achievement first) and covers the columns a board needs: the top entries are a short index
        -- scan, a page further down skips index entries only, and a player's rank is a count over one index
        -- range (cheap near the top; at a million players about 40 ms for a player in the middle).
        CREATE TABLE IF NOT EXISTS statistics (
            stat_name    TEXT    NOT NULL,
            player_id    TEXT    NOT NULL REFERENCES players (player_id),
            value        INTEGER NOT NULL,
            achieved_seq INTEGER NOT NULL,
            updated_at   INTEGER NOT NULL,
            PRIMARY KEY (stat_name, player_id)
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS statistics_by_rank ON statistics (stat_name, value DESC, achieved_seq);

        CREATE TABLE IF NOT EXISTS counters (
            name  TEXT    NOT NULL PRIMARY KEY,
            value INTEGER NOT NULL
        ) WITHOUT ROWID;
        INSERT OR IGNORE INTO counters (name, value) VALUES ('statistic_sequence', 0);

        CREATE TABLE IF NOT EXISTS analytics_events (
            identity_id TEXT    NOT NULL,
            event_id    TEXT    NOT NULL,
            app_id      TEXT    NOT NULL,
            name        TEXT    NOT NULL,
            occurred_at INTEGER NOT NULL,
            received_at INTEGER NOT NULL,
            attributes  TEXT    NOT NULL,
            metrics     TEXT    NOT NULL,
            PRIMARY KEY (identity_id, event_id)
        ) WITHOUT ROWID;

        -- Schema 2: runs whose replays the server proved, in the order they were proven (run_id), with the
        -- replay file; and the replays it refused, for inspection.
        CREATE TABLE IF NOT EXISTS verified_runs (
            run_id       INTEGER NOT NULL PRIMARY KEY,
            player_id    TEXT    NOT NULL REFERENCES players (player_id),
            mode         TEXT    NOT NULL,
            time_attack  INTEGER NOT NULL,
            stage        INTEGER NOT NULL,
            score        INTEGER NOT NULL,
            final_stage  INTEGER NOT NULL,
            game_version TEXT    NOT NULL,
            verified_at  INTEGER NOT NULL,
            replay       BLOB    NOT NULL
        );
        CREATE INDEX IF NOT EXISTS verified_runs_by_player ON verified_runs (player_id, run_id DESC);
        CREATE INDEX IF NOT EXISTS verified_runs_by_stage ON verified_runs (mode, stage, score DESC, run_id) WHERE time_attack = 0;

        CREATE TABLE IF NOT EXISTS refused_replays (
            replay_id    INTEGER NOT NULL PRIMARY KEY,
            player_id    TEXT    NOT NULL,
            stat_name    TEXT    NOT NULL,
            posted_value INTEGER NOT NULL,
            received_at  INTEGER NOT NULL,
            reason       TEXT    NOT NULL,
            replay       BLOB    NOT NULL
        );

        -- Schema 3: each player's best proven run of each stage (stage play), kept as runs are recorded: the
        -- highest score, of equal scores the run proven first. A stage's board is the head of its rank index.
        CREATE TABLE IF NOT EXISTS stage_bests (
            mode      TEXT    NOT NULL,
            stage     INTEGER NOT NULL,
            player_id TEXT    NOT NULL,
            score     INTEGER NOT NULL,
            run_id    INTEGER NOT NULL REFERENCES verified_runs (run_id),
            PRIMARY KEY (mode, stage, player_id)
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS stage_bests_by_rank ON stage_bests (mode, stage, score DESC, run_id);
        """;

    /// <summary>Fills <c>stage_bests</c> from the runs a file of schema 2 already holds.</summary>
    public const string FillStageBests = """
        INSERT OR IGNORE INTO stage_bests (mode, stage, player_id, score, run_id)
        SELECT mode, stage, player_id, score, run_id FROM (
            SELECT mode, stage, player_id, score, run_id,
                   ROW_NUMBER() OVER (PARTITION BY mode, stage, player_id ORDER BY score DESC, run_id) AS nth
            FROM verified_runs
            WHERE time_attack = 0
        )
        WHERE nth = 1
        """;
}
