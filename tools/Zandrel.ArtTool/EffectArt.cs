/*
 * Paints the eight effect pictures. Render gives ArtOutput a path, a size and a painter callback
 * for each one, and the callback draws on the canvas it receives. Star and Sparkle take a centre
 * and a radius and are reused by ComboFlash and DanceStars, while the other painters use fixed
 * coordinates that match their picture size. Nothing is kept between calls; within a painter,
 * later drawing covers earlier drawing, so the order of steps sets the layers.
 */
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>Stars, sparkles, rings and the flash pictures of the play screen's effects.</summary>
internal sealed class EffectArt : IArtGroup
{
    public string Name => "effects";

    /// <summary>
    /// The sizes here and the numbers inside the painters belong together: Ring draws around (120,
    /// 120) with radius 118 for a 240 by 240 picture, so a new size needs new coordinates too.
    /// </summary>
    public void Render(ArtOutput output)
    {
        output.Picture("textures/pan/star.png", 72, 72, c => Star(c, 36, 37, 31, Tone.Yellow));
        output.Picture("textures/pan/star_small.png", 40, 40, c => Star(c, 20, 20.5f, 16.5f, Tone.Yellow));
        output.Picture("textures/pan/sparkle.png", 56, 56, c => Sparkle(c, 28, 28, 26, SKColors.White, Palette.Sunny, glow: true));
        output.Picture("textures/pan/ring.png", 240, 240, Ring);
        output.Picture("textures/effects/star_row.png", 360, 120, StarRow);
        output.Picture("textures/effects/combo_flash.png", 400, 200, ComboFlash);
        output.Picture("textures/effects/time_flash.png", 300, 300, TimeFlash);
        output.Picture("textures/effects/dance_stars.png", 520, 520, DanceStars);
    }

    /// <summary>An outlined, shaded star of outer radius <paramref name="r"/> (outline included).</summary>
    public static void Star(SKCanvas c, float cx, float cy, float r, Tone tone)
    {
        // The outline is 11% of the radius but at least 2.5: r = 31 gives 3.41, while r = 16.5
        // would give about 1.8 and gets 2.5.
        float line = MathF.Max(2.5f, r * 0.11f);
        float outer = r - line;
        using var star = Draw.Star(cx, cy, outer, outer * 0.5f, roundness: 0.16f);
        using (var fill = Draw.Radial(new SKPoint(cx - (r * 0.2f), cy - (r * 0.3f)), r * 1.1f, [tone.Light, tone.Base, tone.Base], [0f, 0.6f, 1f]))
        {
            Draw.Outlined(c, star, fill, line);
        }

        Draw.Inside(c, star, k => Draw.Shade(k, star, Palette.WithAlpha(tone.Deep, 0.45f), 0, -r * 0.14f));
        Draw.Shine(c, cx - (r * 0.16f), cy - (r * 0.2f), r * 0.16f, r * 0.1f, 0.8f, -30);
    }

    /// <summary>A four-point sparkle: a concave star of radius r, optionally with a soft glow.</summary>
    public static void Sparkle(SKCanvas c, float cx, float cy, float r, SKColor core, SKColor edge, bool glow = false)
    {
        if (glow)
        {
            // The halo goes down first so that the sparkle's body lies on top of it.
            using var halo = Draw.Glow(new SKPoint(cx, cy), r * 0.8f, Palette.WithAlpha(edge, 0.55f));
            c.DrawCircle(cx, cy, r * 0.8f, halo);
        }

        using var path = new SKPath();
        path.MoveTo(cx, cy - r);
        // Control points close to the centre pull the four sides inward: with r = 26 they lie 4.16
        // units off it on both axes. A larger factor makes the sparkle fatter.
        float k = r * 0.16f;
        path.QuadTo(cx + k, cy - k, cx + r, cy);
        path.QuadTo(cx + k, cy + k, cx, cy + r);
        path.QuadTo(cx - k, cy + k, cx - r, cy);
        path.QuadTo(cx - k, cy - k, cx, cy - r);
        path.Close();
        using var fill = Draw.Radial(new SKPoint(cx, cy), r, [core, core, edge], [0f, 0.3f, 1f]);
        c.DrawPath(path, fill);
    }

    private static void Ring(SKCanvas c)
    {
        // Each stop is white and just the alpha changes. The band starts near radius 73 (0.62 ×
        // 118), is strongest near 104 and has faded out at 118, two units inside the picture's
        // edge.
        using var ring = Draw.Radial(new SKPoint(120, 120), 118,
            [SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(120), SKColors.White, SKColors.White.WithAlpha(0)],
            [0f, 0.62f, 0.8f, 0.88f, 1f]);
        c.DrawCircle(120, 120, 118, ring);
    }

    private static void StarRow(SKCanvas c)
    {
        foreach (var (x, y, r) in new[] { (62f, 66f, 46f), (180f, 58f, 54f), (298f, 66f, 46f) })
        {
            using var slot = Draw.Star(x, y, r, r * 0.5f, roundness: 0.16f);
            Draw.Shadow(c, slot, 0, 3, 2, new SKColor(0xFF, 0xFF, 0xFF, 110));
            using var fill = Draw.Vertical(y - r, y + r, new SKColor(0x2D, 0x31, 0x42, 120), new SKColor(0x2D, 0x31, 0x42, 80));
            c.DrawPath(slot, fill);
            using var inner = Draw.Stroke(new SKColor(0x1C, 0x1F, 0x2B, 90), 4);
            // The second star is 5 units smaller and 1 lower, which keeps its 4 unit stroke within
            // the slot's edge and makes the slot look pressed in.
            using var inset = Draw.Star(x, y + 1, r - 5, (r - 5) * 0.5f, roundness: 0.16f);
            c.DrawPath(inset, inner);
        }
    }

