/*
 * Turns an SQL query on a read-only SQLite file into a list of checked rows. Both public queries
 * hand Read a column list and a mapper; it opens a fresh connection, confirms the table when the
 * query names one plainly, and lets ReadRows find the columns, check each value and map the row.
 * The first bad value ends the query, so a caller gets the full list or an exception, not part of
 * the rows. Problems with the file, table, columns or values are reported as EquationDataException
 * built by Fault. Only the path and connection string are kept between calls.
 */
using System.Data;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Zandrel.Quiz;
using Zandrel.Services.Equations;

namespace Zandrel.Desktop.Services.Equations;

/// <summary>
/// Reads the equation database with Microsoft.Data.Sqlite, opened read-only, and maps the rows to <see cref="eq"/>
/// (and the other operations' rows to <see cref="OperationRow"/>) by hand, so the release build (native AOT) needs no
/// code made at run time. Every value of the columns is checked before it is mapped: a missing column or a NULL is an
/// error, never a 0.
/// Connections are not pooled, so the file is closed again when a query returns.
/// </summary>
public sealed partial class SqliteEquationDatabase : IEquationDatabase
{
    /// <summary>
    /// The order is binding: Query's mapper reads ordinals by position here, so swapping two names
    /// would swap their values without an error.
    /// </summary>
    private static readonly string[] Columns = [nameof(eq.N), nameof(eq.A), nameof(eq.B), nameof(eq.ANS)];
    /// <summary>
    /// QueryOperation indexes positions 0 to 6, so this list must supply N, A, B, ANS, F1, F2, F3
    /// in that order.
    /// </summary>
    private static readonly string[] OperationColumns = [.. OperationTables.Columns];

    // SQLite result codes of a file that is not a sound database.
    private const int SqliteIoError = 10;
    private const int SqliteCorrupt = 11;
    private const int SqliteCannotOpen = 14;
    private const int SqliteNotADatabase = 26;

    private readonly string _connectionString;

    public SqliteEquationDatabase(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        // Made absolute once, so a later change of the working directory does not redirect the
        // queries.
        FilePath = Path.GetFullPath(filePath);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString();
    }

    public string FilePath { get; }

    /// <summary>
    /// The casts to int lose nothing, because CheckValue has already refused values outside the
    /// 32-bit range.
    /// </summary>
    public List<eq> Query(string sql) => Read(sql, Columns, (r, o) => new eq
    {
        N = (int)r.GetInt64(o[0]),
        A = (int)r.GetInt64(o[1]),
        B = (int)r.GetInt64(o[2]),
        ANS = (int)r.GetInt64(o[3]),
    });

    public List<OperationRow> QueryOperation(string sql) => Read(sql, OperationColumns, (r, o) => new OperationRow
    {
        N = (int)r.GetInt64(o[0]),
        A = (int)r.GetInt64(o[1]),
        B = (int)r.GetInt64(o[2]),
        ANS = (int)r.GetInt64(o[3]),
        F1 = (int)r.GetInt64(o[4]),
        F2 = (int)r.GetInt64(o[5]),
        F3 = (int)r.GetInt64(o[6]),
    });

