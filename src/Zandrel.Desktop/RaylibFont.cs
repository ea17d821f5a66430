using System.Numerics;
using Raylib_cs;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Resources;

namespace Zandrel.Desktop;

/// <summary>
/// The game's text face: the baked bitmap font "fonts/main.fnt" (BMFont text format, 96 px glyphs) scaled to
/// each label's size, or Raylib's built-in font when the file is missing. Layout walks the string in place
/// (lines split on '\n', surrogate pairs joined), so drawing text allocates nothing.
/// </summary>
public sealed unsafe class RaylibFont : IDisposable
{
    public const string FontResource = "fonts/main.fnt";

    private readonly bool _owned;
    private bool _disposed;

    private readonly float _emSize;

    private RaylibFont(Font font, bool owned, float emSize)
    {
        Font = font;
        _owned = owned;
        _emSize = emSize > 0f ? emSize : font.BaseSize;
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
        if (path is null)
        {
            log.Warning($"Font '{FontResource}' is missing from {resources.AssetRoot}; text uses the built-in font.");
            return new RaylibFont(fallback, owned: false, fallback.BaseSize);
        }
        var font = Raylib.LoadFont(path);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == fallback.Texture.Id || font.BaseSize <= 0)
        {
            log.Warning($"Font '{path}' could not be read; text uses the built-in font.");
            return new RaylibFont(fallback, owned: false, fallback.BaseSize);
        }
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        font.Texture = texture;
        return new RaylibFont(font, owned: true, ReadEmSize(path));
    }

    /// <summary>
    /// The size the glyphs were baked at, from the "info" line of a BMFont text file ("size=96"; negative when
    /// the tool matched the character height). Raylib keeps only the line height; label sizes are em sizes.
    /// </summary>
    public static float ReadEmSize(string fntPath)
    {
        try
        {
            foreach (var line in File.ReadLines(fntPath))
            {
                if (!line.StartsWith("info ", StringComparison.Ordinal))
                {
                    continue;
                }
                var at = line.IndexOf(" size=", StringComparison.Ordinal);
                if (at < 0)
                {
                    return 0f;
                }
                var value = line.AsSpan(at + 6);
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
            width += Advance(cp, scale);
            count++;
        }
        return count == 0 ? 0f : width + (spacing * (count - 1));
    }

    /// <summary>
    /// Draws text laid out in <paramref name="dest"/>: each line aligned horizontally, the block aligned vertically,
    /// moved by <paramref name="offset"/> (outlines draw the same text shifted).
    /// </summary>
    public void Draw(string text, RectF dest, float fontSize, TextAlign align, TextVAlign vAlign, Color color, Vector2 offset)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return;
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
        // Raylib scales a glyph by size / line height; this is the size that draws it at the label's em size.
        var drawSize = Font.BaseSize * scale;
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
                if (cp != ' ' && cp != '\t')
                {
                    Raylib.DrawTextCodepoint(Font, cp, new Vector2(x, y), drawSize, color);
                }
                x += Advance(cp, scale) + spacing;
            }
            if (end < 0)
            {
                break;
            }
            start += end + 1;
            y += lineHeight;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (_owned)
        {
            Raylib.UnloadFont(Font);
        }
    }

    // Raylib's built-in font is drawn with a gap of a tenth of the size between letters; the baked font has its own advances.
    private float Spacing(float fontSize) => _owned ? 0f : fontSize / 10f;

    private float Advance(int codepoint, float scale)
    {
        var index = Raylib.GetGlyphIndex(Font, codepoint);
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
