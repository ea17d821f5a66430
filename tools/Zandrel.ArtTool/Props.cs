/*
 * Draws whole eggs, fried eggs and nests, with nearly all measures taken as fractions of the
 * requested width and height so that one routine serves many sizes. Each object is built from back
 * to front: an outlined body, then details inside it, then a shine, yolk or rim on top. Variation
 * comes only from the Rng the caller passes in, so the same seed and the same order of calls
 * repeat the same picture. Adding, removing or reordering a draw from it changes everything drawn
 * later with that generator.
 */
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>The colours of one whole egg.</summary>
internal readonly record struct EggLook(SKColor Light, SKColor Base, SKColor Shade, SKColor Speckle)
{
    public static readonly EggLook Cream = new(SKColors.White, SKColor.Parse("#FFF3DC"), SKColor.Parse("#EBD3AA"), SKColor.Parse("#E3B98A"));
    public static readonly EggLook Gold = new(SKColor.Parse("#FFF6B8"), SKColor.Parse("#FFCB2E"), SKColor.Parse("#E59A00"), SKColor.Parse("#FFE680"));
    public static readonly EggLook Locked = new(SKColor.Parse("#E4E7EE"), SKColor.Parse("#C3C8D4"), SKColor.Parse("#9EA5B5"), SKColor.Parse("#B1B7C5"));
    public static readonly EggLook Blue = new(SKColor.Parse("#E8F8FF"), SKColor.Parse("#BFE9FA"), SKColor.Parse("#8CCFEA"), SKColor.Parse("#9AD6EE"));
}

/// <summary>Outlined game objects drawn in several pictures: whole eggs, fried eggs and nests.</summary>
internal static class Props
{
    /// <summary>A whole egg with outline, shading and shine; speckles stay off the middle when <paramref name="clearMiddle"/>.</summary>
    public static void Egg(SKCanvas c, float cx, float cy, float w, float h, EggLook look, Rng? speckles = null, bool clearMiddle = false)
    {
        // The outline is 4 percent of the width but at least 4 pixels, so eggs narrower than 100
        // keep a visible line.
        float line = MathF.Max(4f, w * 0.04f);
        using var egg = Draw.Egg(cx, cy, w, h);
        // The light spot lies up and to the left of the middle. Base is given twice so that the
        // colour stays flat from 0.55 of the radius outwards.
        using (var fill = Draw.Radial(new SKPoint(cx - (w * 0.18f), cy - (h * 0.22f)), h * 0.85f, [look.Light, look.Base, look.Base], [0f, 0.55f, 1f]))
        {
            Draw.Outlined(c, egg, fill, line);
        }

        Draw.Inside(c, egg, k =>
        {
            if (speckles != null)
            {
                using var dot = Draw.Fill(Palette.WithAlpha(look.Speckle, 0.85f));
                // Fourteen is the number of tries, not of dots: a spot in the cleared middle is
                // dropped and not replaced.
                for (int i = 0; i < 14; i++)
                {
                    float x = cx + (speckles.Range(-0.45f, 0.45f) * w);
                    float y = cy + (speckles.Range(-0.45f, 0.45f) * h);
                    // The cleared area is 0.6 w wide and 0.44 h tall, centred slightly below the
                    // egg's middle; for w = 200 a dot within 60 pixels of cx sideways may be
                    // dropped. The skip comes before the size is drawn, so clearMiddle also alters
                    // the random values the later dots receive.
                    if (clearMiddle && MathF.Abs(x - cx) < w * 0.3f && MathF.Abs(y - cy - (h * 0.04f)) < h * 0.22f)
                    {
                        continue;
                    }

                    float r = speckles.Range(0.018f, 0.045f) * w;
                    k.DrawOval(new SKRect(x - r, y - (r * 0.8f), x + r, y + (r * 0.8f)), dot);
                }
            }

            // The shade comes after the speckles so that it darkens them together with the shell.
            Draw.Shade(k, egg, Palette.WithAlpha(look.Shade, 0.8f), w * 0.08f, -h * 0.07f);
        });
        Draw.Shine(c, cx - (w * 0.2f), cy - (h * 0.25f), w * 0.1f, h * 0.14f, 0.85f, 20);
        Draw.Shine(c, cx - (w * 0.27f), cy - (h * 0.04f), w * 0.035f, h * 0.04f, 0.7f);
    }