    private List<T> Read<T>(string sql, string[] columns, Func<SqliteDataReader, int[], T> map)
    {
        ArgumentNullException.ThrowIfNull(sql);
        // Null for a query of another form; the table check is then skipped and errors quote the
        // query instead.
        var table = TableOf(sql);
        // Tested before opening, so a missing file gets its own message rather than the general
        // one for a file that cannot be opened.
        if (!File.Exists(FilePath))
        {
            throw Fault(table, sql, "the file does not exist");
        }

        try
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            // Without this test a missing table would surface from the query itself as the vague
            // "the query failed".
            if (table is not null && !TableExists(connection, table))
            {
                throw Fault(table, sql, "the table is missing");
            }

            return ReadRows(connection, table, sql, columns, map);
        }
        catch (SqliteException e)
        {
            throw Fault(table, sql, $"{Cause(e)} ({e.Message})", e);
        }
        catch (Exception e) when (e is DataException or InvalidCastException or OverflowException or IOException or UnauthorizedAccessException)
        {
            throw Fault(table, sql, $"the rows cannot be read ({e.Message})", e);
        }
    }

    /// <summary>The table named by a query of the form "SELECT * FROM name", else null.</summary>
    private static string? TableOf(string sql)
    {
        // "select * from Sums;" gives "Sums", while a query with a WHERE clause gives null.
        var match = WholeTableQuery().Match(sql);
        return match.Success ? match.Groups["table"].Value : null;
    }

    private List<T> ReadRows<T>(SqliteConnection connection, string? table, string sql, string[] columns, Func<SqliteDataReader, int[], T> map)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();

        // Resolved once, before the first row, so a missing column is an error even when the
        // result is empty.
        var ordinals = new int[columns.Length];
        for (var c = 0; c < columns.Length; c++)
        {
            ordinals[c] = OrdinalOf(reader, columns[c]);
            if (ordinals[c] < 0)
            {
                throw Fault(table, sql, $"column {columns[c]} is missing");
            }
        }

        var rows = new List<T>();
        while (reader.Read())
        {
            // Counts from 1 in result order and is unrelated to column N: after two mapped rows,
            // the next is reported as row 3.
            var rowNumber = rows.Count + 1;
            for (var c = 0; c < columns.Length; c++)
            {
                CheckValue(reader, ordinals[c], columns[c], rowNumber, table, sql);
            }

            rows.Add(map(reader, ordinals));
        }

        return rows;
    }

    private void CheckValue(SqliteDataReader reader, int ordinal, string column, int rowNumber, string? table, string sql)
    {
        if (reader.IsDBNull(ordinal))
        {
            throw Fault(table, sql, $"column {column} is NULL in row {rowNumber}");
        }

        // SQLite can store a different type in each row of one column, so the type is checked per
        // value, not once per query.
        var type = reader.GetFieldType(ordinal);
        if (type != typeof(long))
        {
            throw Fault(table, sql, $"column {column} holds {StorageClassOf(type)} {Shown(reader.GetValue(ordinal))} in row {rowNumber}, not an integer");
        }

        var value = reader.GetInt64(ordinal);
        // For example 2147483648 is refused here; an unchecked cast in the mapper would turn it
        // into -2147483648.
        if (value is < int.MinValue or > int.MaxValue)
        {
            throw Fault(table, sql, $"column {column} holds {value} in row {rowNumber}, outside the 32-bit integer range");
        }
    }

    private static int OrdinalOf(SqliteDataReader reader, string column)
    {
        // An exact name first, then the first name equal ignoring case (as a mapper by name would).
        for (var i = 0; i < reader.FieldCount; i++)
        {
            if (string.Equals(reader.GetName(i), column, StringComparison.Ordinal))
            {
                return i;
            }
        }

        for (var i = 0; i < reader.FieldCount; i++)
        {
            if (string.Equals(reader.GetName(i), column, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Views count as tables, and the comparison ignores ASCII case as SQLite does when it resolves
    /// table names.
    /// </summary>
    private static bool TableExists(SqliteConnection connection, string table)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type IN ('table', 'view') AND name = $name COLLATE NOCASE";
        command.Parameters.AddWithValue("$name", table);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    private static string Cause(SqliteException e) => e.SqliteErrorCode switch
    {
        SqliteCorrupt or SqliteNotADatabase => "the file is damaged or not an SQLite database",
        SqliteIoError or SqliteCannotOpen => "the file cannot be opened or read",
        _ => "the query failed",
    };

    /// <summary>
    /// Names the storage class for error messages; a type outside these three falls back to its
    /// .NET name.
    /// </summary>
    private static string StorageClassOf(Type type) =>
        type == typeof(double) ? "REAL" : type == typeof(string) ? "TEXT" : type == typeof(byte[]) ? "BLOB" : type.Name;

    /// <summary>
    /// Keeps error messages short: a text of 25 characters shows its first 20 and an ellipsis, and
    /// a blob shows only its length.
    /// </summary>
    private static string Shown(object value) => value switch
    {
        string text => $"'{(text.Length > 20 ? text[..20] + "…" : text)}'",
        byte[] bytes => $"of {bytes.Length} bytes",
        double number => number.ToString("R", CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the path ends
    /// there. The query text is added only when no table name is known.
    /// </summary>
    private EquationDataException Fault(string? table, string sql, string problem, Exception? inner = null) =>
        new(FilePath, table, table is null ? $"query \"{sql}\": {problem}" : problem, inner);

    /// <summary>
    /// Anchored at both ends and limited to a bare identifier, so quoted or schema-qualified names
    /// such as main.Sums do not match.
    /// </summary>
    [GeneratedRegex(@"^\s*SELECT\s+\*\s+FROM\s+(?<table>[A-Za-z_][A-Za-z0-9_]*)\s*;?\s*$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex WholeTableQuery();
}
