namespace Zandrel.Quiz;

#pragma warning disable CS8981 // the game calls an equation row "eq"

/// <summary>One row of an equation table: the addition A + B = ANS and its row number N.</summary>
public sealed class eq
{
    /// <summary>Row number; loaded with the row and not used by the game.</summary>
    public int N { get; set; }

    /// <summary>First addend.</summary>
    public int A { get; set; }

    /// <summary>Second addend.</summary>
    public int B { get; set; }

    /// <summary>The true sum A + B, shown as the true answer.</summary>
    public int ANS { get; set; }
}
