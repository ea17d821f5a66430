using Microsoft.Data.Sqlite;

namespace Zandrel.Backend.Storage;

/// <summary>
/// The SQLite store's few statements on plain ADO.NET: a command with named parameters (a null is SQL NULL), run
/// for its row count, its first value or its one row. Nothing is made at run time, so the game's native build runs
/// the embedded backend as it runs under the JIT.
/// </summary>
internal static class SqliteCommands
{
    public static SqliteCommand Command(SqliteConnection connection, string sql, SqliteTransaction? transaction,
        params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }
        return command;
    }

    public static int Execute(this SqliteConnection connection, string sql, params ReadOnlySpan<(string Name, object? Value)> parameters) =>
        connection.Execute(sql, null, parameters);

    public static int Execute(this SqliteConnection connection, string sql, SqliteTransaction? transaction,
        params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        using var command = Command(connection, sql, transaction, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>The first column of the first row, or null when there is no row or it holds NULL.</summary>
    public static object? Scalar(this SqliteConnection connection, string sql, params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        using var command = Command(connection, sql, null, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    /// <summary>The one row the statement gives, mapped by <paramref name="map"/>; default when it gives none.</summary>
    public static T? SingleOrDefault<T>(this SqliteConnection connection, string sql, Func<SqliteDataReader, T> map,
        params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        using var command = Command(connection, sql, null, parameters);
        using var reader = command.ExecuteReader();
        return OneRow(reader, map, sql);
    }

    public static async Task<T?> SingleOrDefaultAsync<T>(this SqliteConnection connection, string sql, Func<SqliteDataReader, T> map,
        CancellationToken ct, params (string Name, object? Value)[] parameters)
    {
        var command = Command(connection, sql, null, parameters);
        await using (command.ConfigureAwait(false))
        {
            var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
            await using (reader.ConfigureAwait(false))
            {
                return OneRow(reader, map, sql);
            }
        }
    }

    public static async Task<List<T>> ListAsync<T>(this SqliteConnection connection, string sql, Func<SqliteDataReader, T> map,
        CancellationToken ct, params (string Name, object? Value)[] parameters)
    {
        var command = Command(connection, sql, null, parameters);
        await using (command.ConfigureAwait(false))
        {
            var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
            await using (reader.ConfigureAwait(false))
            {
                var rows = new List<T>();
                while (await reader.ReadAsync(ct).ConfigureAwait(false))
                {
                    rows.Add(map(reader));
                }
                return rows;
            }
        }
    }

    /// <summary>A string column that may hold NULL.</summary>
    public static string? NullableString(this SqliteDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    private static T? OneRow<T>(SqliteDataReader reader, Func<SqliteDataReader, T> map, string sql)
    {
        if (!reader.Read()) return default;
        var row = map(reader);
        if (reader.Read()) throw new InvalidOperationException($"The statement gave more than one row: {sql}");
        return row;
    }
}
