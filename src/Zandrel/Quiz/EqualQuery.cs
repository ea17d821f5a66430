using System.Globalization;
using Zandrel.Engine;
using Zandrel.Services.Equations;

namespace Zandrel.Quiz;

/// <summary>
/// Loads the four equation tables into the lists shared by the whole game, when its component starts.
/// A damaged or missing table stops the loading with one clear error line; the play screen then shows a message
/// instead of drawing questions from an empty list.
/// </summary>
public sealed class EqualQuery : Component
{
    public static List<eq> listeq_01_00 = [];
    public static List<eq> listeq_01_01 = [];
    public static List<eq> listeq_01_02 = [];
    public static List<eq> listeq_01_03 = [];

    /// <summary>What went wrong with the last load, or null when all four tables loaded.</summary>
    public static string? LoadFailure { get; internal set; } = NotLoaded;

    internal const string NotLoaded = "The equation tables have not been loaded.";

    /// <summary>True when every list holds enough rows to make questions.</summary>
    public static bool HasPlayableData =>
        LoadFailure is null && AllLists().All(l => l.Count >= EquationTables.MinimumRows);

    public IEquationDatabase? dbManager;

    public static IEnumerable<List<eq>> AllLists()
    {
        yield return listeq_01_00;
        yield return listeq_01_01;
        yield return listeq_01_02;
        yield return listeq_01_03;
    }

    protected override void Start()
    {
        dbManager ??= Engine.Services.Find<IEquationDatabase>();
        Load();
    }

    private void Load()
    {
        listeq_01_00 = [];
        listeq_01_01 = [];
        listeq_01_02 = [];
        listeq_01_03 = [];
        LoadFailure = null;
        // The other operations' tables are read again when a mode next needs them.
        OperationQuery.Forget();
        var lists = new[] { listeq_01_00, listeq_01_01, listeq_01_02, listeq_01_03 };
        if (dbManager is null)
        {
            Fail("Equation data: no equation database is set up.");
        }
        else
        {
            for (var i = 0; i < lists.Length && LoadFailure is null; i++)
            {
                var table = EquationTables.Names[i];
                try
                {
                    var rows = dbManager.Query(EquationTables.Queries[i]);
                    if (rows.Count < EquationTables.MinimumRows)
                    {
                        Fail($"Equation data {dbManager.FilePath}, table {table}: it holds {rows.Count} row(s); the game needs at least {EquationTables.MinimumRows}.");
                        break;
                    }
                    lists[i].AddRange(rows);
                }
                catch (EquationDataException ex)
                {
                    Fail(ex.Message);
                }
            }
        }
        for (var i = 0; i < lists.Length; i++)
        {
            if (i > 0)
            {
                Log.Info("/////////////////////////////");
            }
            Log.Info(EquationTables.Headings[i]);
            foreach (var e in lists[i])
            {
                Log.Info(Format(e));
            }
        }
    }

    private void Fail(string message)
    {
        LoadFailure = message;
        Log.Error(message);
    }

    internal static string Format(eq e) =>
        e.A.ToString(CultureInfo.InvariantCulture) + " + " + e.B.ToString(CultureInfo.InvariantCulture) + " = " + e.ANS.ToString(CultureInfo.InvariantCulture);
}
