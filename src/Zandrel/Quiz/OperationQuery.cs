using Zandrel.Engine;
using Zandrel.Services.Equations;

namespace Zandrel.Quiz;

/// <summary>
/// Loads the tables of subtraction, multiplication and division, each operation's four the first time a mode needs
/// them, beside the addition loader <see cref="EqualQuery"/> (which loads and logs the addition tables as it always
/// has). A missing or damaged table stops only its own operation, with one clear error line; addition and the other
/// operations play on. A load of the addition tables, or another database, drops what was loaded here.
/// </summary>
public static class OperationQuery
{
    private static readonly Dictionary<MathsType, Tables> Loaded = [];

    /// <summary>The four stage groups' rows of an operation, or why they cannot be played.</summary>
    public sealed record Tables(IReadOnlyList<List<OperationRow>> Groups, string? Failure)
    {
        /// <summary>The database they were read from.</summary>
        public IEquationDatabase? Source { get; init; }
    }

    /// <summary>Drops the loaded tables; the next question of each operation reads its tables again.</summary>
    public static void Forget() => Loaded.Clear();

    /// <summary>The loaded tables, taken away (a playback's game loads its own) or put back.</summary>
    internal static object Take()
    {
        var taken = new Dictionary<MathsType, Tables>(Loaded);
        Loaded.Clear();
        return taken;
    }

    internal static void Put(object taken)
    {
        Loaded.Clear();
        foreach (var (k, v) in (Dictionary<MathsType, Tables>)taken)
        {
            Loaded[k] = v;
        }
    }

    /// <summary>
    /// The four group lists of <paramref name="operation"/> (subtraction, multiplication or division) from the game's
    /// equation database, loaded once; null with the failure (logged once, as an error) when they cannot be played.
    /// </summary>
    public static IReadOnlyList<List<OperationRow>>? Groups(GameEngine engine, MathsType operation, out string? failure)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var db = engine.Services.Find<IEquationDatabase>();
        if (!Loaded.TryGetValue(operation, out var tables) || !ReferenceEquals(tables.Source, db))
        {
            tables = Load(db, operation);
            Loaded[operation] = tables;
            if (tables.Failure is not null)
            {
                engine.Log.Error(tables.Failure);
            }
        }
        failure = tables.Failure;
        return failure is null ? tables.Groups : null;
    }

    /// <summary>Why a mode cannot be played from the loaded tables, or null when it can (a mix needs all four operations).</summary>
    public static string? FailureOf(GameEngine engine, MathsType mode)
    {
        if (mode == MathsType.mix)
        {
            return OperationTables.AllOperations.Select(op => FailureOf(engine, op)).FirstOrDefault(f => f is not null);
        }
        if (mode == MathsType.addition)
        {
            return EqualQuery.HasPlayableData ? null : EqualQuery.LoadFailure ?? "the equation tables are too small.";
        }
        Groups(engine, mode, out var failure);
        return failure;
    }

    private static Tables Load(IEquationDatabase? db, MathsType operation)
    {
        var groups = new List<List<OperationRow>>();
        if (db is null)
        {
            return new Tables(groups, $"Equation data: no equation database is set up; {operation} cannot be played.") { Source = db };
        }
        foreach (var table in OperationTables.NamesOf(operation))
        {
            List<OperationRow> rows;
            try
            {
                rows = db.QueryOperation(EquationTables.QueryFor(table));
            }
            catch (EquationDataException ex)
            {
                return new Tables(groups, $"{ex.Message}; {operation} cannot be played.") { Source = db };
            }
            if (rows.Count < OperationTables.MinimumRows)
            {
                return new Tables(groups, $"Equation data {db.FilePath}, table {table}: it holds {rows.Count} row(s); {operation} needs at least {OperationTables.MinimumRows}.") { Source = db };
            }
            if (Unsound(rows) is { } problem)
            {
                return new Tables(groups, $"Equation data {db.FilePath}, table {table}: {problem}; {operation} cannot be played.") { Source = db };
            }
            groups.Add(rows);
        }
        return new Tables(groups, null) { Source = db };
    }

    /// <summary>A row the game must not show: a false answer equal to the true one, or a negative number.</summary>
    private static string? Unsound(List<OperationRow> rows)
    {
        foreach (var r in rows)
        {
            if (r.A < 0 || r.B < 0 || r.ANS < 0 || r.F1 < 0 || r.F2 < 0 || r.F3 < 0)
            {
                return $"row {r.N} holds a negative number";
            }
            if (r.F1 == r.ANS || r.F2 == r.ANS || r.F3 == r.ANS)
            {
                return $"row {r.N} has a false answer equal to its result {r.ANS}";
            }
        }
        return null;
    }
}