    private static void ComboFlash(SKCanvas c)
    {
        c.Save();
        // Up to Restore, round shapes are squashed to half height around (200, 100): radius 196
        // then spans y = 2 to 198 of the 200 high picture. The sparkles follow Restore to keep
        // their proportions.
        c.Scale(1f, 0.5f, 200, 100);
        using (var glow = Draw.Glow(new SKPoint(200, 100), 196, Palette.WithAlpha(Palette.SunnyLight, 0.9f), 0.15f))
        {
            c.DrawCircle(200, 100, 196, glow);
        }

        using var spikes = new SKPath();
        var rng = new Rng(41);
        const int count = 16;
        for (int i = 0; i < count; i++)
        {
            // Spikes stand 22.5 degrees apart, each shifted by up to 6. The angle is taken from
            // the random sequence before the length, so swapping the two calls changes the
            // picture.
            float a = (i * 360f / count) + rng.Range(-6, 6);
            float len = rng.Range(150, 194);
            spikes.MoveTo(Draw.Polar(200, 100, 40, a - 7));
            spikes.LineTo(Draw.Polar(200, 100, len, a));
            spikes.LineTo(Draw.Polar(200, 100, 40, a + 7));
            spikes.Close();
        }

        // The gradient radius equals the upper limit of the spike length, so even the longest tips
        // have nearly faded out where they end.
        using var spikeFill = Draw.Radial(new SKPoint(200, 100), 194, [SKColors.White, Palette.WithAlpha(Palette.Sunny, 0.85f), Palette.WithAlpha(Palette.Yolk, 0)], [0f, 0.5f, 1f]);
        c.DrawPath(spikes, spikeFill);
        using var core = Draw.Glow(new SKPoint(200, 100), 90, SKColors.White, 0.3f);
        c.DrawCircle(200, 100, 90, core);
        c.Restore();

        Sparkle(c, 70, 52, 20, SKColors.White, Palette.Sunny);
        Sparkle(c, 338, 150, 16, SKColors.White, Palette.Sunny);
        Sparkle(c, 318, 40, 12, SKColors.White, Palette.Sunny);
    }

    private static void TimeFlash(SKCanvas c)
    {
        var glowColor = SKColor.Parse("#BFF1FF");
        using (var glow = Draw.Glow(new SKPoint(150, 150), 148, Palette.WithAlpha(glowColor, 0.95f), 0.45f))
        {
            c.DrawCircle(150, 150, 148, glow);
        }

        using var rim = Draw.Stroke(Palette.WithAlpha(SKColors.White, 0.95f), 14);
        rim.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 6);
        c.DrawCircle(150, 150, 96, rim);
        using var ticks = Draw.Stroke(Palette.WithAlpha(SKColors.White, 0.9f), 9);
        // Steps of 3 give ticks at 0, 90, 180 and 270 degrees. They end at radius 82, short of the
        // rim, whose stroke starts at 89.
        for (int i = 0; i < 12; i += 3)
        {
            c.DrawLine(Draw.Polar(150, 150, 72, i * 30), Draw.Polar(150, 150, 82, i * 30), ticks);
        }

        using var hands = Draw.Stroke(SKColors.White, 12);
        hands.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 3);
        c.DrawLine(150, 150, 150, 92, hands);
        c.DrawLine(150, 150, 190, 170, hands);
        using var knob = Draw.Fill(SKColors.White);
        c.DrawCircle(150, 150, 11, knob);
        // The button on top reaches down to y = 50 and so overlaps the rim, whose outer edge is at
        // y = 47; a smaller rim would leave a gap.
        c.DrawRoundRect(new SKRect(132, 30, 168, 50), 8, 8, knob);
    }

    private static void DanceStars(SKCanvas c)
    {
        Tone[] tones = [Tone.Yellow, Tone.Pink, Tone.Yellow, Tone.Blue, Tone.Yellow, Tone.Orange];
        const int count = 10;
        for (int i = 0; i < count; i++)
        {
            // Stars are 36 degrees apart. Even ones reach 214 + 30 = 244 from the centre, which
            // stays inside the half width of 260.
            float a = (i * 360f / count) - 90f;
            float r = (i % 2 == 0) ? 30f : 22f;
            float dist = (i % 2 == 0) ? 214f : 200f;
            var p = Draw.Polar(260, 260, dist, a);
            c.Save();
            // Turning around the star's own centre tilts it to follow the circle without moving
            // it; the first star gets a turn of 0.
            c.RotateDegrees(a + 90f, p.X, p.Y);
            Star(c, p.X, p.Y, r, tones[i % tones.Length]);
            c.Restore();
            // Half a step (18 degrees) puts each sparkle between two stars, on a smaller circle.
            var s = Draw.Polar(260, 260, 176, a + 18f);
            Sparkle(c, s.X, s.Y, (i % 2 == 0) ? 13f : 9f, SKColors.White, Palette.Sunny);
        }
    }
}
