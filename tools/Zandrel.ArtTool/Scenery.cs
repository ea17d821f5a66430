/*
 * Draws outline-free background pieces straight onto a caller's canvas, or returns their shapes
 * for the caller to paint. CloudShape and Hill build paths that the caller must dispose; Cloud and
 * FilledHill add a second tone by painting one shape twice with a small vertical shift. Random
 * variation exists only in clouds and comes from a seed or an Rng, so a given seed repeats its
 * cloud.
 */
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>
/// Background pieces shared by the screens: skies, clouds, hills, grass and flowers. Background
/// pieces have no ink outline and softer contrast, so the outlined foreground reads on top.
/// </summary>
internal static class Scenery
{
    public static void Sky(SKCanvas c, float w, float h, SKColor top, SKColor middle, SKColor bottom)
    {
        using var sky = Draw.Linear(new SKPoint(0, 0), new SKPoint(0, h), [top, middle, bottom], [0f, 0.5f, 1f]);
        c.DrawRect(0, 0, w, h, sky);
    }

    /// <summary>Soft light rays turning around a centre, as behind a title.</summary>
    public static void Rays(SKCanvas c, float cx, float cy, float length, int count, float alpha)
    {
        using var ray = Draw.Glow(new SKPoint(cx, cy), length, Palette.WithAlpha(SKColors.White, alpha), 0.25f);
        // Each wedge takes half a step and leaves the other half empty: 12 rays give a step of 30
        // degrees, with 15 lit and 15 clear.
        float step = 360f / count;
        using var wedges = new SKPath();
        for (int i = 0; i < count; i++)
        {
            float a = (i * step) - 90f;
            wedges.MoveTo(cx, cy);
            wedges.LineTo(Draw.Polar(cx, cy, length, a - (step * 0.25f)));
            wedges.LineTo(Draw.Polar(cx, cy, length, a + (step * 0.25f)));
            wedges.Close();
        }

        c.DrawPath(wedges, ray);
    }

    /// <summary>The outline of a cloud: a flat-bottomed heap of circles, given by the caller's rng for variety.</summary>
    public static SKPath CloudShape(float cx, float cy, float w, float h, Rng rng, float wobble = 0f, float phase = 0f)
    {
        var parts = new List<SKPath>();
        int bumps = 5;
        float baseY = cy + (h * 0.3f);
        for (int i = 0; i < bumps; i++)
        {
            float t = i / (float)(bumps - 1);
            float x = cx - (w * 0.36f) + (t * w * 0.72f);
            float arch = MathF.Sin(t * MathF.PI);
            // The arch is 0 at the end puffs and 1 at the middle one, so radii grow from 0.3 h to
            // 0.58 h before the random 10 percent either way.
            float r = (h * (0.3f + (0.28f * arch))) * rng.Range(0.9f, 1.1f);
            // The wobble adds no random draws, so a generator with the same seed and a new phase
            // gives the same cloud with its puffs slightly swollen or shrunk. The 1.7 keeps
            // neighbouring puffs out of step.
            r *= 1f + (wobble * MathF.Sin(phase + (i * 1.7f)));
            float y = baseY - (r * 0.55f) - (arch * h * 0.12f);
            parts.Add(Draw.Circle(x, y, r));
        }

        // This slab makes the flat base. It reaches 0.2 h below baseY, while without wobble even
        // the largest middle puff ends about 0.17 h below.
        parts.Add(Draw.RoundRect(cx - (w * 0.45f), baseY - (h * 0.28f), w * 0.9f, h * 0.28f + (h * 0.2f), h * 0.24f));
        var shape = Draw.Union(parts);
        foreach (var p in parts)
        {
            p.Dispose();
        }

        return shape;
    }

