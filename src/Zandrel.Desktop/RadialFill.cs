using System.Numerics;

namespace Zandrel.Desktop;

/// <summary>
/// The outline of a radial fill: a pie from 12 o'clock, clockwise, to a share of a full turn, cut by the
/// picture's box. Points are in box space, [-1, 1] on both axes about the centre, y down; the sweep is even
/// in that space, so a quarter fill covers exactly the top-right quarter of any rectangle.
/// </summary>
public static class RadialFill
{
    /// <summary>Start, the four corners, end.</summary>
    public const int MaxRimPoints = 6;

    /// <summary>
    /// Writes the rim of the pie in sweep order (start at the top middle, then every corner passed, then the
    /// point at <paramref name="fill"/>) and returns how many points it wrote; the pie is the fan from the
    /// centre over consecutive points. Nothing (0) for an empty fill.
    /// </summary>
    public static int Rim(float fill, Span<Vector2> rim)
    {
        if (rim.Length < MaxRimPoints)
        {
            throw new ArgumentException($"The rim needs room for {MaxRimPoints} points.", nameof(rim));
        }
        if (!(fill > 0f))
        {
            return 0; // empty, negative or not a number
        }
        fill = MathF.Min(fill, 1f);
        var end = fill * MathF.Tau;
        var n = 0;
        rim[n++] = PointAt(0f);
        for (var corner = 1; corner < 8; corner += 2)
        {
            var angle = corner * MathF.PI / 4f;
            if (angle >= end)
            {
                break;
            }
            rim[n++] = PointAt(angle);
        }
        rim[n++] = PointAt(end);
        return n;
    }

    /// <summary>Where the ray at <paramref name="angle"/> (radians clockwise from 12 o'clock) leaves the box.</summary>
    public static Vector2 PointAt(float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var dir = new Vector2(sin, -cos);
        var reach = MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        return dir / reach;
    }
}
