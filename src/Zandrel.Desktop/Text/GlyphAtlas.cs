namespace Zandrel.Desktop.Text;

/// <summary>A cell of the fallback atlas: its page and its rectangle in that page's pixels.</summary>
public readonly record struct AtlasCell(int Page, int X, int Y, int Width, int Height);

/// <summary>
/// Where glyphs go in the fallback atlas: square pages of <see cref="PageSize"/> pixels filled in shelves (rows as
/// tall as their tallest cell), a new page when the last one is full. Only the places are kept here; the textures
/// belong to the caller, who makes one when <see cref="Place"/> says a page was added.
/// </summary>
public sealed class GlyphAtlas
{
    private int _x;
    private int _y;
    private int _shelf;

    public GlyphAtlas(int pageSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 16);
        PageSize = pageSize;
    }

    public int PageSize { get; }

    public int PageCount { get; private set; }

    /// <summary>
    /// A cell of the given size, on the last page or a new one (<paramref name="newPage"/> true); false only for a
    /// cell larger than a page.
    /// </summary>
    public bool Place(int width, int height, out AtlasCell cell, out bool newPage)
    {
        cell = default;
        newPage = false;
        if (width <= 0 || height <= 0 || width > PageSize || height > PageSize)
        {
            return false;
        }
        if (PageCount > 0 && _x + width > PageSize)
        {
            _x = 0;
            _y += _shelf;
            _shelf = 0;
        }
        if (PageCount == 0 || _y + height > PageSize)
        {
            PageCount++;
            newPage = true;
            _x = 0;
            _y = 0;
            _shelf = 0;
        }
        cell = new AtlasCell(PageCount - 1, _x, _y, width, height);
        _x += width;
        _shelf = Math.Max(_shelf, height);
        return true;
    }
}
