using System.Numerics;
using Zandrel.Engine.Rendering;

namespace Zandrel.Engine;

/// <summary>
/// The logical screen an engine lays out on and draws into, in pixels. Node positions are measured from its centre
/// with y up; draw commands and hit tests are in its pixels from the top-left, y down. The host chooses it
/// (<see cref="EngineServices.Screen"/>); the window shows it letterboxed.
/// </summary>
public readonly record struct ScreenSize
{
    public ScreenSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    /// <summary>A portrait 1080 x 1920 screen, the engine's unless the host says otherwise.</summary>
    public static ScreenSize Default { get; } = new(1080, 1920);

    public int Width { get; }
    public int Height { get; }

    public Vector2 AsVector => new(Width, Height);

    /// <summary>A rectangle in screen pixels from a world position (y up, from the screen's centre), scale and size.</summary>
    internal RectF RectAt(Vector3 pos, Vector2 scale, Vector2 size)
    {
        var w = MathF.Abs(size.X * scale.X);
        var h = MathF.Abs(size.Y * scale.Y);
        return new RectF((Width / 2f) + pos.X - (w / 2f), (Height / 2f) - pos.Y - (h / 2f), w, h);
    }

    public override string ToString() => $"{Width} x {Height}";
}
