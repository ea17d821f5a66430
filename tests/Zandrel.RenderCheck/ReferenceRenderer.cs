/*
 * Replays draw lists one command at a time into an offscreen target that the caller reads back.
 * Render opens the target, sets the blending and passes the scene and then the overlay to DrawAll,
 * which sends each command to the method for its kind and keeps the stack of clips. The window
 * must be open before construction and stay open until Dispose, as the target lives in its
 * graphics context. Textures and font belong to the caller; only the target is released here.
 */
using System.Numerics;
using Raylib_cs;
using Zandrel.Desktop;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Texture = Zandrel.Engine.Rendering.Texture;

namespace Zandrel.RenderCheck;

/// <summary>
/// The picture the game's renderer must keep: the same draw list drawn with Raylib's own calls, one per quad
/// (DrawTexturePro for pictures and glyphs, DrawRectanglePro for plain rectangles, rlgl triangles for the pies of
/// radial fills), into the same kind of logical screen with the same blend mode and scissors.
/// </summary>
internal sealed class ReferenceRenderer : IDisposable
{
    /// <summary>
    /// The diagonals are not shortened to unit length, so an outline of width 6 reaches 6 pixels
    /// along both axes at the corners.
    /// </summary>
    private static readonly Vector2[] OutlineDirections =
        [new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1)];

    private readonly RaylibTextures _textures;
    private readonly RaylibFont _font;
    private readonly ScreenSize _screen;
    private readonly List<RectF> _clips = [];

    public ReferenceRenderer(RaylibTextures textures, RaylibFont font, ScreenSize screen)
    {
        _textures = textures;
        _font = font;
        _screen = screen;
        Target = Raylib.LoadRenderTexture(screen.Width, screen.Height);
    }

    public RenderTexture2D Target { get; }

    public void Render(DrawList scene, DrawList overlay)
    {
        Raylib.BeginTextureMode(Target);
        Raylib.ClearBackground(Color.Black);
        // Colour blends by source alpha, while alpha adds up as source + target * (1 - source).
        // Half-transparent paint on an opaque target thus leaves alpha at 0.5 + 0.5 = 1, where the
        // colour factors would give 0.75. The factors are only stored here; BeginBlendMode puts
        // them to use, so it must come second.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        DrawAll(scene.Commands);
        DrawAll(overlay.Commands);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    public void Dispose() => Raylib.UnloadRenderTexture(Target);

    private void DrawAll(ReadOnlySpan<DrawCommand> commands)
    {
        _clips.Clear();
        foreach (ref readonly var c in commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    Quad(in c);
                    break;
                case DrawKind.Text:
                    Text(in c);
                    break;
                case DrawKind.RadialQuad:
                    Radial(in c);
                    break;
                case DrawKind.PushClip:
                    // Each entry is already cut to the one around it, so the top of the stack
                    // alone is the area to draw in.
                    _clips.Add(_clips.Count == 0 ? c.Dest : _clips[^1].Intersect(c.Dest));
                    Scissor(_clips[^1]);
                    break;
                case DrawKind.PopClip:
                    // A pop without a push is ignored.
                    if (_clips.Count > 0)
                    {
                        _clips.RemoveAt(_clips.Count - 1);
                        if (_clips.Count == 0)
                        {
                            Raylib.EndScissorMode();
                        }
                        else
                        {
                            // Raylib holds one scissor rectangle, not a stack, so the outer clip
                            // has to be set again.
                            Scissor(_clips[^1]);
                        }
                    }
                    break;
            }
        }
        // A list that leaves clips open must not cut what is drawn after it.
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// Rounds the edges, not the size: X 10.4 and width 20.2 give edges 10 and 31, so 21 pixels.
    /// Clamping the far edge to at least the near one keeps sizes from going negative; a clip
    /// outside the screen becomes empty.
    /// </summary>
    private void Scissor(RectF clip)
    {
        var x0 = Math.Clamp((int)MathF.Round(clip.X), 0, _screen.Width);
        var y0 = Math.Clamp((int)MathF.Round(clip.Y), 0, _screen.Height);
        var x1 = Math.Clamp((int)MathF.Round(clip.Right), x0, _screen.Width);
        var y1 = Math.Clamp((int)MathF.Round(clip.Bottom), y0, _screen.Height);
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
    }

    private void Quad(in DrawCommand c)
    {
        var d = c.Dest;
        if (d.Width <= 0f || d.Height <= 0f || c.Tint.A <= 0f)
        {
            return;
        }
        var tint = RaylibRenderer.ToColor(c.Tint);
        // Raylib puts the origin point at the rectangle's position and turns about it. For a box
        // at 700, 1720 of 300 x 120, that is centre 850, 1780 with origin 150, 60, so the box
        // stays in place and turns about its middle.
        var centred = new Rectangle(d.X + (d.Width / 2f), d.Y + (d.Height / 2f), d.Width, d.Height);
        var origin = new Vector2(d.Width / 2f, d.Height / 2f);
        if (c.Texture is null)
        {
            Raylib.DrawRectanglePro(centred, origin, c.Rotation, tint);
            return;
        }
        var source = SourceOf(c.Texture, c.Source);
        if (_textures.TryGet(c.Texture, RaylibTextures.Shrinks(source, d.Width, d.Height), out var gpu))
        {
            Raylib.DrawTexturePro(gpu, source, centred, origin, c.Rotation, tint);
        }
    }

    private void Text(in DrawCommand c)
    {
        if (c.Text is not { Length: > 0 } text || c.Tint.A <= 0f || c.FontSize <= 0f)
        {
            return;
        }
        var glyphs = _font.Layout(text, c.Dest, c.FontSize, c.Align, c.VAlign, Vector2.Zero);
        if (c.OutlineWidth > 0f && c.OutlineColor.A > 0f)
        {
            // The outline fades with the text: alpha 0.8 under a tint of 0.5 gives 0.4.
            var outline = RaylibRenderer.ToColor(c.OutlineColor.WithAlpha(c.OutlineColor.A * c.Tint.A));
            // The outlines of all glyphs go down before any fill, or a letter's outline would
            // cover its neighbour's face.
            foreach (var dir in OutlineDirections)
            {
                foreach (var g in glyphs)
                {
                    Raylib.DrawTexturePro(g.Texture, g.Source, g.At(dir * c.OutlineWidth), Vector2.Zero, 0f, outline);
                }
            }
        }
        var tint = RaylibRenderer.ToColor(c.Tint);
        foreach (var g in glyphs)
        {
            Raylib.DrawTexturePro(g.Texture, g.Source, g.At(Vector2.Zero), Vector2.Zero, 0f, tint);
        }
    }

    private void Radial(in DrawCommand c)
    {
        var d = c.Dest;
        // Written as a negated comparison so that a NaN fill is skipped too.
        if (d.Width <= 0f || d.Height <= 0f || c.Tint.A <= 0f || !(c.Fill > 0f))
        {
            return;
        }
        uint textureId;
        Rectangle uv;
        if (c.Texture is null)
        {
            // Raylib's default texture is a single white pixel, so the tint comes out as plain
            // colour.
            textureId = Rlgl.GetTextureIdDefault();
            uv = new Rectangle(0f, 0f, 1f, 1f);
        }
        else
        {
            var src = SourceOf(c.Texture, c.Source);
            if (!_textures.TryGet(c.Texture, RaylibTextures.Shrinks(src, d.Width, d.Height), out var gpu))
            {
                return;
            }
            textureId = gpu.Id;
            // rlgl takes shares of the texture, not pixels: x 16 and width 32 in a 64 pixel wide
            // texture become 0.25 and 0.5.
            uv = new Rectangle(src.X / gpu.Width, src.Y / gpu.Height, src.Width / gpu.Width, src.Height / gpu.Height);
        }
        Span<Vector2> rim = stackalloc Vector2[RadialFill.MaxRimPoints];
        var n = RadialFill.Rim(c.Fill, rim);
        var tint = RaylibRenderer.ToColor(c.Tint);
        var centre = new Vector2(d.X + (d.Width / 2f), d.Y + (d.Height / 2f));
        var half = new Vector2(d.Width / 2f, d.Height / 2f);
        var (sin, cos) = MathF.SinCos(c.Rotation * (MathF.PI / 180f));
        // Makes room for the whole fan before it begins: n rim points make n - 1 triangles, so 5
        // points need 12 vertices.
        Rlgl.CheckRenderBatchLimit(3 * (n - 1));
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i + 1 < n; i++)
        {
            Vertex(Vector2.Zero, centre, half, sin, cos, uv);
            // The later rim point goes first. This order sets which way the triangle faces, and
            // Raylib culls back faces by default.
            Vertex(rim[i + 1], centre, half, sin, cos, uv);
            Vertex(rim[i], centre, half, sin, cos, uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Takes a point of the box in -1 to 1, with 0, 0 at the centre. The texture coordinate comes
    /// from the unturned point, so the picture turns with the shape, and is set first because
    /// Vertex2f stores the current one. Scaling comes before turning, or a box that is not square
    /// would be skewed. With y pointing down, 90 degrees moves local 10, 0 to 0, 10, which is
    /// clockwise.
    /// </summary>
    private static void Vertex(Vector2 p, Vector2 centre, Vector2 half, float sin, float cos, Rectangle uv)
    {
        Rlgl.TexCoord2f(uv.X + ((p.X + 1f) / 2f * uv.Width), uv.Y + ((p.Y + 1f) / 2f * uv.Height));
        var local = p * half;
        Rlgl.Vertex2f(centre.X + (local.X * cos) - (local.Y * sin), centre.Y + (local.X * sin) + (local.Y * cos));
    }

    /// <summary>
    /// A source with a zero side, such as the default one, means the whole texture. Negative sides
    /// pass through, as DrawTexturePro mirrors the picture for them.
    /// </summary>
    private static Rectangle SourceOf(Texture texture, RectF source) =>
        source.Width == 0f || source.Height == 0f
            ? new Rectangle(0f, 0f, texture.Width, texture.Height)
            : new Rectangle(source.X, source.Y, source.Width, source.Height);
}
