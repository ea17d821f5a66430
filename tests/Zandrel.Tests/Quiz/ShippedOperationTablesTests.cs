/*
 * Checks the tables of the other three operations: column layout, sound arithmetic, believable
 * false answers and difficulty that rises by group. Tables feeds most tests one operation, group
 * and table name at a time, and Operations feeds those that compare or load whole operations. Rows
 * come from Load, which reads SQLite directly instead of through the game's database class; the
 * last test then holds the two ways of reading against each other.
 */
using Microsoft.Data.Sqlite;
using Zandrel.Desktop.Services.Equations;
using Zandrel.Quiz;

namespace Zandrel.Tests.Quiz;

/// <summary>The subtraction, multiplication and division tables of the shipped database, checked as game data.</summary>
public sealed class ShippedOperationTablesTests
{
    private static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, "assets", "data", "equations.db");

    /// <summary>
    /// The group is the index, 0 to 3, into NamesOf for the operation. Tests use it to pick the
    /// expected name ending and to relax or tighten rules for the first group.
    /// </summary>
    public static TheoryData<MathsType, int, string> Tables()
    {
        var data = new TheoryData<MathsType, int, string>();
        foreach (var op in OperationTables.Operations)
        {
            for (var group = 0; group < 4; group++)
            {
                data.Add(op, group, OperationTables.NamesOf(op)[group]);
            }
        }
        return data;
    }

    public static TheoryData<MathsType> Operations => new(OperationTables.Operations);

    [Theory]
    [MemberData(nameof(Tables))]
    public void Table_HasSevenIntegerNotNullColumns(MathsType operation, int group, string table)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA table_info({table})";
        using var reader = command.ExecuteReader();
        var columns = new List<(string, string, int)>();
        while (reader.Read())
        {
            columns.Add((reader.GetString(1), reader.GetString(2), reader.GetInt32(3)));
        }

        // Order matters as well as names, because Load picks its fields by position.
        Assert.Equal(OperationTables.Columns.Select(c => (c, "INTEGER", 1)), columns);
        // Ties each group index to its name ending, so group 0 must end in _1_10 and group 3 in
        // _24_30. A reordered name list would otherwise apply the group rules to the wrong tables.
        Assert.EndsWith(new[] { "_1_10", "_11_15", "_16_23", "_24_30" }[group], table, StringComparison.Ordinal);
        Assert.StartsWith(new Dictionary<MathsType, string> { [MathsType.subtraction] = "MINUS_", [MathsType.multiplication] = "TIMES_", [MathsType.division] = "DIVIDE_" }[operation], table, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Table_HoldsSoundNumberedRows_EachOnce_WithinRange(MathsType operation, int group, string table)
    {
        var rows = Load(table);

        Assert.True(rows.Count >= 30, $"{table} has {rows.Count} rows");
        Assert.Equal(Enumerable.Range(1, rows.Count), rows.Select(r => r.N));
        // Key decides what counts as the same question, so a swapped product is a repeat but a
        // swapped subtraction is not.
        Assert.Equal(rows.Count, rows.Select(r => Key(operation, r)).Distinct().Count());
        foreach (var r in rows)
        {
            var what = $"{table} row {r.N}: {r.A} {OperationTables.SignOf(operation)} {r.B} = {r.ANS}";
            Assert.True(r.A >= 0 && r.B >= 0 && r.ANS >= 0, what + " holds a negative number");
            Assert.True(Math.Max(r.A, Math.Max(r.B, r.ANS)) < 1000, what + " is too large for the board");
            switch (operation)
            {
                case MathsType.subtraction:
                    Assert.True(r.A - r.B == r.ANS, what);
                    break;
                case MathsType.multiplication:
                    Assert.True(r.A * r.B == r.ANS, what);
                    break;
                default:
                    // Tested before the quotient, because 0 ÷ 0 would pass the multiplication
                    // below with any answer.
                    Assert.True(r.B != 0, what + " divides by 0");
                    // Multiplying back catches a remainder that integer division would hide: 17 /
                    // 5 gives 3, but 5 · 3 is 15.
                    Assert.True(r.B * r.ANS == r.A, what + " has no whole quotient");
                    break;
            }
            // Group 0 may hold trivial rows; from group 1 on they fail.
            if (group > 0)
            {
                // No trivial row after the first stages: − 0, × 0, × 1, ÷ 1.
                var trivial = operation switch
                {
                    MathsType.subtraction => r.B == 0,
                    MathsType.multiplication => r.A <= 1 || r.B <= 1,
                    _ => r.B <= 1,
                };
                Assert.False(trivial, what + " is trivial");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void DesignedFalseAnswersAreNearMisses_NeverTheTrueResult_NeverNegative_NeverRepeated(MathsType operation, int group, string table)
    {
        var rows = Load(table);

        foreach (var r in rows)
        {
            int[] wrong = [r.F1, r.F2, r.F3];
            var what = $"{table} row {r.N}: {r.A}, {r.B} = {r.ANS}, false {string.Join(", ", wrong)}";
            // A false answer equal to the result would make a statement shown as false true.
            Assert.DoesNotContain(r.ANS, wrong);
            Assert.All(wrong, f => Assert.True(f >= 0, what));
            // The three false answers must differ from one another.
            Assert.Equal(3, wrong.Distinct().Count());
            // Near: within ten, a neighbouring product, the last two digits swapped, or (subtraction) the ones taken
            // smaller from larger instead of borrowing.
            var reach = operation == MathsType.multiplication ? Math.Max(Math.Max(r.A, r.B), 10) : 10;
            // One match is enough. For 12 × 7 = 84 the reach is 12, so 72 and 96 pass, and 48
            // passes as the swapped digits though it is 36 away. For 41 − 19 = 22 the reach is 10,
            // yet 38 passes: (4 − 1) · 10 + |1 − 9|, the ones taken without borrowing.
            Assert.All(wrong, f => Assert.True(
                Math.Abs(f - r.ANS) <= reach || f == Swapped(r.ANS) || (operation == MathsType.subtraction && f == WithoutBorrow(r.A, r.B)), what));
        }
        // The first stages keep the numbers small enough to work out in a glance.
        Assert.True(group > 0 || rows.All(r => Math.Max(r.A, r.ANS) <= 50), $"{table} has large numbers");
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Difficulty_RisesFromGroupToGroup(MathsType operation)
    {
        var tables = OperationTables.NamesOf(operation).Select(Load).ToList();
        // The largest number of a row: the minuend, the product or the dividend.
        var means = tables.Select(rows => rows.Average(r => Math.Max(r.A, Math.Max(r.B, r.ANS)))).ToList();

        // NamesOf lists the groups in rising order, and each mean must be strictly above the one
        // before it.
        for (var i = 1; i < tables.Count; i++)
        {
            Assert.True(means[i] > means[i - 1], $"{operation} mean largest numbers {string.Join(", ", means)}");
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void EveryOperationLoadsThroughTheGamesDatabaseLayer(MathsType operation)
    {
        var db = new SqliteEquationDatabase(ShippedPath);

        foreach (var table in OperationTables.NamesOf(operation))
        {
            // Only the row counts are compared; the values are checked by the other tests through
            // Load.
            Assert.Equal(Load(table).Count, db.QueryOperation(EquationTables.QueryFor(table)).Count);
        }
    }

    /// <summary>The number with its last two digits swapped (65 for 56, 165 for 156).</summary>
    private static int Swapped(int n) => n - (n % 100) + (n % 10 * 10) + (n / 10 % 10);

    /// <summary>The answer of a subtraction whose ones digits are taken smaller from larger (52 − 7 gives 55).</summary>
    private static int WithoutBorrow(int a, int b) => ((a / 10) - (b / 10)) * 10 + Math.Abs((a % 10) - (b % 10));

    /// <summary>
    /// Factors are sorted, so 3 × 4 and 4 × 3 share the key (3, 4). For subtraction and division
    /// the order stays, since 8 ÷ 2 and 2 ÷ 8 are different questions.
    /// </summary>
    private static (int, int) Key(MathsType operation, OperationRow r) =>
        operation == MathsType.multiplication ? (Math.Min(r.A, r.B), Math.Max(r.A, r.B)) : (r.A, r.B);

    /// <summary>
    /// The query selects all columns, so these positions follow the table's own column order, which
    /// the column test pins down.
    /// </summary>
    private static List<OperationRow> Load(string table)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = EquationTables.QueryFor(table);
        using var reader = command.ExecuteReader();
        var rows = new List<OperationRow>();
        while (reader.Read())
        {
            rows.Add(new OperationRow
            {
                N = reader.GetInt32(0),
                A = reader.GetInt32(1),
                B = reader.GetInt32(2),
                ANS = reader.GetInt32(3),
                F1 = reader.GetInt32(4),
                F2 = reader.GetInt32(5),
                F3 = reader.GetInt32(6),
            });
        }
        return rows;
    }

    /// <summary>
    /// The caller owns the open connection and must dispose it. The existence check comes first so
    /// that a missing file fails with its path instead of an SQLite error.
    /// </summary>
    private static SqliteConnection Open()
    {
        Assert.True(File.Exists(ShippedPath), $"{ShippedPath} is missing");
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ShippedPath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }
}
