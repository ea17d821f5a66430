/*
 * Pins down what SeededRandom promises: integer ranges leave out their maximum, Value leaves out
 * 1, and float ranges can give both ends. Bounds and spread are checked by drawing many times from
 * a generator with a fixed seed, so the outcome is the same on each run. The tests of exact ends
 * build a fresh generator per draw, since only its first draw is known to land there.
 */
namespace Zandrel.Engine.Tests;

public sealed class SeededRandomTests
{
    private const int Draws = 20_000;

    // Seeds whose first inclusive float draw lands exactly on the top and the bottom of the range.
    private const int TopSeed = 161931545;
    private const int BottomSeed = 187185840;

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    [InlineData(0, 10)]
    public void Integer_ranges_cover_min_to_max_minus_one_and_never_max(int min, int max)
    {
        var random = new SeededRandom(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < Draws; i++)
        {
            seen.Add(random.Range(min, max));
        }

        // Set equality checks two things at once: no value may be missing and none may fall
        // outside. For -2 and 2 the set must be exactly -2, -1, 0 and 1.
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 1)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max)
    {
        Assert.Equal(min, new SeededRandom(3).Range(min, max));
    }

    [Fact]
    public void Fractions_lie_in_zero_to_one_excluding_one_and_spread_over_it()
    {
        var random = new SeededRandom(5);
        var values = Enumerable.Range(0, Draws).Select(_ => random.Value()).ToArray();

        // InRange includes its ends, so the upper bound is the largest float below 1; a draw of
        // exactly 1 fails.
        Assert.All(values, v => Assert.InRange(v, 0f, 0.99999994f));
        Assert.True(values.Min() < 0.01f);
        Assert.True(values.Max() > 0.99f);
        // The mean of 20,000 even draws typically strays from 0.5 by about 0.002, so 0.02 either
        // way leaves wide room yet still catches a lopsided spread.
        Assert.InRange(values.Average(), 0.48f, 0.52f);
    }

    [Fact]
    public void The_float_range_from_zero_to_one_stays_inside_and_spreads_over_it()
    {
        var random = new SeededRandom(9);
        var values = Enumerable.Range(0, Draws).Select(_ => random.Range(0f, 1f)).ToArray();

        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        Assert.True(values.Min() < 0.01f);
        Assert.True(values.Max() > 0.99f);
        Assert.InRange(values.Average(), 0.48f, 0.52f);
    }

    public static TheoryData<float, float> FloatRanges => new()
    {
        { 0f, 1f },
        { -1f, 1f },
        { 0.1f, 0.7f },
        { -0.029736707f, -9.2606433E-07f },
        { -1000f, 0.001f },
        { 1e-6f, 12345.678f },
        { 3f, 3f },
    };

    [Theory]
    [MemberData(nameof(FloatRanges))]
    public void Both_ends_of_the_float_range_can_be_drawn_exactly(float min, float max)
    {
        Assert.Equal(max, new SeededRandom(TopSeed).Range(min, max));
        Assert.Equal(min, new SeededRandom(BottomSeed).Range(min, max));
    }

    [Theory]
    [MemberData(nameof(FloatRanges))]
    public void Float_draws_never_leave_their_range(float min, float max)
    {
        var random = new SeededRandom(11);
        for (var i = 0; i < Draws; i++)
        {
            Assert.InRange(random.Range(min, max), min, max);
        }
    }

    [Fact]
    public void A_reversed_float_range_draws_between_its_ends()
    {
        var random = new SeededRandom(2);
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(random.Range(5f, 2f), 2f, 5f);
        }
    }

    /// <summary>
    /// Interleaves three kinds of draw from one generator, so the comparison covers their shared
    /// sequence. Doubles hold these int and float results without rounding, which keeps it exact.
    /// </summary>
    private static List<double> Run(int seed)
    {
        var random = new SeededRandom(seed);
        var draws = new List<double>();
        for (var i = 0; i < 500; i++)
        {
            draws.Add(random.Range(0, 100));
            draws.Add(random.Value());
            draws.Add(random.Range(-5f, 5f));
        }
        return draws;
    }

    [Fact]
    public void A_seeded_run_repeats_exactly_and_another_seed_differs()
    {
        Assert.Equal(Run(42), Run(42));
        Assert.NotEqual(Run(42), Run(43));
    }
}
