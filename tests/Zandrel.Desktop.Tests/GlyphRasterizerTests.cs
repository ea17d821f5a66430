/*
 * Checks the glyph pictures and measurements that GlyphRasterizer makes, both directly through
 * Make and through Request and TryTake, which pass the work to a background thread. Sizes are
 * divided by EmPixels so that they compare in ems whatever the raster size. BakedGlyph reads the
 * same measurements out of the baked font's description file, as the reference for letters that
 * both can draw. Top counts downwards from the baseline, so it is negative for ink above it.
 */
using System.Diagnostics;
using System.Globalization;
using Zandrel.Desktop.Text;

namespace Zandrel.Desktop.Tests;

/// <summary>Fallback glyphs as the rasterizer makes them (Raylib's TrueType loader needs no window).</summary>
public sealed class GlyphRasterizerTests
{
    private readonly GlyphRasterizer _rasterizer = new(new FallbackFonts(FallbackFonts.Shipped, ShippedFonts.Resolve, system: null, log: null), log: null);

    [Theory]
    [InlineData('H', ShippedFonts.Latin)]
    [InlineData('A', ShippedFonts.Latin)]
    [InlineData('x', ShippedFonts.Latin)]
    [InlineData('g', ShippedFonts.Latin)]
    [InlineData('점', ShippedFonts.Hangul)]
    [InlineData('받', ShippedFonts.Hangul)]
    public void A_fallback_glyph_has_the_baked_glyphs_advance_size_and_place_on_the_baseline(char c, string font)
    {
        // The baked font holds these from the same source fonts: drawn at one em, both must coincide.
        var baked = BakedGlyph.Read(c);
        var glyph = _rasterizer.Make(c);

        Assert.Equal(GlyphSource.Font, glyph.Source);
        Assert.Equal(font, glyph.FaceName);
        // The tolerance in ems for one edge: one and a half pixels of the raster plus one of the
        // baked font. At 96 pixels an em that would be 2.5 / 96, about 0.026.
        var pixel = (1.5f / glyph.EmPixels) + (1f / BakedGlyph.EmSize);
        // The baked advance is a whole number of pixels, so it can be off by half of one, about
        // 0.005 em.
        Assert.InRange(glyph.AdvanceEm, baked.AdvanceEm - 0.006f, baked.AdvanceEm + 0.006f);
        Assert.InRange(glyph.Top / glyph.EmPixels, baked.TopEm - pixel, baked.TopEm + pixel);
        Assert.InRange((glyph.Top + glyph.Height) / glyph.EmPixels, baked.BottomEm - pixel, baked.BottomEm + pixel);
        Assert.InRange(glyph.Left / glyph.EmPixels, baked.LeftEm - pixel, baked.LeftEm + pixel);
        // A width depends on two edges, each with its own error, so it gets twice the tolerance.
        Assert.InRange(glyph.Width / glyph.EmPixels, baked.WidthEm - (2 * pixel), baked.WidthEm + (2 * pixel));
    }

    [Theory]
    [InlineData('Ж', ShippedFonts.Latin)]
    [InlineData('김', ShippedFonts.Hangul)]
    [InlineData('王', ShippedFonts.Cjk)]
    [InlineData('あ', ShippedFonts.Cjk)]
    public void Letters_of_every_shipped_script_are_drawn_about_an_em_high_above_the_baseline(char c, string font)
    {
        var glyph = _rasterizer.Make(c);

        Assert.Equal((GlyphSource.Font, font), (glyph.Source, glyph.FaceName));
        Assert.False(glyph.IsBlank);
        Assert.Equal(glyph.Width * glyph.Height, glyph.Coverage.Length);
        // At least one pixel is fully covered, so a faint or empty picture fails.
        Assert.Contains(glyph.Coverage, b => b == 255);
        Assert.InRange(glyph.Height / glyph.EmPixels, 0.6f, 1.05f);
        Assert.InRange(glyph.Top / glyph.EmPixels, -0.95f, -0.6f);
        // The bottom may lie slightly above the baseline or up to 0.2 em below it.
        Assert.InRange((glyph.Top + glyph.Height) / glyph.EmPixels, -0.05f, 0.2f);
        Assert.InRange(glyph.AdvanceEm, 0.6f, 1.3f);
    }

    [Fact]
    public void A_space_of_a_fallback_font_has_its_advance_and_no_picture()
    {
        var glyph = _rasterizer.Make(0x3000); // the ideographic space

        Assert.Equal(GlyphSource.Font, glyph.Source);
        Assert.True(glyph.IsBlank);
        Assert.Equal(1f, glyph.AdvanceEm, 0.01f);
    }

