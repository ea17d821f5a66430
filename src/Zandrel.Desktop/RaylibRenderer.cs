using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Texture = Zandrel.Engine.Rendering.Texture;

namespace Zandrel.Desktop;

/// <summary>
/// Draws the engine's frame into the logical screen, a render texture of its size that the host then shows
/// letterboxed in the window. Scene first, overlay over it; clips are scissor rectangles that nest by
/// intersection. Every quad (pictures, plain rectangles, pies of radial fills, the glyphs of texts and their
/// outlines) goes into the renderer's own <see cref="SpriteBatch"/>, handed to the driver at each clip change and at
/// the end of the frame. Nothing on this path allocates.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private static readonly Vector2[] OutlineDirections =
    [
        new(-1, -1), new(0, -1), new(1, -1),
        new(-1, 0), new(1, 0),
        new(-1, 1), new(0, 1), new(1, 1),
    ];

    private readonly RaylibTextures _textures;
    private readonly RaylibFont _font;
    private readonly ScreenSize _screen;
    private readonly SpriteBatch _batch;
    private RectF[] _clips = new RectF[8];
    private int _clipDepth;
    private bool _disposed;
    private long _driverTicks;

    public RaylibRenderer(RaylibTextures textures, RaylibFont font, ScreenSize screen)
    {
        ArgumentNullException.ThrowIfNull(textures);
        ArgumentNullException.ThrowIfNull(font);
        _textures = textures;
        _font = font;
        _screen = screen;
        Target = Raylib.LoadRenderTexture(screen.Width, screen.Height);
        if (!Raylib.IsRenderTextureValid(Target))
        {
            throw new InvalidOperationException($"The graphics driver could not make the {screen.Width}x{screen.Height} render target.");
        }
        Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
        _batch = new SpriteBatch();
    }

    /// <summary>The logical screen. Its texture is stored bottom row first, as render targets are.</summary>
    public RenderTexture2D Target { get; }

    /// <summary>
    /// Time the last frame spent handing its batch to the graphics driver (at each clip and at the end of the
    /// frame). With a software renderer this is where its vertex work runs; measurements leave it out of the frame's
    /// own cost.
    /// </summary>
    public TimeSpan LastDriverTime { get; private set; }

    /// <summary>The colour the logical screen is cleared to before each frame.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public void Render(DrawList scene, DrawList overlay)
    {
        Submit(scene, overlay);
        Finish();
    }

    /// <summary>
    /// The first half of <see cref="Render"/>: the frame's draws into the renderer's batch. Nothing reaches the
    /// graphics driver before <see cref="Finish"/> (apart from the batch flushes a clip asks for).
    /// </summary>
    public void Submit(DrawList scene, DrawList overlay)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(overlay);
        _driverTicks = 0;
        _batch.DriverTicks = 0;
        Raylib.BeginTextureMode(Target);
        Raylib.ClearBackground(ClearColor);
        // Colour blends as usual while alpha only adds up, so the finished screen stays opaque where
        // translucent art was drawn over it (the plain alpha blend would leave holes in it).
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        DrawAll(scene.Commands);
        DrawAll(overlay.Commands);
    }

    /// <summary>The second half of <see cref="Render"/>: hands the batch to the graphics driver and ends the frame's drawing.</summary>
    public void Finish()
    {
        _batch.Flush();
        var start = Stopwatch.GetTimestamp();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _driverTicks += Stopwatch.GetTimestamp() - start;
        LastDriverTime = Stopwatch.GetElapsedTime(0, _driverTicks + _batch.DriverTicks);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _batch.Dispose();
        Raylib.UnloadRenderTexture(Target);
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private void DrawAll(ReadOnlySpan<DrawCommand> commands)
    {
        _clipDepth = 0;
        foreach (ref readonly var c in commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    DrawQuad(in c);
                    break;
                case DrawKind.Text:
                    DrawText(in c);
                    break;
                case DrawKind.PushClip:
                    PushClip(c.Dest);
                    break;
                case DrawKind.PopClip:
                    PopClip();
                    break;
                case DrawKind.RadialQuad:
                    DrawRadial(in c);
                    break;
            }
        }
        if (_clipDepth > 0)
        {
            // A list that forgot a PopClip must not clip what comes after it.
            _clipDepth = 0;
            EndScissor();
        }
    }

    private void DrawQuad(in DrawCommand c)
    {
        var d = c.Dest;
        if (d.Width <= 0f || d.Height <= 0f || c.Tint.A <= 0f)
        {
            return;
        }
        var tint = ToColor(c.Tint);
        var centred = new Rectangle(d.X + (d.Width / 2f), d.Y + (d.Height / 2f), d.Width, d.Height);
        var origin = new Vector2(d.Width / 2f, d.Height / 2f);
        if (c.Texture is null)
        {
            _batch.Rectangle(centred, origin, c.Rotation, tint);
            return;
        }
        var source = SourceOf(c.Texture, c.Source);
        if (!_textures.TryGet(c.Texture, RaylibTextures.Shrinks(source, d.Width, d.Height), out var gpu) || gpu.Id == 0)
        {
            return;
        }
        _batch.Texture(gpu.Id, gpu.Width, gpu.Height, source, centred, origin, c.Rotation, tint);
    }

    private void DrawText(in DrawCommand c)
    {
        if (c.Text is not { Length: > 0 } text || c.Tint.A <= 0f || c.FontSize <= 0f)
        {
            return;
        }
        var glyphs = _font.Layout(text, c.Dest, c.FontSize, c.Align, c.VAlign, Vector2.Zero);
        if (glyphs.IsEmpty)
        {
            return;
        }
        // An outline is the text drawn in its colour moved by each of the eight directions, under the text itself.
        if (c.OutlineWidth > 0f && c.OutlineColor.A > 0f)
        {
            var outline = ToColor(c.OutlineColor.WithAlpha(c.OutlineColor.A * c.Tint.A));
            foreach (var dir in OutlineDirections)
            {
                Glyphs(glyphs, dir * c.OutlineWidth, outline);
            }
        }
        Glyphs(glyphs, Vector2.Zero, ToColor(c.Tint));
    }

    private void Glyphs(ReadOnlySpan<GlyphQuad> glyphs, Vector2 shift, Color color)
    {
        foreach (ref readonly var g in glyphs)
        {
            _batch.Upright(g.Texture.Id, g.At(shift), g.Left, g.Top, g.Right, g.Bottom, color);
        }
    }

    private void DrawRadial(in DrawCommand c)
    {
        var d = c.Dest;
        if (d.Width <= 0f || d.Height <= 0f || c.Tint.A <= 0f || !(c.Fill > 0f))
        {
            return;
        }
        uint textureId;
        Rectangle uv;
        if (c.Texture is null)
        {
            textureId = _batch.WhiteTexture;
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
            uv = new Rectangle(src.X / gpu.Width, src.Y / gpu.Height, src.Width / gpu.Width, src.Height / gpu.Height);
        }
        Span<Vector2> rim = stackalloc Vector2[RadialFill.MaxRimPoints];
        var n = RadialFill.Rim(c.Fill, rim);
        var tint = ToColor(c.Tint);
        var centre = new Vector2(d.X + (d.Width / 2f), d.Y + (d.Height / 2f));
        var half = new Vector2(d.Width / 2f, d.Height / 2f);
        var (sin, cos) = MathF.SinCos(c.Rotation * (MathF.PI / 180f));
        var middle = Corner(Vector2.Zero, centre, half, sin, cos);
        var middleUv = TexCoord(Vector2.Zero, uv);
        for (var i = 0; i + 1 < n; i++)
        {
            // The rim runs clockwise on screen; triangles are sent counter-clockwise so they face the viewer.
            _batch.Triangle(textureId, middle, middleUv, Corner(rim[i + 1], centre, half, sin, cos), TexCoord(rim[i + 1], uv),
                Corner(rim[i], centre, half, sin, cos), TexCoord(rim[i], uv), tint);
        }
    }

    /// <summary>One corner of the pie: <paramref name="p"/> in [-1, 1] box space about the centre (y down).</summary>
    private static Vector2 Corner(Vector2 p, Vector2 centre, Vector2 half, float sin, float cos)
    {
        var local = p * half;
        return new Vector2(centre.X + (local.X * cos) - (local.Y * sin), centre.Y + (local.X * sin) + (local.Y * cos));
    }

    private static Vector2 TexCoord(Vector2 p, Rectangle uv) =>
        new(uv.X + ((p.X + 1f) / 2f * uv.Width), uv.Y + ((p.Y + 1f) / 2f * uv.Height));

    private void PushClip(RectF rect)
    {
        var clip = _clipDepth == 0 ? rect : _clips[_clipDepth - 1].Intersect(rect);
        if (_clipDepth == _clips.Length)
        {
            Array.Resize(ref _clips, _clips.Length * 2);
        }
        _clips[_clipDepth++] = clip;
        ApplyScissor(clip);
    }

    private void PopClip()
    {
        if (_clipDepth == 0)
        {
            return;
        }
        _clipDepth--;
        if (_clipDepth == 0)
        {
            EndScissor();
        }
        else
        {
            ApplyScissor(_clips[_clipDepth - 1]);
        }
    }

    // A scissor change hands the batch drawn so far to the driver first.
    private void EndScissor()
    {
        _batch.Flush();
        var start = Stopwatch.GetTimestamp();
        Raylib.EndScissorMode();
        _driverTicks += Stopwatch.GetTimestamp() - start;
    }

    private void ApplyScissor(RectF clip)
    {
        // Whole pixels, inside the screen. Raylib turns the top-left rectangle into the render target's
        // bottom-up scissor box itself while a texture mode is on.
        var x0 = Math.Clamp((int)MathF.Round(clip.X), 0, _screen.Width);
        var y0 = Math.Clamp((int)MathF.Round(clip.Y), 0, _screen.Height);
        var x1 = Math.Clamp((int)MathF.Round(clip.Right), x0, _screen.Width);
        var y1 = Math.Clamp((int)MathF.Round(clip.Bottom), y0, _screen.Height);
        _batch.Flush();
        var start = Stopwatch.GetTimestamp();
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        _driverTicks += Stopwatch.GetTimestamp() - start;
    }

    private static Rectangle SourceOf(Texture texture, RectF source) =>
        source.Width == 0f || source.Height == 0f
            ? new Rectangle(0f, 0f, texture.Width, texture.Height)
            : new Rectangle(source.X, source.Y, source.Width, source.Height);

    public static Color ToColor(Rgba c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
