namespace Zandrel.EquationTool;

/// <summary>
/// What one equation table holds: every addition whose sum lies in [MinSum, MaxSum] and whose shape
/// the table allows, cut down to <see cref="Rows"/> rows of which <see cref="OnesCarryShare"/> carry
/// out of the ones column.
/// </summary>
internal sealed record TableDesign(
    string Table,
    string Stages,
    string Shape,
    int MinSum,
    int MaxSum,
    int Rows,
    double OnesCarryShare,
    Func<Addition, bool> Allows)
{
    /// <summary>Rows that must carry out of the ones column.</summary>
    public int CarryingRows => (int)Math.Round(Rows * OnesCarryShare, MidpointRounding.AwayFromZero);

    /// <summary>Every allowed addition in the sum band, each unordered pair once, addends from 1 up.</summary>
    public IEnumerable<Addition> Candidates()
    {
        for (var sum = MinSum; sum <= MaxSum; sum++)
        {
            for (var b = 1; b <= sum / 2; b++)
            {
                var addition = new Addition(sum - b, b);
                if (Allows(addition))
                {
                    yield return addition;
                }
            }
        }
    }
}
