using Zandrel.Quiz;

namespace Zandrel.EquationTool;

/// <summary>
/// The tables of subtraction, multiplication and division, four per operation for the addition tables' stage
/// groups, easiest first. No result is negative, every quotient is whole, nothing is divided by 0 and no row is
/// trivial (− 0, × 0, × 1, ÷ 1). A false answer is one of the row's three designed near misses: the slips a player
/// makes with that operation, so it has to be worked out, not spotted.
/// </summary>
internal static class OperationDesigns
{
    public static IReadOnlyList<OperationDesign> All { get; } =
    [
        // Subtraction: minuend − subtrahend, results from 1 up. False answers: one off (43 for 42), a borrow
        // slip (the ones taken smaller from larger, 52 − 7 = 55, or a ten off, 32 for 42), two off.
        new(MathsType.subtraction, OperationTables.NamesOf(MathsType.subtraction)[0], "1-10",
            "numbers to 20 less a digit 1-9, borrowing only from a teen",
            Rows: 110, HardShare: 0.2, Pairs: () => Pairs(2, 20, 1, 9, (a, b) => a - b >= 1),
            IsHard: Borrows, NearMisses: SubtractionMisses),
        new(MathsType.subtraction, OperationTables.NamesOf(MathsType.subtraction)[1], "11-15",
            "two-digit (20-69) less a digit 2-9, mostly borrowing",
            Rows: 300, HardShare: 0.6, Pairs: () => Pairs(20, 69, 2, 9, (a, b) => a - b >= 11),
            IsHard: Borrows, NearMisses: SubtractionMisses),
        new(MathsType.subtraction, OperationTables.NamesOf(MathsType.subtraction)[2], "16-23",
            "two-digit less two-digit (11 up), results 10 up, three in four borrowing",
            Rows: 400, HardShare: 0.75, Pairs: () => Pairs(40, 99, 11, 89, (a, b) => a - b >= 10 && b % 10 != 0),
            IsHard: Borrows, NearMisses: SubtractionMisses),
        new(MathsType.subtraction, OperationTables.NamesOf(MathsType.subtraction)[3], "24-30",
            "100-199 less two-digit (11-99), nearly all borrowing",
            Rows: 420, HardShare: 0.9, Pairs: () => Pairs(100, 199, 11, 99, (a, b) => a - b >= 11 && b % 10 != 0),
            IsHard: Borrows, NearMisses: SubtractionMisses),

        // Multiplication, the larger factor first (the game shows either order). False answers: a neighbouring
        // product (7 × 8 for 7 × 7), the digits of the product swapped (65 for 56) or ten off, two off.
        new(MathsType.multiplication, OperationTables.NamesOf(MathsType.multiplication)[0], "1-10",
            "the tables of 2 to 5, up to 10",
            Rows: 30, HardShare: 0, Pairs: () => Pairs(2, 10, 2, 5, (a, b) => a >= b),
            IsHard: (_, _) => false, NearMisses: MultiplicationMisses),
        new(MathsType.multiplication, OperationTables.NamesOf(MathsType.multiplication)[1], "11-15",
            "the tables of 3 to 9 with a factor 6-12 (no 10), products over 20 half the rows",
            Rows: 45, HardShare: 0.5, Pairs: () => Pairs(6, 12, 3, 9, (a, b) => a >= b && a != 10),
            IsHard: (a, b) => a * b > 40, NearMisses: MultiplicationMisses),
        new(MathsType.multiplication, OperationTables.NamesOf(MathsType.multiplication)[2], "16-23",
            "two-digit (13-25, no 20) times a digit 3-9, mostly carrying",
            Rows: 90, HardShare: 0.6, Pairs: () => Pairs(13, 25, 3, 9, (a, _) => a != 20),
            IsHard: (a, b) => a % 10 * b >= 10, NearMisses: MultiplicationMisses),
        new(MathsType.multiplication, OperationTables.NamesOf(MathsType.multiplication)[3], "24-30",
            "two-digit (11-25) times two-digit (11-19), no tens",
            Rows: 150, HardShare: 0.5, Pairs: () => Pairs(11, 25, 11, 19, (a, b) => a >= b && a != 20),
            IsHard: (a, b) => a * b >= 200, NearMisses: MultiplicationMisses),

        // Division: dividend ÷ divisor with a whole quotient from 2 up. False answers: one off, two off, and a
        // quotient ten off or three off.
        new(MathsType.division, OperationTables.NamesOf(MathsType.division)[0], "1-10",
            "dividing by 2 to 5, quotients 2-10",
            Rows: 36, HardShare: 0, Pairs: () => Quotients(2, 5, 2, 10),
            IsHard: (_, _) => false, NearMisses: DivisionMisses),
        new(MathsType.division, OperationTables.NamesOf(MathsType.division)[1], "11-15",
            "dividing by 6 to 9, quotients 3-12 (no 10)",
            Rows: 40, HardShare: 0.5, Pairs: () => Quotients(6, 9, 3, 12, q => q != 10),
            IsHard: (a, b) => a / b > 6, NearMisses: DivisionMisses),
        new(MathsType.division, OperationTables.NamesOf(MathsType.division)[2], "16-23",
            "dividing by 3 to 9, quotients 11-25 (no 20)",
            Rows: 98, HardShare: 0.5, Pairs: () => Quotients(3, 9, 11, 25, q => q != 20),
            IsHard: (a, _) => a >= 100, NearMisses: DivisionMisses),
        new(MathsType.division, OperationTables.NamesOf(MathsType.division)[3], "24-30",
            "dividing by 11 to 19, quotients 4-19 (no 10)",
            Rows: 180, HardShare: 0.5, Pairs: () => Quotients(11, 19, 4, 19, q => q != 10),
            IsHard: (a, _) => a >= 150, NearMisses: DivisionMisses),
    ];

