using System.Numerics;

namespace Zandrel.Desktop;

/// <summary>
/// Where the logical screen sits in the window: scaled to fit with its aspect kept, centred, bars on the
/// remaining sides. Maps window pixels back to logical pixels for the pointer.
/// </summary>
public readonly record struct Letterbox(float OffsetX, float OffsetY, float Scale)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int logicalWidth, int logicalHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || logicalWidth <= 0 || logicalHeight <= 0)
        {
            // A minimised window has no size; keep a valid mapping so nothing divides by zero.
            return new Letterbox(0f, 0f, 1f);
        }
        var scale = MathF.Min(windowWidth / (float)logicalWidth, windowHeight / (float)logicalHeight);
        // Whole-pixel offsets keep the picture's edges sharp.
        var ox = MathF.Floor((windowWidth - (logicalWidth * scale)) / 2f);
        var oy = MathF.Floor((windowHeight - (logicalHeight * scale)) / 2f);
        return new Letterbox(ox, oy, scale);
    }

    /// <summary>A window point in logical pixels (may fall outside the logical screen when it is on a bar).</summary>
    public Vector2 ToLogical(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>A logical point in window pixels.</summary>
    public Vector2 ToWindow(Vector2 logical) => new(OffsetX + (logical.X * Scale), OffsetY + (logical.Y * Scale));
}
