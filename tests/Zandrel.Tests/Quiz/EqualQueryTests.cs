/*
 * Checks how EqualQuery loads the four equation tables when a game starts, and what it leaves
 * behind when the data is bad. Each test hands the harness an IEquationDatabase, either a fake
 * holding tables in memory or the SQLite one, starts the game and reads EqualQuery's static
 * members together with the host's log and errors. The lists are static and replaced by each load,
 * so the class shares the "Engine statics" collection.
 */
using Zandrel.Core;
using Zandrel.Desktop.Services.Equations;
using Zandrel.Engine.Hosting;
using Zandrel.Quiz;
using Zandrel.Services.Equations;

namespace Zandrel.Tests.Quiz;

[Collection("Engine statics")]
public sealed class EqualQueryTests
{
    /// <summary>
    /// Builds new lists on each call, two rows to a table because a single row is refused as
    /// damaged. Only null selects the default first table; an empty list is passed on as it is.
    /// </summary>
    private static Dictionary<string, List<eq>> Tables(List<eq>? first = null) => new()
    {
        [EquationTables.Plus1To10] = first ?? [FakeEquationDatabase.Row(1, 3, 4, 7), FakeEquationDatabase.Row(2, 5, 5, 10)],
        [EquationTables.Plus11To15] = [FakeEquationDatabase.Row(1, 11, 2, 13), FakeEquationDatabase.Row(2, 12, 3, 15)],
        [EquationTables.Plus16To23] = [FakeEquationDatabase.Row(1, 21, 22, 43), FakeEquationDatabase.Row(2, 30, 31, 61)],
        [EquationTables.Plus24To30] = [FakeEquationDatabase.Row(1, 55, 66, 121), FakeEquationDatabase.Row(2, 70, 45, 115)],
    };

    /// <summary>
    /// The database is registered before Start, since the load has already happened when Start
    /// returns.
    /// </summary>
    private static GameHarness Game(IEquationDatabase db) =>
        new GameHarness(services: e => e.Services.Set(db)).Start();

    [Fact]
    public void RowsLoadInOrderAndAreLoggedUnderTheirHeadings()
    {
        using var game = Game(new FakeEquationDatabase(Tables()));
        Assert.Equal([7, 10], EqualQuery.listeq_01_00.Select(e => e.ANS));
        Assert.Equal([(3, 4), (5, 5)], EqualQuery.listeq_01_00.Select(e => (e.A, e.B)));
        Assert.True(EqualQuery.HasPlayableData);
        var lines = game.Host.LogLines.ToList();
        var heading = lines.IndexOf("List of eqs from 1 to 10");
        // Pins what directly follows the heading: the table's two rows, the separator, then the
        // next heading.
        Assert.Equal(["3 + 4 = 7", "5 + 5 = 10", "/////////////////////////////", "List of eqs from 11 to 15"], lines.Skip(heading + 1).Take(4));
        Assert.Contains("List of eqs from 24 to 30", lines);
        Assert.Contains("55 + 66 = 121", lines);
    }

    [Fact]
    public void ALaterLoadReplacesTheListsInsteadOfAddingToThem()
    {
        using var game = Game(new FakeEquationDatabase(Tables()));
        var first = EqualQuery.listeq_01_00;
        // A second loader (as a second title screen would bring) loads the tables again.
        game.Engine.SceneRoots[0].AddChild(new Zandrel.Engine.SceneNode("Loader2")).Add(new EqualQuery());
        // The added loader does its work within this step.
        game.Host.Step();
        Assert.NotSame(first, EqualQuery.listeq_01_00);
        Assert.Equal(2, EqualQuery.listeq_01_00.Count);
        // The old list keeps its two rows, so the reload neither appends to it nor empties it.
        Assert.Equal(2, first.Count);
    }

    public static TheoryData<string, Dictionary<string, List<eq>>, string> Faults()
    {
        // Removing a table is harmless to the other cases, as each call to Tables returns its own
        // dictionary.
        var missing = Tables();
        missing.Remove(EquationTables.Plus16To23);
        return new TheoryData<string, Dictionary<string, List<eq>>, string>
        {
            { "a missing table", missing, "PLUS_16_23" },
            { "a table of one row", Tables([FakeEquationDatabase.Row(1, 3, 4, 7)]), "PLUS_1_10" },
            { "an empty table", Tables([]), "PLUS_1_10" },
        };
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void DamagedDataIsOneClearErrorAndNoPlayableData(string name, Dictionary<string, List<eq>> tables, string table)
    {
        using var game = Game(new FakeEquationDatabase(tables));
        // One bad table must yield exactly one such error, not one per table or row.
        var error = Assert.Single(game.Host.Errors, e => e.StartsWith("Equation data", StringComparison.Ordinal));
        Assert.Contains(table, error, StringComparison.Ordinal);
        Assert.Contains("memory.db", error, StringComparison.Ordinal);
        Assert.False(EqualQuery.HasPlayableData, name);
        Assert.Equal(error, EqualQuery.LoadFailure);
    }

    [Fact]
    public void AMissingDatabaseFileIsNamedAndTheSaveFileIsUntouched()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zandrel-eq-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // A save made beforehand gives the test known bytes to compare once the failed load is
        // over.
        var save = SaveFileFormat.Encode(new GameData(5, true, false, 9));
        File.WriteAllBytes(Path.Combine(folder, "GameData.dat"), save);
        var path = Path.Combine(folder, "no-such.db");
        using var game = new GameHarness(new HeadlessOptions { DataFolder = folder }, services: e => e.Services.Set<IEquationDatabase>(new SqliteEquationDatabase(path))).Start();
        Assert.Contains(game.Host.Errors, e => e.Contains(path, StringComparison.Ordinal));
        Assert.False(EqualQuery.HasPlayableData);
        // SQLite by default creates a database file that is missing, so this shows the load did
        // not do that.
        Assert.False(File.Exists(path));
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(folder, "GameData.dat")));
    }
}
