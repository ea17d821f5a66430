/*
 * Formats a console report with one line per planned table, under a Header whose column widths
 * must match those in Line. Figures use the invariant culture, so the output is the same on every
 * machine.
 */
using System.Globalization;

namespace Zandrel.EquationTool;

/// <summary>How one subtraction, multiplication or division table is spread: its numbers, results and false answers.</summary>
internal static class OperationStatistics
{
    public static string Header =>
        $"{"table",-12} {"stages",-6} {"rows",4}  {"A min/med/max",-15} {"B min/med/max",-15} {"ANS min/med/max",-15} {"hard",6} {"results",7} {"false gap",9}";

    public static string Line(OperationDesign design, IReadOnlyList<DesignedRow> rows)
    {
        var hard = rows.Count(r => design.IsHard(r.A, r.B)) / (double)rows.Count;
        // Mean distance of the false answers from the true one: 43, 32 and 44 for 42 give (1 + 10
        // + 2) / 3, shown as 4.3.
        var gap = rows.Average(r => (Math.Abs(r.F1 - r.Ans) + Math.Abs(r.F2 - r.Ans) + Math.Abs(r.F3 - r.Ans)) / 3.0);
        return string.Create(CultureInfo.InvariantCulture,
            $"{design.Table,-12} {design.Stages,-6} {rows.Count,4}  {Show(rows.Select(r => r.A)),-15} {Show(rows.Select(r => r.B)),-15} {Show(rows.Select(r => r.Ans)),-15} {hard,6:P0} {rows.Select(r => r.Ans).Distinct().Count(),7} {gap,9:0.0}");
    }

    private static string Show(IEnumerable<int> values)
    {
        var sorted = values.Order().ToArray();
        // An even count averages the two middle values, and 2.0 keeps the half: 3 and 4 give 3.5.
        // The values must not be empty.
        var median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2.0;
        return string.Create(CultureInfo.InvariantCulture, $"{sorted[0]}/{median}/{sorted[^1]}");
    }
}
