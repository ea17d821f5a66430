namespace Zandrel.Quiz;

/// <summary>
/// One row of a subtraction, multiplication or division table: A − B, A × B or A ÷ B = ANS, its row number N and
/// three designed false answers F1 to F3 (near misses of the operation, never ANS, never negative).
/// </summary>
public sealed class OperationRow
{
    /// <summary>Row number; loaded with the row and not used by the game.</summary>
    public int N { get; set; }

    /// <summary>The first number: minuend, first factor or dividend.</summary>
    public int A { get; set; }

    /// <summary>The second number: subtrahend, second factor or divisor.</summary>
    public int B { get; set; }

    /// <summary>The true result.</summary>
    public int ANS { get; set; }

    public int F1 { get; set; }

    public int F2 { get; set; }

    public int F3 { get; set; }

    /// <summary>False answer 0, 1 or 2 (F1, F2, F3).</summary>
    public int FalseAnswer(int index) => index switch
    {
        0 => F1,
        1 => F2,
        2 => F3,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "a row has three false answers"),
    };
}
