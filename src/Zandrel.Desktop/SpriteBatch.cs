using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zandrel.Desktop;

/// <summary>
/// The renderer's own vertex batch: quads are written straight into one interleaved vertex array (position,
/// texture coordinate, colour) and handed to the driver in one upload, with a draw call per run of quads that share a
/// texture, at each <see cref="Flush"/> (a clip change, the end of the frame, or a full batch). Each quad's corners are
/// worked out exactly as Raylib's DrawTexturePro and DrawRectanglePro work them out, in the same order and with the same
/// maths, and it is drawn by Raylib's default shader with the projection and blend mode in force, so the picture is
/// the one those calls draw, for a fraction of their cost (each of them makes some twenty calls into Raylib's own
/// batch). Main thread only, between the target's begin and end; nothing here allocates after construction.
/// </summary>
public sealed unsafe class SpriteBatch : IDisposable
{
    /// <summary>Quads a hand-over holds at most (a full batch is handed over and starts again).</summary>
    public const int MaxQuads = 2048;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    // Where Raylib's own batch puts its first vertex; any depth inside the 2D projection's range draws the same.
    private const float Depth = -0.5f;

    private readonly Vertex* _vertices;
    private readonly Run[] _runs = new Run[MaxQuads];
    private readonly uint _vao;
    private readonly uint _vbo;
    private readonly uint _ebo;
    private readonly uint _shader;
    private readonly int _mvpLocation;
    private readonly int _colourLocation;
    private readonly int _samplerLocation;
    private int _quads;
    private int _runCount;
    private uint _texture;
    private bool _disposed;

