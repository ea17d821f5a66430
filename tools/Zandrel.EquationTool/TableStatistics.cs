using System.Globalization;

namespace Zandrel.EquationTool;

/// <summary>How one generated table is spread: addends, sums, carrying and how close a false answer lies.</summary>
internal sealed record TableStatistics(
    int Rows,
    (int Min, double Median, int Max) A,
    (int Min, double Median, int Max) B,
    (int Min, double Median, int Max) Sum,
    double OnesCarryShare,
    double CarryShare,
    int DistinctSums,
    double SameSumChance,
    double MeanFalseGap)
{
    public static TableStatistics Of(IReadOnlyList<Addition> rows)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rows.Count, 2);
        var sums = rows.Select(x => x.Sum).ToArray();
        var pairs = (double)rows.Count * (rows.Count - 1);

        // A false answer is the sum of another row drawn uniformly: how often it equals the true sum
        // (the game then shows half of it), and how far it lies from the true sum on average.
        var sameSum = sums.GroupBy(s => s).Sum(g => (double)g.Count() * (g.Count() - 1)) / pairs;
        var gap = 0.0;
        foreach (var x in sums)
        {
            foreach (var y in sums)
            {
                gap += Math.Abs(x - y);
            }
        }

        return new TableStatistics(
            rows.Count,
            Spread(rows.Select(x => x.A)),
            Spread(rows.Select(x => x.B)),
            Spread(sums),
            rows.Count(x => x.CarriesOnes) / (double)rows.Count,
            rows.Count(x => x.Carries) / (double)rows.Count,
            sums.Distinct().Count(),
            sameSum,
            gap / pairs);
    }

    public static string Header =>
        $"{"table",-11} {"stages",-6} {"rows",4}  {"A min/med/max",-15} {"B min/med/max",-15} {"ANS min/med/max",-15} {"ones carry",10} {"any carry",9} {"sums",4} {"same sum",8} {"false gap",9}";

    public string Line(string table, string stages) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{table,-11} {stages,-6} {Rows,4}  {Show(A),-15} {Show(B),-15} {Show(Sum),-15} {OnesCarryShare,10:P0} {CarryShare,9:P0} {DistinctSums,4} {SameSumChance,8:P1} {MeanFalseGap,9:0.0}");

    private static (int Min, double Median, int Max) Spread(IEnumerable<int> values)
    {
        var sorted = values.Order().ToArray();
        var middle = sorted.Length / 2;
        var median = sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2.0;
        return (sorted[0], median, sorted[^1]);
    }

    private static string Show((int Min, double Median, int Max) spread) =>
        string.Create(CultureInfo.InvariantCulture, $"{spread.Min}/{spread.Median:0.#}/{spread.Max}");
}
