/*
 * Checks how GlyphAtlas hands out cells on square pages, using positions alone and no pixels. Each
 * test calls Place repeatedly on one atlas, whose state carries over from call to call, and looks
 * at the returned cell, the new-page flag and PageCount.
 */
using Zandrel.Desktop.Text;

namespace Zandrel.Desktop.Tests;

public sealed class GlyphAtlasTests
{
    [Fact]
    public void Cells_fill_a_page_in_shelves_and_a_full_page_starts_the_next()
    {
        // Three cells of 20 take 60 of the 64 pixels; a fourth would end at 80, so it wraps to y =
        // 20. Shelves run out the same way after y = 40.
        var atlas = new GlyphAtlas(64);
        var cells = new List<AtlasCell>();
        var added = new List<bool>();

        for (var i = 0; i < 10; i++)
        {
            Assert.True(atlas.Place(20, 20, out var cell, out var newPage));
            cells.Add(cell);
            added.Add(newPage);
        }

        // Three cells a shelf, three shelves a page; the tenth opens page 1.
        Assert.Equal(new AtlasCell(0, 0, 0, 20, 20), cells[0]);
        Assert.Equal(new AtlasCell(0, 40, 0, 20, 20), cells[2]);
        Assert.Equal(new AtlasCell(0, 0, 20, 20, 20), cells[3]);
        Assert.Equal(new AtlasCell(0, 40, 40, 20, 20), cells[8]);
        Assert.Equal(new AtlasCell(1, 0, 0, 20, 20), cells[9]);
        // The very first cell reports a new page as well, since an atlas starts with none.
        Assert.Equal([true, false, false, false, false, false, false, false, false, true], added);
        Assert.Equal(2, atlas.PageCount);
    }

    [Theory]
    [InlineData(65, 10)]
    [InlineData(10, 65)]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    public void A_cell_that_cannot_fit_a_page_is_refused_and_adds_no_page(int width, int height)
    {
        var atlas = new GlyphAtlas(64);

        Assert.False(atlas.Place(width, height, out _, out var newPage));
        Assert.False(newPage);
        Assert.Equal(0, atlas.PageCount);
    }

    [Fact]
    public void Cells_of_any_sizes_stay_inside_their_page_and_never_overlap()
    {
        var atlas = new GlyphAtlas(256);
        // The fixed seed repeats the same sizes on each run; Next excludes its upper bound, so
        // sides are 1 to 89.
        var random = new Random(5);
        var cells = new List<AtlasCell>();
        for (var i = 0; i < 600; i++)
        {
            Assert.True(atlas.Place(random.Next(1, 90), random.Next(1, 90), out var cell, out _));
            cells.Add(cell);
        }

        Assert.True(atlas.PageCount > 3);
        foreach (var c in cells)
        {
            Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.Width <= 256 && c.Y + c.Height <= 256, $"{c} leaves its page.");
        }
        // Cells on different pages may share coordinates, so overlap is only checked within a
        // page.
        foreach (var page in cells.GroupBy(c => c.Page))
        {
            var list = page.ToList();
            for (var i = 0; i < list.Count; i++)
            {
                for (var j = i + 1; j < list.Count; j++)
                {
                    var (a, b) = (list[i], list[j]);
                    // Touching edges count as apart: a cell at x 0 with width 20 may have a
                    // neighbour at x 20.
                    var apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                    Assert.True(apart, $"{a} and {b} overlap.");
                }
            }
        }
    }
}