    /// <summary>Makes the batch's vertex array and buffers; call only once the window (and its GL context) exists.</summary>
    public SpriteBatch()
    {
        WhiteTexture = Rlgl.GetTextureIdDefault();
        _shader = Rlgl.GetShaderIdDefault();
        var locations = Rlgl.GetShaderLocsDefault();
        _mvpLocation = locations[(int)ShaderLocationIndex.MatrixMvp];
        _colourLocation = locations[(int)ShaderLocationIndex.ColorDiffuse];
        _samplerLocation = locations[(int)ShaderLocationIndex.MapAlbedo];
        _vertices = (Vertex*)NativeMemory.AlignedAlloc((nuint)(MaxQuads * 4 * sizeof(Vertex)), 64);
        var indices = new ushort[MaxQuads * 6];
        for (var q = 0; q < MaxQuads; q++)
        {
            // Raylib's quad order: two triangles, (0, 1, 2) and (0, 2, 3).
            var v = (ushort)(q * 4);
            indices[(q * 6) + 0] = v;
            indices[(q * 6) + 1] = (ushort)(v + 1);
            indices[(q * 6) + 2] = (ushort)(v + 2);
            indices[(q * 6) + 3] = v;
            indices[(q * 6) + 4] = (ushort)(v + 2);
            indices[(q * 6) + 5] = (ushort)(v + 3);
        }
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, MaxQuads * 4 * sizeof(Vertex), true);
        var stride = sizeof(Vertex);
        Attribute(locations[(int)ShaderLocationIndex.VertexPosition], 3, GlFloat, false, stride, 0);
        Attribute(locations[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, stride, 12);
        Attribute(locations[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, stride, 20);
        fixed (ushort* p = indices)
        {
            _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        if (_vao == 0 || _vbo == 0 || _ebo == 0)
        {
            throw new InvalidOperationException("The graphics driver could not make the sprite batch's buffers.");
        }
    }

    /// <summary>Raylib's 1 x 1 white texture, which untextured quads sample.</summary>
    public uint WhiteTexture { get; }

    /// <summary>Stopwatch ticks spent in <see cref="Flush"/> (handing quads to the driver) since this was last set.</summary>
    public long DriverTicks { get; set; }

    /// <summary>Quads written since the last hand-over.</summary>
    public int Pending => _quads;

    /// <summary>
    /// A textured quad as Raylib's DrawTexturePro draws it: <paramref name="source"/> pixels of a texture of the given
    /// size (a negative width or height flips it), into <paramref name="dest"/> placed at its origin, turned by
    /// <paramref name="rotation"/> degrees about it.
    /// </summary>
    public void Texture(uint texture, int textureWidth, int textureHeight, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        float width = textureWidth;
        float height = textureHeight;
        var flipX = false;
        if (source.Width < 0)
        {
            flipX = true;
            source.Width *= -1;
        }
        if (source.Height < 0)
        {
            source.Y -= source.Height;
        }
        if (dest.Width < 0)
        {
            dest.Width *= -1;
        }
        if (dest.Height < 0)
        {
            dest.Height *= -1;
        }
        Corners(dest, origin, rotation, out var topLeft, out var topRight, out var bottomLeft, out var bottomRight);
        var v = Next(texture);
        var left = source.X / width;
        var right = (source.X + source.Width) / width;
        var top = source.Y / height;
        var bottom = (source.Y + source.Height) / height;
        if (flipX)
        {
            (left, right) = (right, left);
        }
        v[0] = new Vertex(topLeft, left, top, tint);
        v[1] = new Vertex(bottomLeft, left, bottom, tint);
        v[2] = new Vertex(bottomRight, right, bottom, tint);
        v[3] = new Vertex(topRight, right, top, tint);
    }

    /// <summary>
    /// A quad upright at <paramref name="dest"/> with its texture coordinates given, as DrawTexturePro draws an
    /// unflipped cell at no turn about its top-left corner (a glyph).
    /// </summary>
    public void Upright(uint texture, Rectangle dest, float left, float top, float right, float bottom, Color tint)
    {
        var x = dest.X;
        var y = dest.Y;
        var v = Next(texture);
        v[0] = new Vertex(new Vector2(x, y), left, top, tint);
        v[1] = new Vertex(new Vector2(x, y + dest.Height), left, bottom, tint);
        v[2] = new Vertex(new Vector2(x + dest.Width, y + dest.Height), right, bottom, tint);
        v[3] = new Vertex(new Vector2(x + dest.Width, y), right, top, tint);
    }

    /// <summary>An untextured quad as Raylib's DrawRectanglePro draws it (its shapes texture is the white one).</summary>
    public void Rectangle(Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        Corners(dest, origin, rotation, out var topLeft, out var topRight, out var bottomLeft, out var bottomRight);
        var v = Next(WhiteTexture);
        v[0] = new Vertex(topLeft, 0f, 0f, tint);
        v[1] = new Vertex(bottomLeft, 0f, 1f, tint);
        v[2] = new Vertex(bottomRight, 1f, 1f, tint);
        v[3] = new Vertex(topRight, 1f, 0f, tint);
    }

    /// <summary>One triangle, corners in the order they face the viewer (a quad whose last corner repeats the third, so it draws nothing more).</summary>
    public void Triangle(uint texture, Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC, Color tint)
    {
        var v = Next(texture);
        v[0] = new Vertex(a, uvA.X, uvA.Y, tint);
        v[1] = new Vertex(b, uvB.X, uvB.Y, tint);
        v[2] = new Vertex(c, uvC.X, uvC.Y, tint);
        v[3] = v[2];
    }

    /// <summary>
    /// Hands the quads written so far to the driver: one upload, then one draw call per texture run, with Raylib's
    /// default shader and the projection and model-view matrices in force. Nothing when there are none.
    /// </summary>
    public void Flush()
    {
        if (_quads == 0)
        {
            return;
        }
        var start = Stopwatch.GetTimestamp();
        Rlgl.EnableShader(_shader);
        Rlgl.SetUniformMatrix(_mvpLocation, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = new Vector4(1f, 1f, 1f, 1f);
        Rlgl.SetUniform(_colourLocation, &white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        Rlgl.SetUniform(_samplerLocation, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.UpdateVertexBuffer(_vbo, _vertices, _quads * 4 * sizeof(Vertex), 0);
        Rlgl.ActiveTextureSlot(0);
        for (var i = 0; i < _runCount; i++)
        {
            var run = _runs[i];
            var end = i + 1 < _runCount ? _runs[i + 1].First : _quads;
            Rlgl.EnableTexture(run.Texture);
            Rlgl.DrawVertexArrayElements(run.First * 6, (end - run.First) * 6, null);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        _quads = 0;
        _runCount = 0;
        DriverTicks += Stopwatch.GetTimestamp() - start;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        NativeMemory.AlignedFree(_vertices);
    }

    /// <summary>The corners of a quad, as Raylib's DrawTexturePro and DrawRectanglePro place them.</summary>
    private static void Corners(Rectangle dest, Vector2 origin, float rotation,
        out Vector2 topLeft, out Vector2 topRight, out Vector2 bottomLeft, out Vector2 bottomRight)
    {
        if (rotation == 0f)
        {
            var x = dest.X - origin.X;
            var y = dest.Y - origin.Y;
            topLeft = new Vector2(x, y);
            topRight = new Vector2(x + dest.Width, y);
            bottomLeft = new Vector2(x, y + dest.Height);
            bottomRight = new Vector2(x + dest.Width, y + dest.Height);
            return;
        }
        var radians = rotation * (MathF.PI / 180f);
        var sin = MathF.Sin(radians);
        var cos = MathF.Cos(radians);
        var dx = -origin.X;
        var dy = -origin.Y;
        topLeft = new Vector2(dest.X + (dx * cos) - (dy * sin), dest.Y + (dx * sin) + (dy * cos));
        topRight = new Vector2(dest.X + ((dx + dest.Width) * cos) - (dy * sin), dest.Y + ((dx + dest.Width) * sin) + (dy * cos));
        bottomLeft = new Vector2(dest.X + (dx * cos) - ((dy + dest.Height) * sin), dest.Y + (dx * sin) + ((dy + dest.Height) * cos));
        bottomRight = new Vector2(dest.X + ((dx + dest.Width) * cos) - ((dy + dest.Height) * sin), dest.Y + ((dx + dest.Width) * sin) + ((dy + dest.Height) * cos));
    }

    /// <summary>The four vertices of the next quad, in a run of its texture; a full batch is handed over first.</summary>
    private Vertex* Next(uint texture)
    {
        if (_quads == MaxQuads)
        {
            Flush();
        }
        if (_quads == 0 || texture != _texture)
        {
            _runs[_runCount++] = new Run(texture, _quads);
            _texture = texture;
        }
        return _vertices + (4 * _quads++);
    }

    private static void Attribute(int location, int size, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly struct Vertex(Vector2 position, float u, float v, Color colour)
    {
        public readonly float X = position.X;
        public readonly float Y = position.Y;
        public readonly float Z = Depth;
        public readonly float U = u;
        public readonly float V = v;
        public readonly Color Colour = colour;
    }

    /// <summary>Quads from <see cref="First"/> to the next run's first share a texture.</summary>
    private readonly record struct Run(uint Texture, int First);
}
