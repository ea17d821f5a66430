/*
 * Replays one captured frame through plain Raylib calls and times each replay, as a yardstick for
 * the game's own renderer. The constructor does the costly work once: it loads the font and
 * textures and has Prepare turn each captured command into a Step. Run then walks those steps in
 * captured order through Draw, presents the target and returns the timings. Draw and Run share
 * _driverTicks, which Run resets each frame. A Raylib window must be open from construction until
 * Dispose, because loading, drawing and unloading all use its graphics context.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zandrel.Bench;
using Zandrel.Desktop;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;

namespace Zandrel.FrameBench;

/// <summary>
/// The bare Raylib-cs program the game is held against: it draws a captured frame of the play screen (the same
/// textured quads with the same textures, the same text runs in the same font and sizes, outlines drawn the same
/// eight-offsets way, clips as scissors) into a logical screen of the same size, and shows it the same way. Its data
/// is Raylib structures made once (texts as zero-terminated UTF-8); each frame it only polls input and issues the draws. The hand-overs of the batch
/// to the driver (each scissor change and the end) are timed apart, as the game's renderer times its own.
/// </summary>
internal sealed class BaselineFrames : IDisposable
{
    /// <summary>
    /// Diagonals are not normalised: an outline width of 2 shifts the (-1, -1) copy by (-2, -2),
    /// about 2.8 units from the text.
    /// </summary>
    private static readonly Vector2[] OutlineDirections =
        [new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1)];

    /// <summary>
    /// Holds each texture once, however many steps share it, so Dispose unloads none twice.
    /// </summary>
    private readonly List<Texture2D> _loaded = [];
    private readonly Step[] _steps;
    private readonly Font _font;
    private readonly Presenter _presenter = new();
    /// <summary>
    /// Stopwatch ticks, not microseconds, summed over one frame's scissor changes and the closing
    /// EndTextureMode.
    /// </summary>
    private long _driverTicks;

    public BaselineFrames(CapturedFrame frame, string fontPath)
    {
        ArgumentNullException.ThrowIfNull(frame);
        Frame = frame;
        _font = Raylib.LoadFont(fontPath);
        var fontTexture = _font.Texture;
        Raylib.GenTextureMipmaps(ref fontTexture);
        Raylib.SetTextureFilter(fontTexture, TextureFilter.Trilinear);
        // Font and Texture2D are structs, so the mipmap count written to the local copy has to be
        // stored back. Trilinear filtering relies on those mipmaps.
        _font.Texture = fontTexture;
        var emSize = RaylibFont.ReadEmSize(fontPath);
        // Without a usable em size, the base size stands in, and Prepare's scaling then leaves
        // captured font sizes unchanged.
        emSize = emSize > 0 ? emSize : _font.BaseSize;
        // The game's logical screen, which the captured frame was drawn in.
        Target = Raylib.LoadRenderTexture(Scenes.Ui.ScreenWidth, Scenes.Ui.ScreenHeight);
        var textures = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        // Needs _font to be complete, since Prepare measures text with it. The dictionary lives
        // only for this pass, sharing textures between commands with the same path.
        _steps = [.. frame.Commands.Select(c => Prepare(c, textures, emSize))];
    }

    public CapturedFrame Frame { get; }

    public RenderTexture2D Target { get; }

    /// <summary>
    /// Plays one frame and splits its time into four consecutive spans: own work, driver,
    /// presenting and EndDrawing. The quad and text counts come from the capture and are not
    /// recounted here.
    /// </summary>
    public FrameTimes Run()
    {
        var a0 = GC.GetAllocatedBytesForCurrentThread();
        var c0 = ThreadCpu.NowMicroseconds();
        // The update of a bare program: the input Raylib polled at the end of the last frame, and the frame time.
        _ = Raylib.GetMousePosition();
        _ = Raylib.IsMouseButtonPressed(MouseButton.Left);
        _ = Raylib.IsKeyPressed(KeyboardKey.Escape);
        _ = Raylib.GetFrameTime();
        Raylib.BeginTextureMode(Target);
        Raylib.ClearBackground(Color.Black);
        _driverTicks = 0;
        foreach (ref readonly var s in _steps.AsSpan())
        {
            Draw(in s);
        }
        var end = Stopwatch.GetTimestamp();
        Raylib.EndTextureMode();
        _driverTicks += Stopwatch.GetTimestamp() - end;
        var driver = Stopwatch.GetElapsedTime(0, _driverTicks).TotalMicroseconds;
        // Takes the driver's share out of the drawing span, and cf adds it back to mark the span's
        // real end. With c0 = 1000, a reading of 1900 and driver = 200, c1 is 1700 and cf 1900:
        // 700 of own work, 200 of driver.
        var c1 = ThreadCpu.NowMicroseconds() - driver;
        var cf = c1 + driver;
        Raylib.BeginDrawing();
        _presenter.Present(Target);
        var c2 = ThreadCpu.NowMicroseconds();
        Raylib.EndDrawing();
        var c3 = ThreadCpu.NowMicroseconds();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
        return new FrameTimes(c1 - c0, cf - c1, c2 - cf, c3 - c2, allocated, Frame.QuadCount, Frame.TextCount, FrameKind.Quiet);
    }

    private void Draw(in Step s)
    {
        switch (s.Kind)
        {
            case DrawKind.Quad:
            case DrawKind.RadialQuad:
                if (s.HasTexture)
                {
                    Raylib.DrawTexturePro(s.Texture, s.Source, s.Dest, s.Origin, s.Rotation, s.Tint);
                }
                else
                {
                    Raylib.DrawRectanglePro(s.Dest, s.Origin, s.Rotation, s.Tint);
                }
                break;
            case DrawKind.Text:
                unsafe
                {
                    // Pinning gives Raylib the bytes directly, so no string is converted per
                    // frame. The terminator keeps the array from being empty, which would pin as
                    // null.
                    fixed (byte* text = s.Utf8)
                    {
                        if (s.HasOutline)
                        {
                            // Outline copies go first so that the fill lands on top of them.
                            foreach (var d in OutlineDirections)
                            {
                                Raylib.DrawTextEx(_font, (sbyte*)text, s.Position + (d * s.OutlineWidth), s.FontSize, 0f, s.Outline);
                            }
                        }
                        Raylib.DrawTextEx(_font, (sbyte*)text, s.Position, s.FontSize, 0f, s.Tint);
                    }
                }
                break;
            case DrawKind.PushClip:
                var start = Stopwatch.GetTimestamp();
                Raylib.BeginScissorMode((int)s.Dest.X, (int)s.Dest.Y, (int)s.Dest.Width, (int)s.Dest.Height);
                _driverTicks += Stopwatch.GetTimestamp() - start;
                break;
            case DrawKind.PopClip:
                var stop = Stopwatch.GetTimestamp();
                Raylib.EndScissorMode();
                _driverTicks += Stopwatch.GetTimestamp() - stop;
                break;
        }
    }

    private Step Prepare(CapturedCommand c, Dictionary<string, Texture2D> textures, float emSize)
    {
        var dest = new Rectangle(c.Dest[0], c.Dest[1], c.Dest[2], c.Dest[3]);
        var step = new Step { Kind = c.Kind, Rotation = c.Rotation, Tint = ToColor(c.Tint) };
        switch (c.Kind)
        {
            case DrawKind.Quad:
            case DrawKind.RadialQuad:
                // Raylib places the origin point at Dest's X and Y and rotates around it, so both
                // are moved to the centre. A box at (100, 50) sized 40 by 20 becomes Dest (120,
                // 60) with Origin (20, 10), and unrotated it still starts at (100, 50).
                step.Dest = new Rectangle(dest.X + (dest.Width / 2f), dest.Y + (dest.Height / 2f), dest.Width, dest.Height);
                step.Origin = new Vector2(dest.Width / 2f, dest.Height / 2f);
                if (c.TexturePath is { } path)
                {
                    if (!textures.TryGetValue(path, out var texture))
                    {
                        texture = Raylib.LoadTexture(path);
                        Raylib.GenTextureMipmaps(ref texture);
                        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                        // Cached after the mipmaps are made, so later steps copy the updated
                        // struct.
                        textures[path] = texture;
                        _loaded.Add(texture);
                    }
                    step.Texture = texture;
                    step.HasTexture = true;
                    // A source with zero width or height means the whole texture.
                    step.Source = c.Source[2] == 0f || c.Source[3] == 0f
                        ? new Rectangle(0f, 0f, texture.Width, texture.Height)
                        : new Rectangle(c.Source[0], c.Source[1], c.Source[2], c.Source[3]);
                }
                break;
            case DrawKind.Text:
                step.Text = c.Text ?? string.Empty;
                step.Utf8 = [.. System.Text.Encoding.UTF8.GetBytes(step.Text), 0];
                // Converts the captured size from em units to Raylib's base-size units: with base
                // size 32 and em size 40, 20 becomes 16. Measuring below depends on it.
                step.FontSize = _font.BaseSize * c.FontSize / emSize;
                var size = Raylib.MeasureTextEx(_font, step.Text, step.FontSize, 0f);
                // Centring is the fallback: text 80 wide in a box at 100 of width 200 starts at
                // 160. Text wider than its box spills equally on both sides.
                var x = c.Align switch
                {
                    TextAlign.Left => dest.X,
                    TextAlign.Right => dest.X + dest.Width - size.X,
                    _ => dest.X + ((dest.Width - size.X) / 2f),
                };
                var y = c.VAlign switch
                {
                    TextVAlign.Top => dest.Y,
                    TextVAlign.Bottom => dest.Y + dest.Height - size.Y,
                    _ => dest.Y + ((dest.Height - size.Y) / 2f),
                };
                step.Position = new Vector2(x, y);
                // An outline without width or opacity would cost eight invisible draws, so it is
                // dropped here.
                step.HasOutline = c.OutlineWidth > 0f && c.Outline[3] > 0f;
                step.Outline = ToColor(c.Outline);
                step.OutlineWidth = c.OutlineWidth;
                break;
            default:
                // Clips keep the corner-based rectangle, as scissors take a top-left corner and
                // not a centre.
                step.Dest = dest;
                break;
        }
        return step;
    }

    /// <summary>
    /// Uses the game renderer's own conversion, so both programs draw identical colours.
    /// </summary>
    private static Color ToColor(float[] rgba) => RaylibRenderer.ToColor(new Rgba(rgba[0], rgba[1], rgba[2], rgba[3]));

    public void Dispose()
    {
        foreach (var t in _loaded)
        {
            Raylib.UnloadTexture(t);
        }
        Raylib.UnloadFont(_font);
        Raylib.UnloadRenderTexture(Target);
    }

    /// <summary>
    /// Which fields are filled depends on Kind. Texture and Source count only when HasTexture is
    /// set; Position, Utf8 and the outline fields belong to text. Being a large struct in an array,
    /// it is passed by reference to avoid copies.
    /// </summary>
    private struct Step
    {
        public DrawKind Kind;
        public bool HasTexture;
        public Texture2D Texture;
        public Rectangle Source;
        public Rectangle Dest;
        public Vector2 Origin;
        public float Rotation;
        public Color Tint;
        public string? Text;
        public byte[]? Utf8;
        public float FontSize;
        public Vector2 Position;
        public bool HasOutline;
        public Color Outline;
        public float OutlineWidth;
    }
}