    /// <summary>The outline of a fried egg's white: a soft wavy blob.</summary>
    public static SKPath EggWhite(float cx, float cy, float rx, float ry, Rng rng)
    {
        // The blob has seven random radii spread evenly round the ellipse, with the outline easing
        // from each to the next. No radius exceeds 1, so the path stays within rx and ry. The
        // caller owns the returned path and must dispose it.
        const int lobes = 7;
        var radii = new float[lobes];
        for (int i = 0; i < lobes; i++)
        {
            radii[i] = rng.Range(0.86f, 1f);
        }

        var path = new SKPath();
        const int steps = 84;
        float phase = rng.Range(0f, 6.28f);
        for (int i = 0; i <= steps; i++)
        {
            // With 84 steps, each lobe gets 12. The remainder makes the last step, where t is 7,
            // use radius 0 again, so the outline ends at the point where it began.
            float t = i / (float)steps * lobes;
            int a = (int)MathF.Floor(t) % lobes, b = (a + 1) % lobes;
            float f = t - MathF.Floor(t);
            // Cosine easing flattens the change at each lobe and avoids kinks there. Between radii
            // 0.9 and 1.0, a quarter of the way gives s of about 0.15 and a radius of about 0.915.
            float s = (1 - MathF.Cos(f * MathF.PI)) / 2f;
            float k = radii[a] + ((radii[b] - radii[a]) * s);
            float ang = phase + (i / (float)steps * MathF.PI * 2f);
            var p = new SKPoint(cx + (MathF.Cos(ang) * rx * k), cy + (MathF.Sin(ang) * ry * k));
            if (i == 0)
            {
                path.MoveTo(p);
            }
            else
            {
                path.LineTo(p);
            }
        }

        path.Close();
        return path;
    }

    /// <summary>A fried egg seen slightly from above, filling about w×h around (cx, cy).</summary>
    public static void FriedEgg(SKCanvas c, float cx, float cy, float w, float h, Rng rng)
    {
        float line = MathF.Max(3.5f, w * 0.035f);
        using var white = EggWhite(cx, cy, w / 2f, h / 2f, rng);
        using (var fill = Draw.Radial(new SKPoint(cx - (w * 0.1f), cy - (h * 0.15f)), w * 0.6f, [SKColors.White, SKColors.White, SKColor.Parse("#F1F1F4")], [0f, 0.6f, 1f]))
        {
            Draw.Outlined(c, white, fill, line);
        }

        Draw.Inside(c, white, k => Draw.Shade(k, white, SKColor.Parse("#E3E5EC"), w * 0.04f, -h * 0.08f));

        // The yolk's size follows the width alone, so a flatter egg keeps the same yolk.
        float yr = w * 0.2f;
        float yx = cx - (w * 0.04f), yy = cy - (h * 0.06f);
        using var yolkShadow = Draw.Fill(Palette.WithAlpha(SKColor.Parse("#E9C98A"), 0.6f));
        // The shadow goes under the yolk and shows only where it reaches further, below and to the
        // right. For w = 200 the yolk extends 36 pixels down and its shadow 42.
        c.DrawOval(new SKRect(yx - yr, yy - (yr * 0.75f), yx + yr + (w * 0.02f), yy + (yr * 1.05f)), yolkShadow);
        using var yolk = Draw.Ellipse(yx, yy, yr, yr * 0.9f);
        using (var fill = Draw.Radial(new SKPoint(yx - (yr * 0.35f), yy - (yr * 0.4f)), yr * 1.4f, [Palette.Sunny, Palette.Yolk, SKColor.Parse("#F39A00")], [0f, 0.55f, 1f]))
        {
            Draw.Outlined(c, yolk, fill, line * 0.8f);
        }

        Draw.Shine(c, yx - (yr * 0.35f), yy - (yr * 0.38f), yr * 0.32f, yr * 0.2f, 0.9f, -30);
    }

