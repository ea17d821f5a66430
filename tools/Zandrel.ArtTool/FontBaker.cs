/*
 * Turns the code points of GlyphSet into a glyph atlas and its description. Render picks a font
 * for each character and collects outline, ink box and advance in a Glyph; Pack then gives each
 * Glyph its place on the page. RenderPage and Describe both read those places, so Pack must run
 * before them, and the picture and the text agree because they share the same list. The glyph
 * outlines stay alive until the page is drawn and are disposed at the end of Render.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>
/// Bakes the game's bitmap font: one atlas page of white glyphs on transparent (straight alpha) and
/// an AngelCode BMFont text file in the layout raylib's LoadFont reads (info, common, page, chars,
/// then one char line per glyph).
/// </summary>
internal sealed class FontBaker : IArtGroup
{
    public const float GlyphSize = 96f;
    /// <summary>
    /// Empty pixels on each side of a glyph. The cell size, the drawing position in RenderPage and
    /// the offsets in Describe all include it, so they have to change together.
    /// </summary>
    public const int Padding = 3;
    public const int AtlasWidth = 1024;
    public const string FntPath = "fonts/main.fnt";
    public const string PagePath = "fonts/main_0.png";
    private const string FaceName = "Zandrel Main";

    public string Name => "font";

    private sealed record Glyph(int CodePoint, SKPath Path, SKRectI Ink, int Advance)
    {
        /// <summary>
        /// A glyph without ink, such as the space, still gets a cell of 6 by 6 pixels.
        /// </summary>
        public int Width => Ink.Width + (2 * Padding);

        public int Height => Ink.Height + (2 * Padding);

        /// <summary>
        /// X and Y are the cell's top left corner, padding included, and stay 0 until Pack sets
        /// them.
        /// </summary>
        public int X { get; set; }

        public int Y { get; set; }
    }

    public void Render(ArtOutput output)
    {
        using var latin = SKTypeface.FromFile(FontFiles.Require(FontFiles.Latin))
            ?? throw new InvalidOperationException($"Cannot load {FontFiles.Latin}");
        using var hangul = SKTypeface.FromFile(FontFiles.Require(FontFiles.Hangul))
            ?? throw new InvalidOperationException($"Cannot load {FontFiles.Hangul}");
        using var latinFont = NewFont(latin);
        using var hangulFont = NewFont(hangul);

        var metrics = latinFont.Metrics;
        // Skia measures the ascent upwards as a negative number, hence the sign change: -89.6
        // would give a base of 90. The Latin metrics also set the line for Hangul glyphs.
        int baseLine = (int)MathF.Round(-metrics.Ascent);
        int lineHeight = (int)MathF.Round(-metrics.Ascent + metrics.Descent + metrics.Leading);

        var glyphs = new List<Glyph>();
        foreach (int cp in GlyphSet.CodePoints())
        {
            // The Latin font wins when both have the character. One that neither has stops the run
            // before any file is written.
            var font = latin.ContainsGlyph(cp) ? latinFont : hangul.ContainsGlyph(cp) ? hangulFont : null;
            if (font == null)
            {
                throw new InvalidOperationException($"Neither {FontFiles.Latin} nor {FontFiles.Hangul} has a glyph for U+{cp:X4}");
            }

            ushort id = font.Typeface.GetGlyph(cp);
            var path = font.GetGlyphPath(id) ?? new SKPath();
            var b = path.Bounds;
            // Rounding outwards keeps partly covered edge pixels: a left edge of 4.2 becomes 4 and
            // a right edge of 50.1 becomes 51. Top is negative for ink above the baseline.
            var ink = path.IsEmpty
                ? SKRectI.Empty
                : new SKRectI((int)MathF.Floor(b.Left), (int)MathF.Floor(b.Top), (int)MathF.Ceiling(b.Right), (int)MathF.Ceiling(b.Bottom));
            int advance = (int)MathF.Round(font.GetGlyphWidths([id])[0]);
            glyphs.Add(new Glyph(cp, path, ink, advance));
        }

        int atlasHeight = Pack(glyphs);
        output.Write(PagePath, RenderPage(glyphs, atlasHeight));
        output.Text(FntPath, Describe(glyphs, lineHeight, baseLine, atlasHeight));
        foreach (var g in glyphs)
        {
            g.Path.Dispose();
        }
    }

    private static SKFont NewFont(SKTypeface typeface) => new(typeface, GlyphSize)
    {
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.None,
        Subpixel = false,
    };

    /// <summary>Shelf packing, tallest first; returns the page height.</summary>
    private static int Pack(List<Glyph> glyphs)
    {
        int x = 0, y = 0, shelf = 0;
        // Similar heights share a shelf, which wastes less room. The code point settles ties, so
        // the same glyphs get the same layout whatever order they come in.
        foreach (var g in glyphs.OrderByDescending(g => g.Height).ThenBy(g => g.CodePoint))
        {
            // A cell that ends exactly at 1024 still fits. The packing relies on no single glyph
            // being wider than the atlas.
            if (x + g.Width > AtlasWidth)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }

            g.X = x;
            g.Y = y;
            x += g.Width;
            shelf = Math.Max(shelf, g.Height);
        }

        // Rounded up to a multiple of 16 rows; the renderer takes non-power-of-two textures.
        return ((y + shelf + 15) / 16) * 16;
    }

    private static SKBitmap RenderPage(List<Glyph> glyphs, int height)
    {
        // One byte per pixel makes a row exactly AtlasWidth bytes, the row length passed to
        // ReadPixels below.
        var coverageInfo = new SKImageInfo(AtlasWidth, height, SKColorType.Alpha8, SKAlphaType.Premul);
        using var surface = SKSurface.Create(coverageInfo)
            ?? throw new InvalidOperationException("Cannot create the font atlas surface");
        surface.Canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill };
        foreach (var g in glyphs)
        {
            surface.Canvas.Save();
            // Moves the ink's top left corner to the cell corner plus padding: for X = 100 and
            // Ink.Left = 4 the shift is 99, so the ink starts at 103.
            surface.Canvas.Translate(g.X + Padding - g.Ink.Left, g.Y + Padding - g.Ink.Top);
            surface.Canvas.DrawPath(g.Path, paint);
            surface.Canvas.Restore();
        }

        var coverage = new byte[AtlasWidth * height];
        // ReadPixels writes through a raw address, so the array must not be moved by the garbage
        // collector meanwhile; the finally block unpins it even when reading fails.
        var handle = GCHandle.Alloc(coverage, GCHandleType.Pinned);
        try
        {
            if (!surface.ReadPixels(coverageInfo, handle.AddrOfPinnedObject(), AtlasWidth, 0, 0))
            {
                throw new InvalidOperationException("Cannot read back the font atlas");
            }
        }
        finally
        {
            handle.Free();
        }

        // White everywhere, coverage as alpha: no premultiplication, no dark fringes when filtered.
        var page = new SKBitmap(new SKImageInfo(AtlasWidth, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var pixels = MemoryMarshal.Cast<byte, uint>(page.GetPixelSpan());
        for (int i = 0; i < coverage.Length; i++)
        {
            // On a little-endian machine the top byte of the number is the alpha byte in memory:
            // coverage 128 gives 0x80FFFFFF, stored as FF FF FF 80.
            pixels[i] = ((uint)coverage[i] << 24) | 0x00FFFFFFu;
        }

        return page;
    }

    private static string Describe(List<Glyph> glyphs, int lineHeight, int baseLine, int height)
    {
        // Numbers are written the same way whatever the machine's language settings.
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(inv, $"info face=\"{FaceName}\" size={(int)GlyphSize} bold=1 italic=0 charset=\"\" unicode=1 stretchH=100 smooth=1 aa=1 padding={Padding},{Padding},{Padding},{Padding} spacing=0,0 outline=0\n");
        text.Append(inv, $"common lineHeight={lineHeight} base={baseLine} scaleW={AtlasWidth} scaleH={height} pages=1 packed=0\n");
        // The name is written without its folder because the page lies next to the .fnt file.
        text.Append(inv, $"page id=0 file=\"{Path.GetFileName(PagePath)}\"\n");
        text.Append(inv, $"chars count={glyphs.Count}\n");
        foreach (var g in glyphs.OrderBy(g => g.CodePoint))
        {
            int xOffset = g.Ink.Left - Padding;
            // Taking the padding off again puts the ink where the font wants it: base 90, Ink.Top
            // -70 and padding 3 give a yoffset of 17. The advance has no padding in it and needs
            // no correction.
            int yOffset = baseLine + g.Ink.Top - Padding;
            text.Append(inv, $"char id={g.CodePoint} x={g.X} y={g.Y} width={g.Width} height={g.Height} xoffset={xOffset} yoffset={yOffset} xadvance={g.Advance} page=0 chnl=15\n");
        }

        return text.ToString();
    }
}
