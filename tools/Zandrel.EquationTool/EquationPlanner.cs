namespace Zandrel.EquationTool;

/// <summary>Chooses the rows of a table from its design, the same rows for the same seed.</summary>
internal static class EquationPlanner
{
    /// <summary>The table's additions, ordered by sum and then by first addend.</summary>
    public static List<Addition> Plan(TableDesign design, SplitMix64 random)
    {
        var candidates = design.Candidates().ToList();
        var carrying = Spread(candidates.Where(x => x.CarriesOnes).ToList(), design.CarryingRows, design, "carrying", random);
        var plain = Spread(candidates.Where(x => !x.CarriesOnes).ToList(), design.Rows - design.CarryingRows, design, "non-carrying", random);

        return [.. carrying.Concat(plain).OrderBy(x => x.Sum).ThenBy(x => x.A)];
    }

    /// <summary>
    /// Takes <paramref name="count"/> additions, one per sum in each round, visiting the sums in a fresh
    /// random order every round, so the rows spread as evenly over the sums as the pool allows.
    /// </summary>
    private static List<Addition> Spread(List<Addition> pool, int count, TableDesign design, string kind, SplitMix64 random)
    {
        if (pool.Count < count)
        {
            throw new InvalidOperationException(
                $"Table {design.Table} wants {count} {kind} rows, but its sums {design.MinSum}-{design.MaxSum} allow only {pool.Count}.");
        }

        var bySum = pool.GroupBy(x => x.Sum).OrderBy(g => g.Key).Select(g => g.ToList()).ToList();
        foreach (var bucket in bySum)
        {
            random.Shuffle(bucket);
        }

        var taken = new List<Addition>(count);
        while (taken.Count < count)
        {
            var round = bySum.Where(bucket => bucket.Count > 0).ToList();
            random.Shuffle(round);
            foreach (var bucket in round.Take(count - taken.Count))
            {
                taken.Add(bucket[^1]);
                bucket.RemoveAt(bucket.Count - 1);
            }
        }

        return taken;
    }
}
