/*
 * Gives tests one PostgreSQL schema as their database: the settings and command line that point a
 * backend at it, a store on it, and ways to look into it. The schema is chosen by the search path
 * in the connection string alone, so unqualified table names and current_schema() both lead to it.
 * The inspecting methods each open a short-lived connection, and their results pass through Rows
 * and Text, or Text alone, to become strings.
 */
using System.Globalization;
using System.Text;
using Npgsql;
using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Tests.Support;

/// <summary>A schema of its own in the test class's database (the connection string's search path names it).</summary>
internal sealed class PostgresTestDatabase(string connectionString) : TestDatabase
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zandrel-backend-tests", Guid.NewGuid().ToString("N"));

    public string ConnectionString { get; } = connectionString;

    public override BackendStoreKind Kind => BackendStoreKind.Postgres;

    /// <summary>
    /// Only a path: nothing in this class creates the folder or the file.
    /// </summary>
    public override string DatabasePath => Path.Combine(folder, "unused.db");

    public override void Configure(BackendOptions options)
    {
        options.Store = BackendStoreKind.Postgres;
        options.ConnectionString = ConnectionString;
    }

    public override IEnumerable<string> CommandLine() =>
        ["--Backend:Store=postgres", $"--Backend:ConnectionString={ConnectionString}", $"--Backend:DatabasePath={DatabasePath}"];

    /// <summary>
    /// Uses the connection string as given, with its pooling, unlike the connections opened here
    /// for inspection.
    /// </summary>
    public override IBackendStore CreateStore() => new PostgresBackendStore(ConnectionString);

    /// <summary>
    /// With pooling off, disposing a connection ends its server session instead of leaving it idle,
    /// where it would count against the cluster's connection limit.
    /// </summary>
    internal static string Unpooled(string connectionString) =>
        new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false }.ConnectionString;

    /// <summary>
    /// Writes columns, indexes, sequences and then table rows, each in a fixed order, so that equal
    /// content gives equal text.
    /// </summary>
    public override string Snapshot()
    {
        using var connection = Open();
        var text = new StringBuilder();
        // In SQL, joining text with NULL gives NULL, so without coalesce a column that has no
        // default would lose its whole line.
        foreach (var line in Strings(connection, """
            SELECT table_name || '.' || column_name || ' ' || data_type || ' ' || is_nullable || ' ' || coalesce(column_default, '')
            FROM information_schema.columns WHERE table_schema = current_schema() ORDER BY table_name, ordinal_position
            """))
        {
            text.AppendLine(line);
        }
        foreach (var line in Strings(connection, "SELECT indexdef FROM pg_indexes WHERE schemaname = current_schema() ORDER BY indexname"))
        {
            text.AppendLine(line);
        }
        foreach (var sequence in Strings(connection, "SELECT sequence_name FROM information_schema.sequences WHERE sequence_schema = current_schema() ORDER BY 1"))
        {
            // Both values are needed to tell where a sequence stands: with last_value 1 the next
            // number is 1 while is_called is false, and 2 once it is true, if it steps by one.
            text.AppendLine($"sequence {sequence}: " + string.Join(" | ", Rows(connection, $"SELECT last_value, is_called FROM \"{sequence}\"")));
        }
        foreach (var table in Tables(connection))
        {
            text.AppendLine("== " + table);
            // A SELECT without ORDER BY may return rows in any order, for example after an update,
            // so they are sorted by their text.
            foreach (var row in Rows(connection, $"SELECT * FROM \"{table}\"").Order(StringComparer.Ordinal)) text.AppendLine(row);
        }
        return text.ToString();
    }

    public override IReadOnlyList<string> Tables()
    {
        using var connection = Open();
        return Tables(connection);
    }

    public override long Count(string table)
    {
        using var connection = Open();
        using var command = new NpgsqlCommand($"SELECT count(*) FROM \"{table}\"", connection);
        // PostgreSQL's count is a bigint, which arrives as a boxed long; unboxing it to int would
        // throw.
        return (long)command.ExecuteScalar()!;
    }

    public override List<string?> Column(string sql)
    {
        using var connection = Open();
        using var command = new NpgsqlCommand(sql, connection);
        using var reader = command.ExecuteReader();
        var values = new List<string?>();
        while (reader.Read()) values.Add(reader.IsDBNull(0) ? null : Text(reader.GetValue(0)));
        return values;
    }

    public override ValueTask DisposeAsync()
    {
        // The schema goes with the test class's database.
        return ValueTask.CompletedTask;
    }

    private NpgsqlConnection Open()
    {
        var connection = new NpgsqlConnection(Unpooled(ConnectionString));
        connection.Open();
        return connection;
    }

    /// <summary>
    /// The BASE TABLE condition leaves out views, which information_schema.tables lists as well.
    /// </summary>
    private static List<string> Tables(NpgsqlConnection connection) =>
        Strings(connection, "SELECT table_name FROM information_schema.tables WHERE table_schema = current_schema() AND table_type = 'BASE TABLE' ORDER BY 1");

    private static List<string> Strings(NpgsqlConnection connection, string sql) => Rows(connection, sql).ToList();

    /// <summary>
    /// Reads all rows into a list before returning, so the reader is closed by then. Npgsql allows
    /// one open reader per connection, and Snapshot runs a new query on the same connection while
    /// it loops over the result of another.
    /// </summary>
    private static IEnumerable<string> Rows(NpgsqlConnection connection, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection);
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            var cells = new string[reader.FieldCount];
            for (var i = 0; i < cells.Length; i++) cells[i] = reader.IsDBNull(i) ? "NULL" : Text(reader.GetValue(i));
            rows.Add(string.Join(" | ", cells));
        }
        return rows;
    }

    /// <summary>
    /// Times use the round-trip format because the default text drops fractions of a second, and
    /// two times within the same second would look equal.
    /// </summary>
    private static string Text(object value) => value switch
    {
        byte[] blob => Convert.ToHexString(blob),
        DateTime time => time.ToString("O", CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
