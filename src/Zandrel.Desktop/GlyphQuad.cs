using System.Numerics;
using Raylib_cs;

namespace Zandrel.Desktop;

/// <summary>
/// One glyph of laid-out text: its texture (the font's atlas or a fallback glyph page) and cell, its pen position,
/// and the two steps from the pen to the quad's corner on each axis, kept apart so that <see cref="At"/> adds them in
/// the order Raylib's text drawing does (the same floats, the same pixels). The cell's texture coordinates are worked
/// out once, as Raylib works them out for each quad, for the text and all its outline copies.
/// </summary>
public readonly struct GlyphQuad(Texture2D texture, Rectangle source, float penX, float penY,
    float stepX1, float stepX2, float stepY1, float stepY2, float width, float height)
{
    public Texture2D Texture { get; } = texture;

    public Rectangle Source { get; } = source;

    public float Left { get; } = source.X / texture.Width;

    public float Top { get; } = source.Y / texture.Height;

    public float Right { get; } = (source.X + source.Width) / texture.Width;

    public float Bottom { get; } = (source.Y + source.Height) / texture.Height;

    /// <summary>The quad with the text moved by <paramref name="shift"/> (an outline's copies).</summary>
    public Rectangle At(Vector2 shift) =>
        new(penX + shift.X + stepX1 + stepX2, penY + shift.Y + stepY1 + stepY2, width, height);
}
