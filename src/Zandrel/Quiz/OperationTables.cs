namespace Zandrel.Quiz;

/// <summary>
/// The equation tables of subtraction, multiplication and division, four per operation for the same stage groups
/// as the addition tables (stages 1–10, 11–15, 16–23 and 24–30). A row is A − B, A × B or A ÷ B with its true
/// result ANS and three designed false answers F1, F2 and F3, each a near miss of that operation and never equal
/// to ANS nor negative.
/// </summary>
public static class OperationTables
{
    /// <summary>Every table of an operation must hold this many rows at least.</summary>
    public const int MinimumRows = 2;

    /// <summary>The columns of an operation table, in order.</summary>
    public static IReadOnlyList<string> Columns { get; } = ["N", "A", "B", "ANS", "F1", "F2", "F3"];

    /// <summary>The operations with tables of their own; addition keeps <see cref="EquationTables"/>.</summary>
    public static IReadOnlyList<MathsType> Operations { get; } = [MathsType.subtraction, MathsType.multiplication, MathsType.division];

    /// <summary>The operations a question can have, addition first: the draw of a mixed question.</summary>
    public static IReadOnlyList<MathsType> AllOperations { get; } = [MathsType.addition, .. Operations];

    /// <summary>The four stage groups' table names of an operation, easiest first.</summary>
    public static IReadOnlyList<string> NamesOf(MathsType operation) => operation switch
    {
        MathsType.addition => EquationTables.Names,
        MathsType.subtraction => Subtraction,
        MathsType.multiplication => Multiplication,
        MathsType.division => Division,
        _ => throw new ArgumentOutOfRangeException(nameof(operation), operation, "only the four operations have tables"),
    };

    /// <summary>The sign shown between the two numbers: +, −, × or ÷.</summary>
    public static string SignOf(MathsType operation) => operation switch
    {
        MathsType.addition => "+",
        MathsType.subtraction => "\u2212",
        MathsType.multiplication => "\u00D7",
        MathsType.division => "\u00F7",
        _ => throw new ArgumentOutOfRangeException(nameof(operation), operation, "a mix has no sign of its own"),
    };

    private static readonly string[] Subtraction = Group("MINUS");
    private static readonly string[] Multiplication = Group("TIMES");
    private static readonly string[] Division = Group("DIVIDE");

    private static string[] Group(string prefix) => [prefix + "_1_10", prefix + "_11_15", prefix + "_16_23", prefix + "_24_30"];
}
