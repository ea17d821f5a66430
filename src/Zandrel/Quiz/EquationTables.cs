namespace Zandrel.Quiz;

/// <summary>
/// The four equation tables of the shipped database, in the order the loader reads them:
/// stages 1–10, 11–15, 16–23 and 24–30.
/// </summary>
public static class EquationTables
{
    /// <summary>A false answer is taken from another row of the same table, so a table needs two rows at least.</summary>
    public const int MinimumRows = 2;

    public const string Plus1To10 = "PLUS_1_10";
    public const string Plus11To15 = "PLUS_11_15";
    public const string Plus16To23 = "PLUS_16_23";
    public const string Plus24To30 = "PLUS_24_30";

    /// <summary>Table names, easiest first.</summary>
    public static IReadOnlyList<string> Names { get; } = [Plus1To10, Plus11To15, Plus16To23, Plus24To30];

    /// <summary>The query text of each table, in the order of <see cref="Names"/>.</summary>
    public static IReadOnlyList<string> Queries { get; } = [.. Names.Select(QueryFor)];

    /// <summary>The debug-log heading of each table's list, in the order of <see cref="Names"/>.</summary>
    public static IReadOnlyList<string> Headings { get; } =
    [
        "List of eqs from 1 to 10",
        "List of eqs from 11 to 15",
        "List of eqs from 16 to 23",
        "List of eqs from 24 to 30",
    ];

    /// <summary>The query that reads a whole table: "SELECT * FROM " followed by the table name.</summary>
    public static string QueryFor(string table) => "SELECT * FROM " + table;
}
