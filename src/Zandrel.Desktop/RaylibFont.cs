using System.Numerics;
using Raylib_cs;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Resources;
using Zandrel.Desktop.Text;

namespace Zandrel.Desktop;

/// <summary>
/// The game's text face: the baked bitmap font "fonts/main.fnt" (BMFont text format, 96 px glyphs) scaled to
/// each label's size, or Raylib's built-in font when the file is missing. Characters the baked font lacks come from
/// <see cref="FallbackGlyphs"/> (shipped fonts, then the machine's, else a hollow box), rasterized off the main
/// thread on first use and drawn from the frame they reach the atlas, at the baked font's em and on its baseline;
/// <see cref="BeginFrame"/> takes them in. Layout walks the string in place
/// (lines split on '\n', surrogate pairs joined), so drawing text allocates nothing. Glyph indices are looked up
/// once per codepoint and kept (Raylib's own lookup is a linear search), and each glyph becomes the same quad
/// Raylib's DrawTextCodepoint draws, which the renderer writes into its batch. A text and its outline copies share
/// one layout.
/// </summary>
public sealed unsafe class RaylibFont : IDisposable
{
    public const string FontResource = "fonts/main.fnt";

    private readonly bool _owned;
    private bool _disposed;

    private readonly float _emSize;
    private readonly float _baseline;
    private readonly FallbackGlyphs _fallback;

    // Each codepoint's glyph, once looked up: a baked glyph's index, or the complement (~slot) of a fallback slot.
    // Below IndexCacheSize kept in an array (baked index + 1, or the negative complement; 0: not yet), the rest in a dictionary.
    private const int IndexCacheSize = 512;
    private readonly int[] _indexCache = new int[IndexCacheSize];
    private readonly Dictionary<int, int> _indexOther = [];
    private GlyphQuad[] _quads = new GlyphQuad[64];
    private int _quadCount;

    private RaylibFont(Font font, bool owned, float emSize, float baseline, FallbackGlyphs fallback)
    {
        Font = font;
        _owned = owned;
        _emSize = emSize > 0f ? emSize : font.BaseSize;
        _baseline = baseline > 0f ? baseline : font.BaseSize * 0.8f;
        _fallback = fallback;
    }

    public Font Font { get; }

    /// <summary>True when the game's own font is loaded (false: Raylib's built-in font stands in).</summary>
    public bool IsGameFont => _owned;