    [Theory]
    [InlineData(0x10FFFD)]
    [InlineData(0x0E01)]
    public void A_character_no_font_has_is_a_hollow_box_on_the_baseline(int codepoint)
    {
        var box = _rasterizer.Make(codepoint);

        Assert.Equal(GlyphSource.Box, box.Source);
        // Top is minus the height, so the lower edge rests exactly on the baseline.
        Assert.Equal(0, box.Top + box.Height);
        Assert.InRange(box.Height / box.EmPixels, 0.6f, 0.8f);
        // The advance is at least the box's width, so neighbouring boxes do not overlap.
        Assert.InRange(box.AdvanceEm, box.Width / box.EmPixels, 0.8f);
        // Coverage holds one byte a pixel, row by row from the top.
        byte At(int x, int y) => box.Coverage[(y * box.Width) + x];
        for (var x = 0; x < box.Width; x++)
        {
            Assert.Equal((255, 255), (At(x, 0), At(x, box.Height - 1)));
        }
        for (var y = 0; y < box.Height; y++)
        {
            Assert.Equal((255, 255), (At(0, y), At(box.Width - 1, y)));
        }
        // Hollow: nothing inside the frame, unlike any letter (and unlike the '?' the baked font would put there).
        var stroke = (int)MathF.Round(MissingGlyphBox.StrokeEm * box.EmPixels);
        // Starts and stops one stroke in from each edge, leaving out the frame itself.
        for (var y = stroke; y < box.Height - stroke; y++)
        {
            for (var x = stroke; x < box.Width - stroke; x++)
            {
                Assert.Equal(0, At(x, y));
            }
        }
    }

    [Fact]
    public void Glyphs_asked_for_come_out_of_the_background_thread_as_made()
    {
        using var rasterizer = new GlyphRasterizer(new FallbackFonts(FallbackFonts.Shipped, ShippedFonts.Resolve, system: null, log: null), log: null);
        // Two characters with a font and one without, so the fallback box takes the same route.
        var asked = new[] { (int)'김', 'Å', 0x10FFFD };
        foreach (var cp in asked)
        {
            rasterizer.Request(cp);
        }

        var made = new List<RasterGlyph>();
        var clock = Stopwatch.StartNew();
        while (made.Count < asked.Length)
        {
            // TryTake returns false while nothing is ready, so the loop polls it.
            if (rasterizer.TryTake(out var glyph))
            {
                made.Add(glyph);
            }
            else
            {
                // The time limit turns a stalled thread into a failure instead of an endless loop.
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"Only {made.Count} of {asked.Length} glyphs came out.");
                Thread.Yield();
            }
        }

        // Glyphs must come out in the order they were requested.
        Assert.Equal(asked, made.Select(g => g.Codepoint));
        Assert.Equal([GlyphSource.Font, GlyphSource.Font, GlyphSource.Box], made.Select(g => g.Source));
        // A different rasterizer's direct Make gives the same bytes, so the thread changes nothing
        // in the picture.
        Assert.Equal(_rasterizer.Make('김').Coverage, made[0].Coverage);
    }

    /// <summary>A glyph of the baked font "fonts/main.fnt", in ems: its cell less the baker's padding.</summary>
    private sealed record BakedGlyph(float AdvanceEm, float LeftEm, float TopEm, float BottomEm, float WidthEm)
    {
        public const float EmSize = 96f;
        private const int Padding = 3;

        /// <summary>
        /// Single throws if the character is missing from the baked font or listed twice, so a test
        /// can only use letters that font holds.
        /// </summary>
        public static BakedGlyph Read(char c)
        {
            var lines = File.ReadAllLines(ShippedFonts.Require("fonts/main.fnt"));
            var baseline = Field(lines.Single(l => l.StartsWith("common ", StringComparison.Ordinal)), "base");
            // The space after the number keeps id=65 from matching id=650.
            var line = lines.Single(l => l.StartsWith($"char id={(int)c} ", StringComparison.Ordinal));
            // yoffset and base both count down from the top of the line, so their difference is
            // relative to the baseline. With yoffset 10 and base 80, top is 10 + 3 - 80 = -67, or
            // about -0.70 em.
            var top = Field(line, "yoffset") + Padding - baseline;
            var height = Field(line, "height") - (2 * Padding);
            return new BakedGlyph(Field(line, "xadvance") / EmSize, (Field(line, "xoffset") + Padding) / EmSize, top / EmSize,
                (top + height) / EmSize, (Field(line, "width") - (2 * Padding)) / EmSize);
        }

        private static int Field(string line, string name)
        {
            // The leading space makes the match start at a whole field name. The added 2 skips
            // that space and the equals sign: with " width=12" found at 4, the value starts at 4 +
            // 5 + 2 = 11.
            var at = line.IndexOf(" " + name + "=", StringComparison.Ordinal) + name.Length + 2;
            var end = line.IndexOf(' ', at);
            // A negative end means the field is the last on its line, so the value runs to the
            // line's end.
            return int.Parse(end < 0 ? line[at..] : line[at..end], CultureInfo.InvariantCulture);
        }
    }
}
