namespace Zandrel.EquationTool;

/// <summary>Chooses the rows of a subtraction, multiplication or division table and designs their false answers.</summary>
internal static class OperationPlanner
{
    /// <summary>The table's rows, ordered by result and then by first number, the same rows for the same seed.</summary>
    public static List<DesignedRow> Plan(OperationDesign design, SplitMix64 random)
    {
        var pairs = design.Pairs().Distinct().ToList();
        foreach (var (a, b) in pairs)
        {
            Check(design, a, b);
        }

        var rows = Math.Min(design.Rows, pairs.Count);
        var hardRows = (int)Math.Round(rows * design.HardShare, MidpointRounding.AwayFromZero);
        var hard = pairs.Where(p => design.IsHard(p.A, p.B)).ToList();
        var easy = pairs.Where(p => !design.IsHard(p.A, p.B)).ToList();
        hardRows = Math.Clamp(hardRows, rows - easy.Count, hard.Count);
        var taken = Spread(hard, hardRows, design, random).Concat(Spread(easy, rows - hardRows, design, random));

        return
        [
            .. taken.OrderBy(p => design.Result(p.A, p.B)).ThenBy(p => p.A).ThenBy(p => p.B)
                .Select(p => WithFalseAnswers(design, p.A, p.B, random)),
        ];
    }

    private static void Check(OperationDesign design, int a, int b)
    {
        var sound = design.Operation switch
        {
            Quiz.MathsType.subtraction => b >= 1 && a - b >= 1,
            Quiz.MathsType.multiplication => a >= 2 && b >= 2,
            Quiz.MathsType.division => b >= 2 && a % b == 0 && a / b >= 2,
            _ => false,
        };
        if (!sound)
        {
            throw new InvalidOperationException($"Table {design.Table} would hold the trivial or unsound pair {a}, {b}.");
        }
    }

    /// <summary>Takes <paramref name="count"/> pairs, one per result in each round, the results in a fresh random order every round.</summary>
    private static List<(int A, int B)> Spread(List<(int A, int B)> pool, int count, OperationDesign design, SplitMix64 random)
    {
        var byResult = pool.GroupBy(p => design.Result(p.A, p.B)).OrderBy(g => g.Key).Select(g => g.ToList()).ToList();
        foreach (var bucket in byResult)
        {
            random.Shuffle(bucket);
        }

        var taken = new List<(int A, int B)>(count);
        while (taken.Count < count)
        {
            var round = byResult.Where(bucket => bucket.Count > 0).ToList();
            random.Shuffle(round);
            foreach (var bucket in round.Take(count - taken.Count))
            {
                taken.Add(bucket[^1]);
                bucket.RemoveAt(bucket.Count - 1);
            }
        }

        return taken;
    }

    /// <summary>One false answer of each kind of near miss where the kind has one to give, the rest from the others.</summary>
    private static DesignedRow WithFalseAnswers(OperationDesign design, int a, int b, SplitMix64 random)
    {
        var ans = design.Result(a, b);
        var kinds = design.NearMisses(a, b, ans)
            .Select(kind => kind.Where(f => f != ans && f >= design.SmallestFalseAnswer).Distinct().ToList())
            .ToList();
        var chosen = new List<int>(3);
        foreach (var kind in kinds)
        {
            var open = kind.Where(f => !chosen.Contains(f)).ToList();
            if (open.Count > 0 && chosen.Count < 3)
            {
                chosen.Add(open[random.Below(open.Count)]);
            }
        }

        var rest = kinds.SelectMany(k => k).Where(f => !chosen.Contains(f)).Distinct().ToList();
        random.Shuffle(rest);
        chosen.AddRange(rest.Take(3 - chosen.Count));
        if (chosen.Count < 3)
        {
            throw new InvalidOperationException($"Table {design.Table}: the row {a}, {b} has only {chosen.Count} false answers.");
        }

        random.Shuffle(chosen);
        return new DesignedRow(a, b, ans, chosen[0], chosen[1], chosen[2]);
    }
}
