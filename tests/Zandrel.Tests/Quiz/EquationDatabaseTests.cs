/*
 * Runs SqliteEquationDatabase against small SQLite files built on disk, and checks the rows it
 * returns and the EquationDataException it raises for missing, damaged or wrongly typed data.
 * Build runs SQL statements into a file in a temporary folder, and BuildManyRows makes one large
 * enough to be cut short or partly zeroed. xUnit creates a new instance for each test case, so no
 * file carries over, and Dispose removes the folder.
 */
using Microsoft.Data.Sqlite;
using Zandrel.Desktop.Services.Equations;
using Zandrel.Quiz;

namespace Zandrel.Tests.Quiz;

public sealed class EquationDatabaseTests : IDisposable
{
    private const string Table = EquationTables.Plus11To15;
    private const string Schema = $"CREATE TABLE {Table} (N INTEGER NOT NULL, A INTEGER NOT NULL, B INTEGER NOT NULL, ANS INTEGER NOT NULL)";
    /// <summary>
    /// Used both to create the file and to compute offsets into it, so the two stay in step. SQLite
    /// accepts only powers of two from 512 to 65536.
    /// </summary>
    private const int PageSize = 1024;
    /// <summary>
    /// Without NOT NULL, so that a row can be updated to hold NULL; Schema would reject that
    /// update.
    /// </summary>
    private const string LooseSchema = $"CREATE TABLE {Table} (N INTEGER, A INTEGER, B INTEGER, ANS INTEGER)";

    /// <summary>
    /// N runs 7, 2, 9 on purpose for these checks: a result sorted by N would differ from one in
    /// insertion order.
    /// </summary>
    private static readonly string[] ThreeRows =
    [
        $"INSERT INTO {Table} VALUES (7, 3, 4, 7)",
        $"INSERT INTO {Table} VALUES (2, 5, 5, 10)",
        $"INSERT INTO {Table} VALUES (9, 12, 9, 21)",
    ];

    private readonly string _folder = Directory.CreateTempSubdirectory("zandrel-equations-").FullName;