    /// <summary>A straw nest bowl, about w×h around (cx, cy).</summary>
    public static void Nest(SKCanvas c, float cx, float cy, float w, float h, Rng rng)
    {
        float line = MathF.Max(4f, w * 0.025f);
        using var bowl = new SKPath();
        bowl.MoveTo(cx - (w / 2f), cy - (h * 0.2f));
        // The curve does not reach its control points: the bowl's lowest point is about 0.36 h
        // below cy, not 0.55 h.
        bowl.CubicTo(cx - (w * 0.45f), cy + (h * 0.55f), cx + (w * 0.45f), cy + (h * 0.55f), cx + (w / 2f), cy - (h * 0.2f));
        bowl.CubicTo(cx + (w * 0.3f), cy - (h * 0.05f), cx - (w * 0.3f), cy - (h * 0.05f), cx - (w / 2f), cy - (h * 0.2f));
        bowl.Close();
        using (var fill = Draw.Vertical(cy - (h * 0.2f), cy + (h * 0.45f), SKColor.Parse("#E0A96A"), SKColor.Parse("#B9773F")))
        {
            Draw.Outlined(c, bowl, fill, line);
        }

        Draw.Inside(c, bowl, k =>
        {
            using var straw = Draw.Stroke(SKColor.Parse("#F3CD8E"), MathF.Max(2.5f, w * 0.014f));
            using var dark = Draw.Stroke(SKColor.Parse("#96592B"), MathF.Max(2.5f, w * 0.012f));
            // Each straw takes four random values in a fixed order, and every third one is dark, 8
            // of the 22.
            for (int i = 0; i < 22; i++)
            {
                float x = cx + (rng.Range(-0.5f, 0.5f) * w);
                float y = cy + (rng.Range(-0.1f, 0.4f) * h);
                float len = rng.Range(0.1f, 0.22f) * w;
                float tilt = rng.Range(-0.18f, 0.18f) * len;
                using var piece = new SKPath();
                piece.MoveTo(x - (len / 2f), y - tilt);
                piece.QuadTo(x, y + (h * 0.06f), x + (len / 2f), y + tilt);
                k.DrawPath(piece, (i % 3 == 0) ? dark : straw);
            }
        });

        // The rim: a bumpy roll of straw across the top, drawn as overlapping tufts.
        var tufts = new List<SKPath>();
        const int count = 9;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)(count - 1);
            float r = h * rng.Range(0.15f, 0.19f);
            // Takes off the half-width of the largest possible tuft, 0.19 h * 1.35, so the end
            // tufts stay within w. For w = 200 and h = 100 their centres lie about 74 pixels from
            // cx.
            float reach = (w / 2f) - (h * 0.19f * 1.35f);
            float x = cx - reach + (t * reach * 2f);
            // The sine is 0 at both ends and 1 in the middle, so the roll sags by 0.04 h and
            // follows the dip of the bowl's top edge.
            float y = cy - (h * 0.16f) + (MathF.Sin(t * MathF.PI) * h * 0.04f);
            tufts.Add(Draw.Ellipse(x, y, r * 1.35f, r));
        }

        // Merging the tufts first gives the roll one outline round the whole, where outlining each
        // tuft would draw lines across it. It is painted after the bowl so that it covers the
        // bowl's upper edge.
        using var rim = Draw.Union(tufts);
        foreach (var t in tufts)
        {
            t.Dispose();
        }

        using (var fill = Draw.Vertical(cy - (h * 0.34f), cy, SKColor.Parse("#F4C888"), SKColor.Parse("#D08C4B")))
        {
            Draw.Outlined(c, rim, fill, line);
        }

        Draw.Inside(c, rim, k =>
        {
            using var twig = Draw.Stroke(SKColor.Parse("#FFE2AE"), MathF.Max(2.5f, w * 0.012f));
            using var dark = Draw.Stroke(Palette.WithAlpha(SKColor.Parse("#A8672F"), 0.8f), MathF.Max(2.5f, w * 0.011f));
            for (int i = 0; i < 16; i++)
            {
                float x = cx + (rng.Range(-0.46f, 0.46f) * w);
                float y = cy - (h * 0.2f) + (rng.Range(-0.1f, 0.12f) * h);
                float len = rng.Range(0.05f, 0.1f) * w;
                float tilt = rng.Range(-0.4f, 0.4f) * len;
                k.DrawLine(x - (len / 2f), y - tilt, x + (len / 2f), y + tilt, (i % 3 == 0) ? dark : twig);
            }
        });
    }
}
