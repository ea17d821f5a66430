using Zandrel.Quiz;

namespace Zandrel.EquationTool;

/// <summary>
/// The four tables of the game, easiest first. A false answer on the play screen is the sum of another
/// row of the same table, so each table keeps its sums in one band: a wrong answer then lies in the
/// range of the right ones and has to be worked out, not spotted. Within the band the rows are spread
/// as evenly over the sums as the shape allows, which keeps a false answer equal to the true one
/// (the game then shows half of it) rare.
/// </summary>
internal static class EquationDesigns
{
    public static IReadOnlyList<TableDesign> All { get; } =
    [
        // Stages 1–10, the slowest bar: one- and two-digit sums up to 40. Nearly every addition that
        // needs no carrying, plus a few that cross a ten with a one-digit addend (7 + 6, 15 + 8).
        new(EquationTables.Plus1To10, "1-10", "sums 6-40 without carrying; crossing a ten only as teen or digit + digit",
            MinSum: 6, MaxSum: 40, Rows: 300, OnesCarryShare: 0.22,
            Allows: x => !x.Carries || (x.A <= 19 && x.B <= 9)),

        // Stages 11–15: a two-digit number plus a digit from 2 to 9, mostly crossing the next ten
        // (47 + 8). At most eight such pairs share a sum, so the band is forty sums wide.
        new(EquationTables.Plus11To15, "11-15", "two-digit + one-digit (2-9), sums 30-69, mostly carrying",
            MinSum: 30, MaxSum: 69, Rows: 300, OnesCarryShare: 0.58,
            Allows: x => x.A is >= 10 and <= 99 && x.B is >= 2 and <= 9),

        // Stages 16–23: two two-digit numbers with a two-digit sum, three in four carrying (38 + 27).
        new(EquationTables.Plus16To23, "16-23", "two-digit + two-digit (11-88), sums 50-99, three in four carrying",
            MinSum: 50, MaxSum: 99, Rows: 400, OnesCarryShare: 0.75,
            Allows: x => x.B >= 11),

        // Stages 24–30, the fastest bar: two two-digit numbers that pass a hundred, nearly all carrying
        // in both columns (67 + 58 = 125).
        new(EquationTables.Plus24To30, "24-30", "two-digit + two-digit (11-99), sums 100-149, carrying into the hundreds",
            MinSum: 100, MaxSum: 149, Rows: 420, OnesCarryShare: 0.90,
            Allows: x => x.B >= 11 && x.A <= 99),
    ];
}
