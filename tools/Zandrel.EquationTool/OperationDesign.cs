using Zandrel.Quiz;

namespace Zandrel.EquationTool;

/// <summary>
/// What one subtraction, multiplication or division table holds: every pair (A, B) the design allows, with its
/// true result, cut down to <see cref="Rows"/> rows spread over the results, of which <see cref="HardShare"/> are
/// the harder kind (a borrow, a carry, a two-digit divisor). Each row gets three false answers of three kinds of
/// near miss (<see cref="NearMisses"/>), drawn among the candidates of each kind that are not the true result,
/// not negative (for division not 0 either) and not already chosen.
/// </summary>
internal sealed record OperationDesign(
    MathsType Operation,
    string Table,
    string Stages,
    string Shape,
    int Rows,
    double HardShare,
    Func<IEnumerable<(int A, int B)>> Pairs,
    Func<int, int, bool> IsHard,
    Func<int, int, int, IReadOnlyList<int[]>> NearMisses)
{
    /// <summary>The true result of A and B under the design's operation.</summary>
    public int Result(int a, int b) => Operation switch
    {
        MathsType.subtraction => a - b,
        MathsType.multiplication => a * b,
        MathsType.division => a / b,
        _ => throw new InvalidOperationException($"{Table}: {Operation} has no designed table"),
    };

    /// <summary>The smallest false answer the design may show.</summary>
    public int SmallestFalseAnswer => Operation == MathsType.division ? 1 : 0;
}
