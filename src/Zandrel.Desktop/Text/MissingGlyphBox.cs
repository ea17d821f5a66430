namespace Zandrel.Desktop.Text;

/// <summary>
/// The picture for a character no font has: a hollow rectangle standing on the baseline, about as tall as a capital,
/// so the player sees that something is there (never a question mark, which reads as part of the name).
/// </summary>
public static class MissingGlyphBox
{
    public const float WidthEm = 0.5f;
    public const float HeightEm = 0.7f;
    public const float StrokeEm = 0.07f;
    public const float LeftEm = 0.07f;
    public const float AdvanceEm = 0.64f;

    public static RasterGlyph Make(int codepoint, float emPixels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(emPixels, 0f);
        var width = Math.Max(4, (int)MathF.Round(WidthEm * emPixels));
        var height = Math.Max(5, (int)MathF.Round(HeightEm * emPixels));
        var stroke = Math.Max(1, (int)MathF.Round(StrokeEm * emPixels));
        var coverage = new byte[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var edge = x < stroke || y < stroke || x >= width - stroke || y >= height - stroke;
                coverage[(y * width) + x] = edge ? (byte)255 : (byte)0;
            }
        }
        return new RasterGlyph(codepoint, GlyphSource.Box, width, height, coverage, (int)MathF.Round(LeftEm * emPixels), -height,
            AdvanceEm, emPixels, null);
    }
}