    /// <summary>Loads the game's font from the resources; call only once the window exists.</summary>
    public static RaylibFont Load(IResources resources, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(log);
        var path = resources.ResolveFile(FontResource);
        var fallback = Raylib.GetFontDefault();
        // Nothing of the fallback fonts is read before a character needs one.
        var fonts = new FallbackFonts(FallbackFonts.Shipped, resources.ResolveFile, FontconfigLookup.Find(log), log);
        var glyphs = new FallbackGlyphs(new GlyphRasterizer(fonts, log), log);
        if (path is null)
        {
            log.Warning($"Font '{FontResource}' is missing from {resources.AssetRoot}; text uses the built-in font.");
            return new RaylibFont(fallback, owned: false, fallback.BaseSize, 0f, glyphs);
        }
        var font = Raylib.LoadFont(path);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == fallback.Texture.Id || font.BaseSize <= 0)
        {
            log.Warning($"Font '{path}' could not be read; text uses the built-in font.");
            return new RaylibFont(fallback, owned: false, fallback.BaseSize, 0f, glyphs);
        }
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        font.Texture = texture;
        return new RaylibFont(font, owned: true, ReadEmSize(path), ReadBaseline(path), glyphs);
    }

    /// <summary>
    /// The size the glyphs were baked at, from the "info" line of a BMFont text file ("size=96"; negative when
    /// the tool matched the character height). Raylib keeps only the line height; label sizes are em sizes.
    /// </summary>
    public static float ReadEmSize(string fntPath) => ReadNumber(fntPath, "info ", " size=");

    /// <summary>The baseline's distance below the line top, from the "common" line of a BMFont text file ("base=89").</summary>
    public static float ReadBaseline(string fntPath) => ReadNumber(fntPath, "common ", " base=");

    private static float ReadNumber(string fntPath, string linePrefix, string key)
    {
        try
        {
            foreach (var line in File.ReadLines(fntPath))
            {
                if (!line.StartsWith(linePrefix, StringComparison.Ordinal))
                {
                    continue;
                }
                var at = line.IndexOf(key, StringComparison.Ordinal);
                if (at < 0)
                {
                    return 0f;
                }
                var value = line.AsSpan(at + key.Length);
                var stop = value.IndexOf(' ');
                if (stop >= 0)
                {
                    value = value[..stop];
                }
                return int.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var size)
                    ? Math.Abs(size)
                    : 0f;
            }
        }
        catch (IOException)
        {
        }
        return 0f;
    }

    /// <summary>Takes the fallback glyphs finished since the last frame into the atlas; call at the start of each frame.</summary>
    public void BeginFrame() => _fallback.BeginFrame();

    /// <summary>Glyphs of characters beyond the baked font that are asked for and not yet drawable.</summary>
    public int PendingGlyphs => _fallback.Pending;

    /// <summary>Height of one line at a font size (the font's line height, scaled like its glyphs).</summary>
    public float LineHeight(float fontSize) => Font.BaseSize * fontSize / _emSize;

    /// <summary>The width of one line of text (no '\n' in it) at a font size.</summary>
    public float MeasureLine(ReadOnlySpan<char> line, float fontSize)
    {
        var scale = fontSize / _emSize;
        var spacing = Spacing(fontSize);
        var width = 0f;
        var count = 0;
        for (var i = 0; i < line.Length; i++)
        {
            var cp = CodepointAt(line, ref i);
            width += Advance(GlyphIndex(cp), scale, fontSize);
            count++;
        }
        return count == 0 ? 0f : width + (spacing * (count - 1));
    }

    /// <summary>
    /// Draws text laid out in <paramref name="dest"/> with Raylib's own calls, a quad per glyph: each line aligned
    /// horizontally, the block aligned vertically, moved by <paramref name="offset"/>. For text outside the
    /// renderer's frame (the debug overlay); the renderer takes <see cref="Layout"/>'s quads into its batch.
    /// </summary>
    public void Draw(string text, RectF dest, float fontSize, TextAlign align, TextVAlign vAlign, Color color, Vector2 offset)
    {
        foreach (ref readonly var q in Layout(text, dest, fontSize, align, vAlign, offset))
        {
            Raylib.DrawTexturePro(q.Texture, q.Source, q.At(Vector2.Zero), Vector2.Zero, 0f, color);
        }
    }

    /// <summary>
    /// Lays text out in <paramref name="dest"/>: the quad of every glyph drawn (spaces and tabs only move the pen,
    /// fallback glyphs still on their way are left out), each line aligned horizontally, the block aligned vertically,
    /// moved by <paramref name="offset"/>. Each quad is the one Raylib's DrawTextCodepoint draws for the glyph. The
    /// span is valid until the next call.
    /// </summary>
    public ReadOnlySpan<GlyphQuad> Layout(string text, RectF dest, float fontSize, TextAlign align, TextVAlign vAlign, Vector2 offset)
    {
        _quadCount = 0;
        if (string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return default;
        }
        var span = text.AsSpan();
        var lines = 1;
        foreach (var c in span)
        {
            if (c == '\n')
            {
                lines++;
            }
        }
        var lineHeight = LineHeight(fontSize);
        var total = lines * lineHeight;
        var y = vAlign switch
        {
            TextVAlign.Top => dest.Y,
            TextVAlign.Bottom => dest.Bottom - total,
            _ => dest.Y + ((dest.Height - total) / 2f),
        };
        y += offset.Y;
        var scale = fontSize / _emSize;
        var spacing = Spacing(fontSize);
        var start = 0;
        while (start <= span.Length)
        {
            var end = span[start..].IndexOf('\n');
            var line = end < 0 ? span[start..] : span.Slice(start, end);
            if (line.Length > 0 && line[^1] == '\r')
            {
                line = line[..^1];
            }
            var width = MeasureLine(line, fontSize);
            var x = align switch
            {
                TextAlign.Left => dest.X,
                TextAlign.Right => dest.Right - width,
                _ => dest.X + ((dest.Width - width) / 2f),
            };
            x += offset.X;
            for (var i = 0; i < line.Length; i++)
            {
                var cp = CodepointAt(line, ref i);
                var index = GlyphIndex(cp);
                if (cp != ' ' && cp != '\t')
                {
                    Place(index, x, y, fontSize);
                }
                x += Advance(index, scale, fontSize) + spacing;
            }
            if (end < 0)
            {
                break;
            }
            start += end + 1;
            y += lineHeight;
        }
        return _quads.AsSpan(0, _quadCount);
    }

    /// <summary>The quad of a glyph with its pen at (<paramref name="x"/>, <paramref name="y"/>, the line top), as Raylib's DrawTextCodepoint draws it.</summary>
    private void Place(int index, float x, float y, float fontSize)
    {
        var font = Font;
        // Raylib scales a glyph by size / line height; this is the size that draws it at the label's em size.
        var drawSize = font.BaseSize * (fontSize / _emSize);
        var scaleFactor = drawSize / font.BaseSize;
        GlyphQuad quad;
        if (index < 0)
        {
            // A fallback glyph, its pen on the baseline; nothing while it is on its way.
            if (!_fallback.TryGetQuad(~index, out var page, out var cell, out var left, out var top, out var emPixels))
            {
                return;
            }
            var s = fontSize / emPixels;
            quad = new GlyphQuad(page, cell, x, y, left * s, 0f, _baseline * scaleFactor, top * s, cell.Width * s, cell.Height * s);
        }
        else
        {
            var pad = (float)font.GlyphPadding;
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + (2f * pad), rec.Height + (2f * pad));
            quad = new GlyphQuad(font.Texture, src, x, y, glyph.OffsetX * scaleFactor, -(pad * scaleFactor), glyph.OffsetY * scaleFactor, -(pad * scaleFactor),
                (rec.Width + (2f * pad)) * scaleFactor, (rec.Height + (2f * pad)) * scaleFactor);
        }
        if (_quadCount == _quads.Length)
        {
            Array.Resize(ref _quads, _quads.Length * 2);
        }
        _quads[_quadCount++] = quad;
    }

    /// <summary>
    /// The glyph of a codepoint, looked up once: the baked glyph's index when the baked font has it (Raylib's own lookup
    /// would hand back its '?' for one it lacks), else the complement of its fallback slot.
    /// </summary>
    private int GlyphIndex(int codepoint)
    {
        if (codepoint == '\t')
        {
            codepoint = ' ';
        }
        if ((uint)codepoint < IndexCacheSize)
        {
            var cached = _indexCache[codepoint];
            if (cached != 0)
            {
                return cached > 0 ? cached - 1 : cached;
            }
            var found = Find(codepoint);
            _indexCache[codepoint] = found >= 0 ? found + 1 : found;
            return found;
        }
        if (!_indexOther.TryGetValue(codepoint, out var other))
        {
            other = Find(codepoint);
            _indexOther[codepoint] = other;
        }
        return other;
    }

    private int Find(int codepoint)
    {
        var index = Raylib.GetGlyphIndex(Font, codepoint);
        return index >= 0 && index < Font.GlyphCount && Font.Glyphs[index].Value == codepoint ? index : ~_fallback.SlotOf(codepoint);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _fallback.Dispose();
        if (_owned)
        {
            Raylib.UnloadFont(Font);
        }
    }

    // Raylib's built-in font is drawn with a gap of a tenth of the size between letters; the baked font has its own advances.
    private float Spacing(float fontSize) => _owned ? 0f : fontSize / 10f;

    private float Advance(int index, float scale, float fontSize)
    {
        if (index < 0)
        {
            return _fallback.AdvanceEm(~index) * fontSize;
        }
        var advance = Font.Glyphs[index].AdvanceX;
        return (advance != 0 ? advance : Font.Recs[index].Width) * scale;
    }

    private static int CodepointAt(ReadOnlySpan<char> s, ref int i)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }
        return c;
    }
}
