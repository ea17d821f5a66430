/*
 * Checks the rim points RadialFill.Rim writes for a pie that fills a box clockwise from 12
 * o'clock. Each test passes a stack buffer of MaxRimPoints and reads only as many points as the
 * call returns.
 */
using System.Numerics;

namespace Zandrel.Desktop.Tests;

public sealed class RadialFillTests
{
    /// <summary>
    /// A fill of 0.125 is 45 degrees, which ends exactly on the corner (1, -1). A full pie passes
    /// all four corners and repeats its start point, making six points, and a fill of 7 gives the
    /// same rim as 1.
    /// </summary>
    public static TheoryData<float, float[]> Rims => new()
    {
        // fill, then the rim as x, y pairs in box space (y down, 12 o'clock is (0, -1))
        { 0.125f, [0, -1, 1, -1] },
        { 0.25f, [0, -1, 1, -1, 1, 0] },
        { 0.5f, [0, -1, 1, -1, 1, 1, 0, 1] },
        { 0.75f, [0, -1, 1, -1, 1, 1, -1, 1, -1, 0] },
        { 1f, [0, -1, 1, -1, 1, 1, -1, 1, -1, -1, 0, -1] },
        { 7f, [0, -1, 1, -1, 1, 1, -1, 1, -1, -1, 0, -1] },
    };

    [Theory]
    [MemberData(nameof(Rims))]
    public void The_pie_starts_at_12_and_runs_clockwise_round_the_corners(float fill, float[] expected)
    {
        Span<Vector2> rim = stackalloc Vector2[RadialFill.MaxRimPoints];
        var n = RadialFill.Rim(fill, rim);

        Assert.Equal(expected.Length / 2, n);
        for (var i = 0; i < n; i++)
        {
            Assert.Equal(expected[2 * i], rim[i].X, 4);
            Assert.Equal(expected[(2 * i) + 1], rim[i].Y, 4);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void An_empty_fill_draws_nothing(float fill)
    {
        // NaN fails every ordinary comparison, so it needs its own case beside zero and negative
        // fills.
        Span<Vector2> rim = stackalloc Vector2[RadialFill.MaxRimPoints];

        Assert.Equal(0, RadialFill.Rim(fill, rim));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    [InlineData(0.9f)]
    public void Every_rim_point_lies_on_the_box_edge(float fill)
    {
        Span<Vector2> rim = stackalloc Vector2[RadialFill.MaxRimPoints];
        var n = RadialFill.Rim(fill, rim);

        for (var i = 0; i < n; i++)
        {
            // On the edge of a box reaching from -1 to 1, the larger of |x| and |y| is exactly 1;
            // points on a circle would fail here.
            Assert.Equal(1f, MathF.Max(MathF.Abs(rim[i].X), MathF.Abs(rim[i].Y)), 4);
        }
    }
}
