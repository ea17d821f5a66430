namespace Zandrel.Desktop.Text;

/// <summary>Where a fallback glyph's picture came from.</summary>
public enum GlyphSource
{
    /// <summary>Rasterized from a font (a blank glyph, such as a space, has no pixels).</summary>
    Font,

    /// <summary>No font has the character: the missing-glyph box.</summary>
    Box,
}

/// <summary>
/// One glyph ready for the atlas: its coverage (one byte a pixel, rows top down), where that picture sits from the pen
/// on the baseline in pixels of the raster size (<see cref="Top"/> negative above the baseline), and how far the pen
/// moves, as a share of the em. Drawn at a label's em size, every pixel number is scaled by em / <see cref="EmPixels"/>.
/// </summary>
public sealed record RasterGlyph(
    int Codepoint,
    GlyphSource Source,
    int Width,
    int Height,
    byte[] Coverage,
    int Left,
    int Top,
    float AdvanceEm,
    float EmPixels,
    string? FaceName)
{
    public bool IsBlank => Width == 0 || Height == 0;
}
