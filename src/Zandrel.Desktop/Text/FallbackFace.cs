namespace Zandrel.Desktop.Text;

/// <summary>
/// A face that draws characters the baked font lacks, with the size it is rasterized at: the pixel height handed to
/// Raylib's TrueType loader (which scales by stb_truetype's ScaleForPixelHeight: ascender to descender in that many
/// pixels) chosen so that the em comes out at about <see cref="FallbackFace.TargetEmPixels"/>.
/// </summary>
public sealed class FallbackFace
{
    /// <summary>The em size fallback glyphs are rasterized at; they are drawn scaled to each label's em like the baked glyphs.</summary>
    public const float TargetEmPixels = 64f;

    public FallbackFace(string name, OpenTypeFace face)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(face);
        Name = name;
        Face = face;
        var height = face.Ascender - face.Descender;
        PixelHeight = Math.Max(1, (int)MathF.Round(TargetEmPixels * height / face.UnitsPerEm));
        Scale = PixelHeight / (float)height;
        EmPixels = face.UnitsPerEm * Scale;
        // Raylib puts a glyph's top this far below the line top, in whole pixels: (int)(ascent * scale).
        AscentPixels = (int)(face.Ascender * Scale);
    }

    /// <summary>Where the face came from (a shipped resource or a system font file), for the log.</summary>
    public string Name { get; }

    public OpenTypeFace Face { get; }

    public int PixelHeight { get; }

    /// <summary>Pixels per font unit at <see cref="PixelHeight"/>.</summary>
    public float Scale { get; }

    /// <summary>The em in pixels at <see cref="PixelHeight"/>.</summary>
    public float EmPixels { get; }

    public int AscentPixels { get; }

    /// <summary>The advance of a code point's glyph as a share of the em.</summary>
    public float AdvanceEm(int codepoint) => Face.AdvanceOf(codepoint) / (float)Face.UnitsPerEm;
}
