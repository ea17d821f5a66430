/*
 * Checks the shipped addition tables as data: their schema, their arithmetic, how believable their
 * false answers are and how difficulty grows. Schema checks send raw SQL through Rows and Scalars,
 * while row checks go through Load, which uses the game's own database class and so exercises that
 * too. Both read the file copied beside the test assembly.
 */
using Microsoft.Data.Sqlite;
using Zandrel.Desktop.Services.Equations;
using Zandrel.Quiz;

namespace Zandrel.Tests.Quiz;

/// <summary>The equation database that ships with the game, checked as game data.</summary>
public sealed class ShippedEquationDataTests
{
    private static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, "assets", "data", "equations.db");

    public static TheoryData<string> Tables => new(EquationTables.Names);

    [Fact]
    public void Database_HoldsTheFourAdditionTablesFirst_ThenFourPerOtherOperation()
    {
        // Ordering by rowid makes the order of the tables part of the check; an extra or misplaced
        // table fails as well as a missing one.
        var names = Scalars<string>("SELECT name FROM sqlite_schema WHERE type = 'table' ORDER BY rowid");

        Assert.Equal([.. EquationTables.Names, .. OperationTables.Operations.SelectMany(OperationTables.NamesOf)], names);
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Table_HasFourIntegerNotNullColumns_HoldingIntegersOnly(string table)
    {
        // Fields 1, 2 and 3 of table_info are the column's name, its declared type and its
        // not-null flag.
        var columns = Rows($"PRAGMA table_info({table})", r => (r.GetString(1), r.GetString(2), r.GetInt32(3)));
        // SQLite lets an ordinary INTEGER column hold text or fractions, so the declared type
        // proves nothing about the values; typeof looks at each stored one.
        var nonIntegers = Scalars<long>(
            $"SELECT count(*) FROM {table} WHERE typeof(N) <> 'integer' OR typeof(A) <> 'integer' OR typeof(B) <> 'integer' OR typeof(ANS) <> 'integer'");

        Assert.Equal([("N", "INTEGER", 1), ("A", "INTEGER", 1), ("B", "INTEGER", 1), ("ANS", "INTEGER", 1)], columns);
        Assert.Equal([0L], nonIntegers);
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Table_IsNumberedSoundAdditions_EachPairOnce(string table)
    {
        var rows = Load(table);

        Assert.True(rows.Count >= 300, $"{table} has {rows.Count} rows");
        // N must count 1, 2, 3 and so on without gaps, in the order the query returns the rows.
        Assert.Equal(Enumerable.Range(1, rows.Count), rows.Select(r => r.N));
        Assert.All(rows, r => Assert.True(r.A > 0 && r.B > 0 && r.ANS == r.A + r.B, $"{table} row {r.N}: {r.A} + {r.B} = {r.ANS}"));
        // The game shows either order, so 3 + 4 and 4 + 3 are the same question.
        var pairs = rows.Select(r => (Math.Min(r.A, r.B), Math.Max(r.A, r.B))).ToList();
        Assert.Equal(pairs.Count, pairs.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Table_KeepsFalseAnswersPlausible(string table)
    {
        // A false answer is the sum of another row of the same table: it should lie in the same band,
        // and it should rarely equal the true sum (the game then shows half of it).
        var sums = Load(table).Select(r => r.ANS).ToList();
        // The chance that two different rows drawn at random share a sum. For sums 5, 5, 6, 7 it
        // is 2·1 / (4·3), about 0.17, which would fail the 0.05 limit.
        var sameSum = sums.GroupBy(s => s).Sum(g => (double)g.Count() * (g.Count() - 1)) / ((double)sums.Count * (sums.Count - 1));

        Assert.InRange(sums.Max() - sums.Min(), 0, 50);
        Assert.InRange(sameSum, 0, 0.05);
    }

    [Fact]
    public void Difficulty_RisesFromTableToTable()
    {
        var tables = EquationTables.Names.Select(Load).ToList();
        var medianSums = tables.Select(rows => Median(rows.Select(r => r.ANS))).ToList();
        var carryShares = tables.Select(rows => rows.Count(r => Carries(r.A, r.B)) / (double)rows.Count).ToList();

        // Both measures must rise strictly; a table that only equals the one before it fails.
        for (var i = 1; i < tables.Count; i++)
        {
            Assert.True(medianSums[i] > medianSums[i - 1], $"median sums {string.Join(", ", medianSums)}");
            Assert.True(carryShares[i] > carryShares[i - 1], $"carry shares {string.Join(", ", carryShares)}");
        }

        Assert.True(carryShares[0] <= 0.25, $"the first stages carry in {carryShares[0]:P0} of the rows");
    }

    private static List<eq> Load(string table) => new SqliteEquationDatabase(ShippedPath).Query(EquationTables.QueryFor(table));

    /// <summary>
    /// Compares digit columns from the ones up: 27 + 15 carries because 7 + 5 is 12, 21 + 34 does
    /// not. A carry coming in from the right needs no handling, since the method has already
    /// returned by then.
    /// </summary>
    private static bool Carries(int a, int b)
    {
        for (; a > 0 || b > 0; a /= 10, b /= 10)
        {
            if (a % 10 + b % 10 >= 10)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The two indexes meet for an odd count (both 2 for five values) and straddle the middle for
    /// an even one (1 and 2 for four). An empty sequence throws.
    /// </summary>
    private static double Median(IEnumerable<int> values)
    {
        var sorted = values.Order().ToArray();
        return (sorted[(sorted.Length - 1) / 2] + sorted[sorted.Length / 2]) / 2.0;
    }

    private static List<T> Scalars<T>(string sql) => Rows(sql, r => r.GetFieldValue<T>(0));

    /// <summary>
    /// The read callback runs while the reader stands on a row, so it must take its values out at
    /// once. Pooling is off so that disposing the connection lets go of the file.
    /// </summary>
    private static List<T> Rows<T>(string sql, Func<SqliteDataReader, T> read)
    {
        Assert.True(File.Exists(ShippedPath), $"{ShippedPath} is missing");
        var connectionString = new SqliteConnectionStringBuilder { DataSource = ShippedPath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
        {
            rows.Add(read(reader));
        }

        return rows;
    }
}
