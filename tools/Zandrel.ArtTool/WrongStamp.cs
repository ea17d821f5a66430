/*
 * Paints a red cross on a canvas the caller supplies, built from the back layer to the front.
 * Paint gets two jagged outlines from BrushStroke, joins them with four small circles into one
 * path, and draws shadow, white rim, gradient, shading and shine from it. Both strokes take their
 * jitter from one generator with a fixed seed, so the order of the calls is part of the shape.
 */
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>The big red brush-stroke X shown for a wrong answer: two tapered strokes with a white rim.</summary>
internal static class WrongStamp
{
    private const float Size = 560f;

    private static readonly (SKPoint From, SKPoint To)[] Strokes =
    [
        (new SKPoint(132, 124), new SKPoint(452, 456)),
        (new SKPoint(432, 118), new SKPoint(104, 450)),
    ];

    public static void Paint(SKCanvas c)
    {
        var rng = new Rng(61);
        // Each stroke takes 98 values from the shared generator (49 steps, two edges), so swapping
        // these two calls changes the edges of both.
        using var a = BrushStroke(Strokes[0].From, Strokes[0].To, 128, 10, rng);
        using var b = BrushStroke(Strokes[1].From, Strokes[1].To, 134, -12, rng);
        using var both = a.Op(b, SKPathOp.Union);
        var splats = new List<SKPath>
        {
            Draw.Circle(476, 470, 13), Draw.Circle(88, 478, 10), Draw.Circle(458, 500, 7), Draw.Circle(64, 440, 6),
        };
        using var all = Draw.Union(splats.Prepend(both));

        // The grown outline goes down first; the red painted over its middle leaves white only
        // around the border.
        using (var rim = Draw.Grow(all, 16))
        {
            Draw.Shadow(c, rim, 0, 10, 8, new SKColor(0, 0, 0, 70));
            using var white = Draw.Fill(SKColors.White);
            c.DrawPath(rim, white);
        }

        using (var fill = Draw.Linear(new SKPoint(0, 60), new SKPoint(0, Size - 60), [SKColor.Parse("#FF6B47"), Palette.TomatoDark]))
        {
            c.DrawPath(all, fill);
        }

        Draw.Inside(c, all, k =>
        {
            Draw.Shade(k, all, Palette.WithAlpha(Palette.TomatoDeep, 0.4f), 0, -12);
        });
        Draw.Shine(c, 186, 168, 46, 13, 0.4f, 46);
    }

    /// <summary>
    /// A brush stroke from p0 to p1: a round, fully loaded start, a slight bow of
    /// <paramref name="bow"/> pixels, and a tail that thins out and frays.
    /// </summary>
    private static SKPath BrushStroke(SKPoint p0, SKPoint p1, float width, float bow, Rng rng)
    {
        const int steps = 48;
        var dir = new SKPoint(p1.X - p0.X, p1.Y - p0.Y);
        float len = MathF.Sqrt((dir.X * dir.X) + (dir.Y * dir.Y));
        // Unit vector at right angles to the stroke, used for both bow and width; p0 and p1 must
        // differ, or the division by len has no usable result.
        var n = new SKPoint(-dir.Y / len, dir.X / len);
        var left = new List<SKPoint>();
        var right = new List<SKPoint>();
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            // Full width up to t = 0.62, then narrowing to 0.28 of it at t = 1: a width of 128 has
            // a half width of 64 at the start and about 17.9 at the tip.
            float tail = t < 0.62f ? 1f : 1f - (0.72f * MathF.Pow((t - 0.62f) / 0.38f, 1.2f));
            float half = width * 0.5f * tail;
            float fray = t > 0.8f ? 7f : 2f;
            // The sine is 0 at both ends, so the bow leaves the end points in place; its sign
            // picks the side.
            float curve = bow * MathF.Sin(MathF.PI * t);
            var m = new SKPoint(p0.X + (dir.X * t) + (n.X * curve), p0.Y + (dir.Y * t) + (n.Y * curve));
            float jl = rng.Range(-fray, fray), jr = rng.Range(-fray, fray);
            left.Add(new SKPoint(m.X + (n.X * (half + jl)), m.Y + (n.Y * (half + jl))));
            right.Add(new SKPoint(m.X - (n.X * (half + jr)), m.Y - (n.Y * (half + jr))));
        }

        using var raw = new SKPath();
        raw.MoveTo(left[0]);
        foreach (var p in left.Skip(1))
        {
            raw.LineTo(p);
        }

        // Walking the right edge backwards closes the outline around the tip instead of crossing
        // the stroke.
        for (int i = right.Count - 1; i >= 0; i--)
        {
            raw.LineTo(right[i]);
        }

        raw.Close();
        using var body = Draw.Rounded(raw, 6);
        using var cap = Draw.Circle(p0.X, p0.Y, width * 0.5f);
        // Op gives null when the union fails; the copy is needed because body is disposed on
        // return.
        return body.Op(cap, SKPathOp.Union) ?? new SKPath(body);
    }
}