    /// <summary>A flat background cloud with a soft underside.</summary>
    public static void Cloud(SKCanvas c, float cx, float cy, float w, float h, ulong seed, float alpha = 1f)
    {
        using var shape = CloudShape(cx, cy, w, h, new Rng(seed));
        using var under = Draw.Fill(Palette.WithAlpha(SKColor.Parse("#D6EEF8"), alpha));
        using var fill = Draw.Fill(Palette.WithAlpha(SKColors.White, alpha));
        c.DrawPath(shape, under);
        c.Save();
        // The clip is set before the shift and so stays on the unmoved shape. The white copy then
        // slides up by 0.1 h, leaving a pale blue band along the underside, 10 pixels for h = 100.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        c.Translate(0, -h * 0.1f);
        c.DrawPath(shape, fill);
        c.Restore();
    }

    /// <summary>A rolling hill band: a wavy top edge from x = 0 to w, filled down to the bottom.</summary>
    public static SKPath Hill(float w, float bottom, float y, float amplitude, float waves, float phase)
    {
        var path = new SKPath();
        path.MoveTo(0, bottom);
        path.LineTo(0, y + (amplitude * MathF.Sin(phase)));
        const int steps = 48;
        for (int i = 1; i <= steps; i++)
        {
            float x = w * i / steps;
            // The edge is 48 straight pieces. A whole number of waves brings both ends to the same
            // height.
            path.LineTo(x, y + (amplitude * MathF.Sin(phase + (waves * MathF.PI * 2f * i / steps))));
        }

        path.LineTo(w, bottom);
        path.Close();
        return path;
    }

    /// <summary>
    /// Paints the rim colour 8 pixels higher and then covers it with the hill, so only a thin strip
    /// along the top edge remains. The path still belongs to the caller.
    /// </summary>
    public static void FilledHill(SKCanvas c, SKPath hill, SKColor top, SKColor bottom, SKColor rim)
    {
        var bounds = hill.Bounds;
        using var edge = Draw.Fill(rim);
        c.Save();
        c.Translate(0, -8);
        c.DrawPath(hill, edge);
        c.Restore();
        using var fill = Draw.Vertical(bounds.Top, bounds.Bottom, top, bottom);
        c.DrawPath(hill, fill);
    }

    /// <summary>A small tuft of three grass blades standing on (x, y).</summary>
    public static void Grass(SKCanvas c, float x, float y, float size, SKColor color)
    {
        using var blade = Draw.Fill(color);
        using var tuft = new SKPath();
        // Each blade gives its offset, height and lean as shares of size: at size 20 the middle
        // blade is 23 pixels tall and the outer ones stand 6 pixels to either side. Both curves of
        // a blade meet at its leaning tip.
        foreach (var (dx, tall, lean) in new[] { (-0.5f, 0.8f, -0.5f), (0f, 1.15f, 0.1f), (0.5f, 0.85f, 0.55f) })
        {
            float bx = x + (dx * size * 0.6f);
            tuft.MoveTo(bx - (size * 0.14f), y);
            tuft.QuadTo(bx + (lean * size * 0.2f), y - (tall * size * 0.6f), bx + (lean * size * 0.5f), y - (tall * size));
            tuft.QuadTo(bx + (lean * size * 0.1f), y - (tall * size * 0.4f), bx + (size * 0.14f), y);
            tuft.Close();
        }

        c.DrawPath(tuft, blade);
    }

    /// <summary>A little five-petal flower.</summary>
    public static void Flower(SKCanvas c, float x, float y, float r, SKColor petal, SKColor heart)
    {
        using var stem = Draw.Stroke(Palette.LeafDark, r * 0.35f);
        // The point (x, y) is the centre of the bloom, not the foot; the stem hangs 2.6 r below it
        // and is drawn first so that the petals cover its top.
        c.DrawLine(x, y, x, y + (r * 2.6f), stem);
        using var petals = Draw.Fill(petal);
        for (int i = 0; i < 5; i++)
        {
            var p = Draw.Polar(x, y, r * 0.75f, (i * 72f) - 90f);
            // The petals reach 0.75 r + 0.6 r = 1.35 r from the centre, so the bloom is wider than
            // r suggests.
            c.DrawCircle(p.X, p.Y, r * 0.6f, petals);
        }

        using var middle = Draw.Fill(heart);
        c.DrawCircle(x, y, r * 0.5f, middle);
    }
}
