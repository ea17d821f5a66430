/*
 * Paints a diagnostic panel straight into the window from the state of the engine it is handed.
 * Draw copies the log's tail into a buffer kept between frames, sizes the box from the number of
 * lines it got, then sends the heading and each line through DrawLine. It must run between
 * Raylib's BeginDrawing and EndDrawing, after the game's picture, or that picture would cover it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;

namespace Zandrel.Desktop;

/// <summary>
/// The developer's overlay (--debug, toggled with F3): frame time, fps, scene name and the last log lines in
/// small text on a translucent box, drawn in window pixels over everything, outside the logical screen (so
/// screenshots never show it).
/// </summary>
public sealed class DebugOverlay
{
    public const int LogLines = 12;

    private const float TextSize = 14f;
    private const float Padding = 6f;

    private static readonly Color Box = new(0, 0, 0, 170);
    private static readonly Color Heading = new(255, 230, 120, 255);
    private static readonly Color Info = new(235, 235, 235, 255);
    private static readonly Color Warning = new(255, 200, 80, 255);
    private static readonly Color Error = new(255, 110, 110, 255);

    private readonly RaylibFont _font;
    /// <summary>
    /// Reused by every Draw; only the first count entries belong to the current frame, later ones
    /// may be stale.
    /// </summary>
    private readonly LogLine[] _tail = new LogLine[LogLines];
    private readonly StringBuilder _text = new();

    public DebugOverlay(RaylibFont font)
    {
        ArgumentNullException.ThrowIfNull(font);
        _font = font;
    }

    public bool Visible { get; set; }

    public void Toggle() => Visible = !Visible;

    public void Draw(GameEngine engine, int windowWidth, int windowHeight)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!Visible)
        {
            return;
        }
        var count = engine.Log.CopyTail(_tail);
        var lineHeight = _font.LineHeight(TextSize) + 2f;
        var width = MathF.Min(windowWidth - (2 * Padding), 640f);
        // One row more than the log lines, for the heading: 12 lines at a line height of 18 give
        // 12 + 18 * 13 = 246 pixels.
        var height = (Padding * 2) + (lineHeight * (count + 1));
        var box = new Rectangle(Padding, Padding, width, MathF.Min(height, windowHeight - (2 * Padding)));
        Raylib.DrawRectangleRec(box, Box);
        // Clips long lines and rows below a box cut short by a small window; it holds until
        // EndScissorMode.
        Raylib.BeginScissorMode((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height);

        _text.Clear();
        _text.Append(CultureInfo.InvariantCulture, $"{Raylib.GetFrameTime() * 1000f:0.0} ms  {Raylib.GetFPS()} fps  scene {engine.ActiveSceneName}  frame {engine.FrameCount}");
        var x = box.X + Padding;
        var y = box.Y + Padding;
        DrawLine(_text.ToString(), x, y, width, Heading);
        for (var i = 0; i < count; i++)
        {
            y += lineHeight;
            var line = _tail[i];
            var color = line.Level switch
            {
                LogLevel.Error => Error,
                LogLevel.Warning => Warning,
                _ => Info,
            };
            // A line break inside an entry becomes a space, so each entry keeps to the single row
            // the height counted.
            DrawLine(DebugLog.Format(line).Replace('\n', ' '), x, y, width, color);
        }
        Raylib.EndScissorMode();
    }

    private void DrawLine(string text, float x, float y, float width, Color color) =>
        _font.Draw(text, new RectF(x, y, width, TextSize), TextSize, TextAlign.Left, TextVAlign.Top, color, Vector2.Zero);
}
