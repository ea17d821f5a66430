using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Online;
using Zandrel.Scenes;

namespace Zandrel.Tests.Online;

/// <summary>Whatever colour a row draws, its text reads on its background (WCAG 2: at least 4.5:1).</summary>
public sealed class RowColoursTests
{
    /// <summary>The ends of the cube, greys, primaries, and colours that are nearly the panel's or nearly clear.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(1f, 1f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f)]
    [InlineData(0.46f, 0.46f, 0.46f, 0.3f)]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(1f, 1f, 0f, 0.5f)]
    [InlineData(0f, 1f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 1f)]
    [InlineData(0.2f, 0.6f, 0.9f, 0.05f)]
    [InlineData(0.98f, 0.93f, 0.83f, 0.1f)]
    public void A_drawn_colour_gives_an_opaque_background_with_text_of_at_least_four_and_a_half_to_one(float r, float g, float b, float a)
    {
        Assert.Null(Problem(new Rgba(r, g, b, a)));
    }

    [Fact]
    public void So_does_every_colour_of_ten_thousand_rows_drawn_as_the_board_draws_them()
    {
        // Four draws from [0, 1] a row, in the order red, green, blue, alpha.
        var random = new SeededRandom(20_26);
        var problems = new List<string>();
        for (var i = 0; i < 10_000; i++)
        {
            var drawn = new Rgba(random.Range(0f, 1f), random.Range(0f, 1f), random.Range(0f, 1f), random.Range(0f, 1f));
            if (Problem(drawn) is { } problem)
            {
                problems.Add(problem);
            }
        }
        Assert.Empty(problems);
    }

    /// <summary>What is wrong with the colours for <paramref name="drawn"/>, checked as the renderer's bytes face it; null when nothing.</summary>
    private static string? Problem(Rgba drawn)
    {
        var colours = RowColours.For(drawn);
        if (colours.Background.A != 1f)
        {
            return $"{drawn}: the background is not opaque ({colours.Background}).";
        }
        if (colours.Text != Rgba.White && colours.Text != (Palette.Ink with { A = 1f }))
        {
            return $"{drawn}: the text is neither white nor the ink ({colours.Text}).";
        }
        var ratio = Ratio(Bytes(colours.Text), Bytes(colours.Background));
        return ratio >= 4.5 ? null : $"{drawn}: {colours.Text} on {colours.Background} is {ratio:F3} to 1.";
    }

    [Theory]
    [InlineData(0.9f, 0.9f, 0.2f)]
    [InlineData(0.1f, 0.1f, 0.4f)]
    [InlineData(0.3f, 0.8f, 0.9f)]
    public void A_colour_that_already_reads_is_kept_as_drawn(float r, float g, float b)
    {
        Assert.Equal(new Rgba(r, g, b, 1f), RowColours.For(new Rgba(r, g, b, 0.2f)).Background);
    }

    /// <summary>Known values of the WCAG formula.</summary>
    [Theory]
    [InlineData("#FFFFFF", "#000000", 21.0)]
    [InlineData("#FFFFFF", "#777777", 4.48)]
    [InlineData("#FFFFFF", "#767676", 4.54)]
    [InlineData("#FF0000", "#FFFFFF", 4.0)]
    [InlineData("#123456", "#123456", 1.0)]
    public void The_contrast_ratio_is_the_one_of_WCAG(string a, string b, double expected)
    {
        Assert.Equal(expected, RowColours.ContrastRatio(Rgba.Hex(a), Rgba.Hex(b)), 2);
    }

    private static (int R, int G, int B) Bytes(Rgba c) =>
        ((int)MathF.Round(c.R * 255f), (int)MathF.Round(c.G * 255f), (int)MathF.Round(c.B * 255f));

    private static double Ratio((int R, int G, int B) a, (int R, int G, int B) b)
    {
        static double L((int R, int G, int B) c) => (0.2126 * Lin(c.R)) + (0.7152 * Lin(c.G)) + (0.0722 * Lin(c.B));
        static double Lin(int v) => v / 255.0 <= 0.04045 ? v / 255.0 / 12.92 : Math.Pow(((v / 255.0) + 0.055) / 1.055, 2.4);
        var (la, lb) = (L(a), L(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
