/*
 * Holds the PostgreSQL schema as an ordered list of SQL scripts, in the form
 * PostgresMigrator.MigrateAsync takes. The migrator compares the list with the highest number in
 * schema_version, then runs each missing script and records it in the same transaction. A database
 * at version 1 therefore gets step 2, then step 3, and one at version 3 gets nothing. Later steps
 * build on earlier ones: step 2 references the players table of step 1, and step 3 references
 * verified_runs of step 2 and fills its own table from it. The order of the list is thus part of
 * the schema.
 */
namespace Zandrel.Backend.Storage;

/// <summary>
/// The PostgreSQL schema, step by step. A step, once released, is never edited: a change is a new step with the
/// next version. Times are timestamptz; secrets are SHA-256 hashes.
/// </summary>
internal static class PostgresMigrations
{
    /// <summary>
    /// An entry's version must be its place counted from 1, or the migrator's CheckOrder throws
    /// before it opens a connection; the next step goes at the end as number 4. Each script runs
    /// inside a transaction, so it cannot hold statements PostgreSQL refuses there, such as CREATE
    /// INDEX CONCURRENTLY. Step 3 also fills stage_bests from runs already stored: DISTINCT ON
    /// keeps the first row of each mode, stage and player in the ORDER BY, so of scores 700 (run
    /// 2), 900 (run 5) and 900 (run 8) it keeps run 5. Its foreign key then blocks deleting a run
    /// that is still a best.
    /// </summary>
    public static readonly IReadOnlyList<PostgresMigration> All =
    [
        new(1, "accounts, players, sessions, statistics, analytics", """
            CREATE TABLE device_accounts (
                account_id      text        NOT NULL PRIMARY KEY,
                credential_hash bytea       NOT NULL,
                device_name     text        NOT NULL,
                country         text,
                created_at      timestamptz NOT NULL
            );

            CREATE TABLE auth_codes (
                code_hash  bytea       NOT NULL PRIMARY KEY,
                account_id text        NOT NULL REFERENCES device_accounts (account_id),
                expires_at timestamptz NOT NULL,
                used       boolean     NOT NULL DEFAULT false
            );
            CREATE INDEX auth_codes_by_expiry ON auth_codes (expires_at);
            CREATE INDEX auth_codes_by_account ON auth_codes (account_id);

            CREATE TABLE players (
                player_id     text        NOT NULL PRIMARY KEY,
                account_id    text        NOT NULL UNIQUE REFERENCES device_accounts (account_id),
                display_name  text,
                contact_email text,
                country       text,
                created_at    timestamptz NOT NULL
            );

            CREATE TABLE sessions (
                ticket_hash bytea       NOT NULL PRIMARY KEY,
                player_id   text        NOT NULL REFERENCES players (player_id),
                expires_at  timestamptz NOT NULL
            );
            CREATE INDEX sessions_by_expiry ON sessions (expires_at);
            CREATE INDEX sessions_by_player ON sessions (player_id);

            -- Orders when values were reached, across every instance: equal values rank by the earlier number.
            CREATE SEQUENCE statistic_sequence AS bigint;

            -- One row per player and statistic. The rank index holds a board in rank order together with the
            -- player id, so the top entries are a short index-only scan, a page further down skips index entries
            -- only, and a player's rank is a count over one index range.
            CREATE TABLE statistics (
                stat_name    text        NOT NULL,
                player_id    text        NOT NULL REFERENCES players (player_id),
                value        integer     NOT NULL,
                achieved_seq bigint      NOT NULL,
                updated_at   timestamptz NOT NULL,
                PRIMARY KEY (stat_name, player_id)
            );
            CREATE INDEX statistics_by_rank ON statistics (stat_name, value DESC, achieved_seq, player_id);

            CREATE TABLE analytics_events (
                identity_id text        NOT NULL,
                event_id    text        NOT NULL,
                app_id      text        NOT NULL,
                name        text        NOT NULL,
                occurred_at timestamptz NOT NULL,
                received_at timestamptz NOT NULL,
                attributes  jsonb       NOT NULL,
                metrics     jsonb       NOT NULL,
                PRIMARY KEY (identity_id, event_id)
            );
            CREATE INDEX analytics_events_by_time ON analytics_events (occurred_at);
            """),
        new(2, "verified runs and refused replays", """
            -- Runs whose replays the server proved, in the order they were proven (run_id), with the replay file.
            CREATE TABLE verified_runs (
                run_id       bigint      GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                player_id    text        NOT NULL REFERENCES players (player_id),
                mode         text        NOT NULL,
                time_attack  boolean     NOT NULL,
                stage        integer     NOT NULL,
                score        integer     NOT NULL,
                final_stage  integer     NOT NULL,
                game_version text        NOT NULL,
                verified_at  timestamptz NOT NULL,
                replay       bytea       NOT NULL
            );
            CREATE INDEX verified_runs_by_player ON verified_runs (player_id, run_id DESC);
            CREATE INDEX verified_runs_by_stage ON verified_runs (mode, stage, score DESC, run_id) WHERE NOT time_attack;

            -- Replays the server refused, kept for inspection with the reason it never tells the client.
            CREATE TABLE refused_replays (
                replay_id    bigint      GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                player_id    text        NOT NULL,
                stat_name    text        NOT NULL,
                posted_value integer     NOT NULL,
                received_at  timestamptz NOT NULL,
                reason       text        NOT NULL,
                replay       bytea       NOT NULL
            );
            CREATE INDEX refused_replays_by_time ON refused_replays (received_at);
            """),
        new(3, "each player's best proven run of each stage", """
            -- Kept as runs are recorded: the highest score, of equal scores the run proven first. A stage's board
            -- is the head of its rank index, however many runs the stage has.
            CREATE TABLE stage_bests (
                mode      text    NOT NULL,
                stage     integer NOT NULL,
                player_id text    NOT NULL,
                score     integer NOT NULL,
                run_id    bigint  NOT NULL REFERENCES verified_runs (run_id),
                PRIMARY KEY (mode, stage, player_id)
            );
            CREATE INDEX stage_bests_by_rank ON stage_bests (mode, stage, score DESC, run_id);

            INSERT INTO stage_bests (mode, stage, player_id, score, run_id)
            SELECT DISTINCT ON (mode, stage, player_id) mode, stage, player_id, score, run_id
            FROM verified_runs
            WHERE NOT time_attack
            ORDER BY mode, stage, player_id, score DESC, run_id;
            """),
    ];
}
