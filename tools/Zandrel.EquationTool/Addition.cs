namespace Zandrel.EquationTool;

/// <summary>One addition of a table, stored with the larger addend first.</summary>
internal readonly record struct Addition(int A, int B)
{
    public int Sum => A + B;

    /// <summary>The ones column carries: the ones digits add up to ten or more.</summary>
    public bool CarriesOnes => A % 10 + B % 10 >= 10;

    /// <summary>Some column carries (ones, tens, ...).</summary>
    public bool Carries
    {
        get
        {
            // The first column that carries has no carry coming in, so digit sums alone decide.
            for (int a = A, b = B; a > 0 || b > 0; a /= 10, b /= 10)
            {
                if (a % 10 + b % 10 >= 10)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public static Addition Of(int x, int y) => x >= y ? new(x, y) : new(y, x);
}