    public void Dispose()
    {
        // A pooled connection can keep its file open, and on Windows an open file cannot be
        // deleted, so the pools are cleared first.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Expected rows stand in the order the query gives them. A query that matches nothing yields
    /// an empty result, not an error.
    /// </summary>
    public static TheoryData<string, (int N, int A, int B, int ANS)[]> RowQueries => new()
    {
        { $"SELECT * FROM {Table}", [(7, 3, 4, 7), (2, 5, 5, 10), (9, 12, 9, 21)] },
        { $"  select * from {Table};", [(7, 3, 4, 7), (2, 5, 5, 10), (9, 12, 9, 21)] },
        // Lower-case names, another column order, an extra column, the query's own order.
        { $"SELECT 'x' AS note, ans, b, a, n FROM {Table} ORDER BY ANS DESC", [(9, 12, 9, 21), (2, 5, 5, 10), (7, 3, 4, 7)] },
        { $"SELECT * FROM {Table} WHERE ANS > 100", [] },
    };

    [Theory]
    [MemberData(nameof(RowQueries))]
    public void Query_ReturnsEveryRowInQueryOrder_WithAllFourFields(string sql, (int N, int A, int B, int ANS)[] expected)
    {
        var path = Build("rows.db", [Schema, .. ThreeRows]);

        var rows = new SqliteEquationDatabase(path).Query(sql);

        Assert.Equal(expected, rows.Select(r => (r.N, r.A, r.B, r.ANS)));
    }

    [Fact]
    public void Query_ReadsTheFullInt32Range()
    {
        // SQLite stores 64-bit integers, so both 32-bit limits are tried to show that the
        // narrowing accepts them.
        var path = Build("range.db", [Schema, $"INSERT INTO {Table} VALUES (-2147483648, 2147483647, -1, 0)"]);

        var row = Assert.Single(new SqliteEquationDatabase(path).Query($"SELECT * FROM {Table}"));

        Assert.Equal((int.MinValue, int.MaxValue, -1, 0), (row.N, row.A, row.B, row.ANS));
    }

    /// <summary>
    /// The first value selects a case in the switch below, and a name without a case throws there.
    /// The second is a piece of the expected message, in which rows count from 1 in result order.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "missing file", "the file does not exist" },
        { "missing table", "the table is missing" },
        { "missing column", "column ANS is missing" },
        { "TEXT in A", "column A holds TEXT 'seven' in row 2" },
        { "REAL in ANS", "column ANS holds REAL 7.5 in row 1" },
        { "BLOB in N", "column N holds BLOB" },
        { "NULL in B", "column B is NULL in row 3" },
        { "integer wider than 32 bits", "column N holds 5000000000 in row 1" },
        { "random bytes", "damaged or not an SQLite database" },
        { "truncated copy", "damaged or not an SQLite database" },
        { "zeroed page", "damaged or not an SQLite database" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Query_ReportsEachFault_AsOneEquationDataException_NamingFileAndTable(string fault, string problem)
    {
        var path = Path.Combine(_folder, "faulty.db");
        switch (fault)
        {
            case "missing file":
                break;
            case "missing table":
                // The file is a valid database holding another table, so only the requested table
                // is at fault.
                Build(path, ["CREATE TABLE PLUS_1_10 (N INTEGER NOT NULL, A INTEGER NOT NULL, B INTEGER NOT NULL, ANS INTEGER NOT NULL)"]);
                break;
            case "missing column":
                Build(path, [$"CREATE TABLE {Table} (N INTEGER, A INTEGER, B INTEGER)", $"INSERT INTO {Table} VALUES (1, 3, 4)"]);
                break;
            case "TEXT in A":
                // An INTEGER column in an ordinary SQLite table only prefers integers: text that
                // is not a number is stored as TEXT. Being the second insert, it is reported as
                // row 2.
                Build(path, [Schema, ThreeRows[0], $"INSERT INTO {Table} VALUES (2, 'seven', 5, 10)"]);
                break;
            case "REAL in ANS":
                // 7.5 has no exact integer form, so SQLite keeps it as REAL; 7.0 would have been
                // stored as the integer 7.
                Build(path, [Schema, $"INSERT INTO {Table} VALUES (1, 3, 4, 7.5)"]);
                break;
            case "BLOB in N":
                Build(path, [Schema, $"INSERT INTO {Table} VALUES (x'0102', 3, 4, 7)"]);
                break;
            case "NULL in B":
                // N = 9 is the last of ThreeRows, hence row 3 in the message.
                Build(path, [LooseSchema, .. ThreeRows, $"UPDATE {Table} SET B = NULL WHERE N = 9"]);
                break;
            case "integer wider than 32 bits":
                // Fits SQLite's 64 bits but lies above the int maximum of 2147483647.
                Build(path, [Schema, $"INSERT INTO {Table} VALUES (5000000000, 3, 4, 7)"]);
                break;
            case "random bytes":
                var bytes = new byte[8192];
                // The fixed seed writes the same bytes on every run.
                new Random(17).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "truncated copy":
                // The first half keeps the file header and the schema page, so the file still
                // begins like a proper database.
                var whole = File.ReadAllBytes(BuildManyRows("whole.db"));
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case "zeroed page":
                var image = File.ReadAllBytes(BuildManyRows("intact.db"));
                var pages = image.Length / PageSize;
                // With at least four pages, pages / 2 is 2 or more, so the cleared block starts
                // beyond the first page. For four pages it covers bytes 2048 to 3071, the third
                // page.
                Assert.True(pages >= 4, "the fixture spans several pages");
                // Page 1 is the schema; every later page holds the table's rows.
                Array.Clear(image, pages / 2 * PageSize, PageSize);
                File.WriteAllBytes(path, image);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(fault), fault, null);
        }

        var database = new SqliteEquationDatabase(path);
        var error = Record.Exception(() => database.Query($"SELECT * FROM {Table}"));

        // IsType demands this exact type, so a raw SqliteException escaping from Query would fail
        // the test.
        var fail = Assert.IsType<EquationDataException>(error);
        Assert.Equal(path, fail.FilePath);
        Assert.Equal(Table, fail.Table);
        Assert.StartsWith($"Equation data {path}, table {Table}: ", fail.Message, StringComparison.Ordinal);
        Assert.Contains(problem, fail.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', fail.Message);
        // Query must not create the missing file while trying to open it.
        Assert.Equal(fault != "missing file", File.Exists(path));
    }

    [Fact]
    public void Query_OfAnotherForm_NamesTheQueryText_WhenItFails()
    {
        var path = Build("query.db", [Schema, .. ThreeRows]);
        const string sql = $"SELECT A, B FROM {Table}";

        var fail = Assert.Throws<EquationDataException>(() => new SqliteEquationDatabase(path).Query(sql));

        // A query that is not a plain "SELECT * FROM table" gives no table name, so the message
        // quotes the SQL instead. Both N and ANS are absent here, and N alone is reported.
        Assert.Null(fail.Table);
        Assert.Equal($"Equation data {path}: query \"{sql}\": column N is missing", fail.Message);
    }

    [Fact]
    public void Query_OpensTheFileReadOnly()
    {
        var path = Build("readonly.db", [Schema, .. ThreeRows]);
        var database = new SqliteEquationDatabase(path);

        // The statement is valid SQL and would succeed on a writable connection, so its failure
        // shows the read-only mode.
        var fail = Assert.Throws<EquationDataException>(() => database.Query($"DELETE FROM {Table}"));

        Assert.IsType<SqliteException>(fail.InnerException);
        // All three rows remain, and the same database object still answers after a failed query.
        Assert.Equal(3, database.Query($"SELECT * FROM {Table}").Count);
    }

    /// <summary>A well-formed table large enough to fill several 1 KiB pages.</summary>
    private string BuildManyRows(string name)
    {
        var rows = Enumerable.Range(1, 400).Select(n => $"INSERT INTO {Table} VALUES ({n}, {n}, {n + 1}, {2 * n + 1})");
        return Build(name, [$"PRAGMA page_size = {PageSize}", Schema, .. rows]);
    }

    private string Build(string name, IEnumerable<string> statements)
    {
        // Path.Combine returns a rooted second argument unchanged, so callers may pass a bare file
        // name or a full path.
        var path = Path.Combine(_folder, name);
        // Without pooling the file is closed when the connection is disposed, so callers can read
        // its bytes straight away.
        var connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString();
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        foreach (var statement in statements)
        {
            using var command = connection.CreateCommand();
            command.CommandText = statement;
            command.ExecuteNonQuery();
        }

        return path;
    }
}
