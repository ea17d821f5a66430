/*
 * Builds the database file from scratch out of rows that are already planned and ordered. Write
 * clears the old file, sets the page size, creates and fills the tables inside one transaction,
 * then compacts the file. The two InsertRows overloads differ in their row type: additions have
 * their result computed here, while designed rows bring their result and three false answers
 * along. The steps in Write depend on their order, since SQLite accepts some of them only before
 * or after others.
 */
using Microsoft.Data.Sqlite;

namespace Zandrel.EquationTool;

/// <summary>Writes the equation tables into a new SQLite file.</summary>
internal static class EquationDatabaseWriter
{
    /// <summary>
    /// Replaces <paramref name="path"/> with a database holding one table per entry, the addition tables first,
    /// rows numbered N = 1, 2, ... in the given order, all in one transaction, compacted at the end.
    /// </summary>
    public static void Write(string path, IReadOnlyList<(string Table, IReadOnlyList<Addition> Rows)> tables,
        IReadOnlyList<(string Table, IReadOnlyList<DesignedRow> Rows)> operationTables)
    {
        var folder = Path.GetDirectoryName(path);
        // A bare file name has no folder part, and CreateDirectory rejects an empty path.
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // SQLite's side files go too, because a stale journal or log beside a new database could
        // be taken for its own. File.Delete does nothing when a file is missing.
        foreach (var leftover in new[] { path, path + "-journal", path + "-wal", path + "-shm" })
        {
            File.Delete(leftover);
        }

        // Without pooling, disposing the connection really closes the file instead of keeping a
        // handle open for reuse.
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();

        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        // The page size has to be set before the first table is written; afterwards it would not
        // change the file right away.
        Execute(connection, "PRAGMA page_size = 1024");

        // One transaction spares a disk commit per row. If an insert throws, disposing it without
        // Commit rolls back the tables, but the previous file is already gone.
        using (var transaction = connection.BeginTransaction())
        {
            foreach (var (table, rows) in tables)
            {
                // SQL cannot bind a table name as a parameter, so it is pasted into the text and
                // must be a valid identifier.
                Execute(connection, $"CREATE TABLE {table} (N INTEGER NOT NULL, A INTEGER NOT NULL, B INTEGER NOT NULL, ANS INTEGER NOT NULL)");
                InsertRows(connection, table, rows);
            }

            foreach (var (table, rows) in operationTables)
            {
                Execute(connection, $"CREATE TABLE {table} (N INTEGER NOT NULL, A INTEGER NOT NULL, B INTEGER NOT NULL, ANS INTEGER NOT NULL, F1 INTEGER NOT NULL, F2 INTEGER NOT NULL, F3 INTEGER NOT NULL)");
                InsertRows(connection, table, rows);
            }

            transaction.Commit();
        }

        // SQLite refuses VACUUM inside a transaction, so it waits until the block above has ended.
        Execute(connection, "VACUUM");
    }

    private static void InsertRows(SqliteConnection connection, string table, IReadOnlyList<Addition> rows)
    {
        using var insert = connection.CreateCommand();
        insert.CommandText = $"INSERT INTO {table} (N, A, B, ANS) VALUES ($n, $a, $b, $ans)";
        var n = insert.Parameters.Add("$n", SqliteType.Integer);
        var a = insert.Parameters.Add("$a", SqliteType.Integer);
        var b = insert.Parameters.Add("$b", SqliteType.Integer);
        var ans = insert.Parameters.Add("$ans", SqliteType.Integer);
        // The statement is compiled once; the loop only swaps the parameter values and runs it
        // again.
        insert.Prepare();

        for (var i = 0; i < rows.Count; i++)
        {
            // N follows the list position, so the planner's order becomes the numbering: index 0
            // is stored as 1.
            n.Value = i + 1;
            a.Value = rows[i].A;
            b.Value = rows[i].B;
            ans.Value = rows[i].Sum;
            insert.ExecuteNonQuery();
        }
    }

    private static void InsertRows(SqliteConnection connection, string table, IReadOnlyList<DesignedRow> rows)
    {
        using var insert = connection.CreateCommand();
        insert.CommandText = $"INSERT INTO {table} (N, A, B, ANS, F1, F2, F3) VALUES ($n, $a, $b, $ans, $f1, $f2, $f3)";
        var n = insert.Parameters.Add("$n", SqliteType.Integer);
        var a = insert.Parameters.Add("$a", SqliteType.Integer);
        var b = insert.Parameters.Add("$b", SqliteType.Integer);
        var ans = insert.Parameters.Add("$ans", SqliteType.Integer);
        var f1 = insert.Parameters.Add("$f1", SqliteType.Integer);
        var f2 = insert.Parameters.Add("$f2", SqliteType.Integer);
        var f3 = insert.Parameters.Add("$f3", SqliteType.Integer);
        insert.Prepare();

        for (var i = 0; i < rows.Count; i++)
        {
            n.Value = i + 1;
            a.Value = rows[i].A;
            b.Value = rows[i].B;
            ans.Value = rows[i].Ans;
            f1.Value = rows[i].F1;
            f2.Value = rows[i].F2;
            f3.Value = rows[i].F3;
            insert.ExecuteNonQuery();
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