    private static IEnumerable<(int A, int B)> Pairs(int minA, int maxA, int minB, int maxB, Func<int, int, bool> allows)
    {
        for (var a = minA; a <= maxA; a++)
        {
            for (var b = minB; b <= maxB; b++)
            {
                if (allows(a, b))
                {
                    yield return (a, b);
                }
            }
        }
    }

    /// <summary>Dividend and divisor of every quotient in [minQ, maxQ] by every divisor in [minD, maxD].</summary>
    private static IEnumerable<(int A, int B)> Quotients(int minD, int maxD, int minQ, int maxQ, Func<int, bool>? allows = null)
    {
        for (var d = minD; d <= maxD; d++)
        {
            for (var q = minQ; q <= maxQ; q++)
            {
                if (allows?.Invoke(q) ?? true)
                {
                    yield return (d * q, d);
                }
            }
        }
    }

    /// <summary>The ones column borrows: the subtrahend's ones digit is above the minuend's.</summary>
    private static bool Borrows(int a, int b) => b % 10 > a % 10;

    private static IReadOnlyList<int[]> SubtractionMisses(int a, int b, int ans)
    {
        // Taking the smaller ones digit from the larger instead of borrowing: 52 − 7 gives 55.
        var noBorrow = (a / 10 - b / 10) * 10 + Math.Abs(a % 10 - b % 10);
        return
        [
            [ans + 1, ans - 1],
            Borrows(a, b) ? [noBorrow, ans + 10, ans - 10] : [ans + 10, ans - 10],
            [ans + 2, ans - 2],
        ];
    }

    private static IReadOnlyList<int[]> MultiplicationMisses(int a, int b, int ans)
    {
        var swapped = SwappedLastDigits(ans);
        // Ten off only where the product has tens to slip on.
        int[] tenOff = ans >= 20 ? [ans + 10, ans - 10] : [ans + 1, ans - 1];
        return
        [
            [a * (b + 1), a * (b - 1), (a + 1) * b, (a - 1) * b],
            swapped != ans ? [swapped] : tenOff,
            [ans + 2, ans - 2, .. tenOff],
        ];
    }

    private static IReadOnlyList<int[]> DivisionMisses(int a, int b, int ans) =>
    [
        [ans + 1, ans - 1],
        [ans + 2, ans - 2],
        ans >= 10 ? [ans + 10, ans - 10, SwappedLastDigits(ans)] : [ans + 3, ans - 3],
    ];

    /// <summary>The tens and ones digits swapped (56 → 65, 156 → 165); the number itself when that gives no other two-digit ending.</summary>
    private static int SwappedLastDigits(int n)
    {
        var (tens, ones) = (n / 10 % 10, n % 10);
        return n < 10 || ones == 0 ? n : n - (tens * 10) - ones + (ones * 10) + tens;
    }
}
