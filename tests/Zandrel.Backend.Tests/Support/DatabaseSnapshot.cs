/*
 * Reads a SQLite database file straight through its own connection, without going through the
 * store. Take turns it into text with a stable order, so two snapshots can be compared or searched
 * for a value; the other methods answer narrower questions about tables, row counts and one
 * column. Each call opens a connection and closes it before returning.
 */
using System.Text;
using Microsoft.Data.Sqlite;

namespace Zandrel.Backend.Tests.Support;

/// <summary>The whole content of the backend database as text: the schema and every row of every table.</summary>
internal static class DatabaseSnapshot
{
    public static string Take(string databasePath)
    {
        using var connection = Open(databasePath);
        var text = new StringBuilder();
        var tables = new List<string>();
        using (var schema = connection.CreateCommand())
        {
            // SQLite promises no order without ORDER BY, and the text has to come out the same for
            // the same schema.
            schema.CommandText = "SELECT type, name, sql FROM sqlite_schema ORDER BY type, name";
            using var reader = schema.ExecuteReader();
            while (reader.Read())
            {
                // The sql column is NULL for the indexes SQLite makes itself for PRIMARY KEY and
                // UNIQUE constraints.
                text.AppendLine($"{reader.GetString(0)} {reader.GetString(1)}: {(reader.IsDBNull(2) ? "" : reader.GetString(2))}");
                if (reader.GetString(0) == "table") tables.Add(reader.GetString(1));
            }
        }
        foreach (var table in tables)
        {
            text.AppendLine("== " + table);
            // Rows are sorted by their text, ordinally, so neither the order SQLite returns them
            // in nor the machine's culture changes the snapshot.
            foreach (var row in Rows(connection, table).Order(StringComparer.Ordinal)) text.AppendLine(row);
        }
        return text.ToString();
    }

    public static IReadOnlyList<string> Tables(string databasePath)
    {
        using var connection = Open(databasePath);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' ORDER BY name";
        using var reader = command.ExecuteReader();
        var names = new List<string>();
        while (reader.Read()) names.Add(reader.GetString(0));
        return names;
    }

    public static long Count(string databasePath, string table)
    {
        using var connection = Open(databasePath);
        using var command = connection.CreateCommand();
        // A table name can't be a bound parameter, so it is put into the statement as a quoted
        // identifier.
        command.CommandText = $"SELECT COUNT(*) FROM \"{table}\"";
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>The first column of a query, as text.</summary>
    public static List<string?> Column(string databasePath, string sql)
    {
        using var connection = Open(databasePath);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var values = new List<string?>();
        while (reader.Read()) values.Add(reader.IsDBNull(0) ? null : Convert.ToString(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture));
        return values;
    }

    /// <summary>
    /// Read-only mode makes a missing file an error instead of creating an empty database. Without
    /// pooling, disposing the connection really closes the file, which a test may then delete or
    /// reopen.
    /// </summary>
    private static SqliteConnection Open(string databasePath)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Runs lazily: the command starts at the first row asked for, so the connection must stay open
    /// until the caller has gone through the rows.
    /// </summary>
    private static IEnumerable<string> Rows(SqliteConnection connection, string table)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT * FROM \"{table}\"";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var cells = new string[reader.FieldCount];
            for (var i = 0; i < cells.Length; i++)
            {
                // A blob is written as hex, since Convert.ToString would give only the type name:
                // the bytes 1 and 171 become "01AB". Numbers use the invariant culture.
                cells[i] = reader.IsDBNull(i) ? "NULL" : reader.GetValue(i) switch
                {
                    byte[] blob => Convert.ToHexString(blob),
                    var value => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
                };
            }
            yield return string.Join(" | ", cells);
        }
    }
}
