namespace Zandrel.Quiz;

/// <summary>
/// The equation database could not be read as the game needs it: the file is missing or damaged,
/// a table is missing, or a column is missing or holds something other than a 32-bit integer.
/// The message is one line naming the file and the table, e.g.
/// "Equation data /game/assets/data/equations.db, table PLUS_11_15: column ANS is missing".
/// </summary>
public sealed class EquationDataException : Exception
{
    public EquationDataException(string filePath, string? table, string problem, Exception? innerException = null)
        : base(Compose(filePath, table, problem), innerException)
    {
        FilePath = filePath;
        Table = table;
    }

    /// <summary>The database file that was read.</summary>
    public string FilePath { get; }

    /// <summary>The table that was queried, or null when the query text names none.</summary>
    public string? Table { get; }

    private static string Compose(string filePath, string? table, string problem)
    {
        var where = table is null ? $"Equation data {filePath}" : $"Equation data {filePath}, table {table}";
        return OneLine($"{where}: {problem}");
    }

    private static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
