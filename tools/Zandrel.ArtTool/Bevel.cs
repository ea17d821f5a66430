using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>
/// The game's button look: a soft drop shadow, a darker rim and bottom bevel, a face with a gentle
/// vertical gradient and a glossy band across its upper half.
/// </summary>
internal static class Bevel
{
    public const float Rim = 4f;

    /// <summary>A rounded-rectangle button whose body (rim and bevel included) fills <paramref name="body"/>.</summary>
    public static void RoundRect(SKCanvas canvas, SKRect body, float radius, Tone tone, float bevel, float shadowDy = 7f, float shadowBlur = 5f)
    {
        using var outer = new SKPath();
        outer.AddRoundRect(body, radius, radius);
        var faceRect = new SKRect(body.Left + Rim, body.Top + Rim, body.Right - Rim, body.Bottom - bevel - Rim);
        float faceRadius = MathF.Max(2f, radius - Rim);
        using var face = new SKPath();
        face.AddRoundRect(faceRect, faceRadius, faceRadius);

        Paint(canvas, outer, face, faceRect, tone, shadowDy, shadowBlur);
    }

    /// <summary>A round button whose body (rim and bevel included) is the circle at (cx, cy) of radius r.</summary>
    public static void Circle(SKCanvas canvas, float cx, float cy, float r, Tone tone, float bevel, float shadowDy = 7f, float shadowBlur = 5f)
    {
        using var outer = Draw.Circle(cx, cy, r);
        float fr = r - Rim - (bevel / 2f);
        var faceRect = new SKRect(cx - fr, cy - (bevel / 2f) - fr, cx + fr, cy - (bevel / 2f) + fr);
        using var face = new SKPath();
        face.AddOval(faceRect);

        Paint(canvas, outer, face, faceRect, tone, shadowDy, shadowBlur);
    }

    private static void Paint(SKCanvas canvas, SKPath outer, SKPath face, SKRect faceRect, Tone tone, float shadowDy, float shadowBlur)
    {
        Draw.Shadow(canvas, outer, 0, shadowDy, shadowBlur);
        using (var rim = Draw.Vertical(outer.Bounds.Top, outer.Bounds.Bottom, Palette.Mix(tone.Deep, tone.Base, 0.25f), Palette.Darker(tone.Deep, 0.08f)))
        {
            canvas.DrawPath(outer, rim);
        }

        using (var fill = Draw.Vertical(faceRect.Top, faceRect.Bottom, tone.Light, tone.Base))
        {
            canvas.DrawPath(face, fill);
        }

        // Gloss: the upper part of the face, inset, in translucent white.
        float inset = MathF.Min(faceRect.Width, faceRect.Height) * 0.09f;
        var glossRect = new SKRect(faceRect.Left + inset, faceRect.Top + (inset * 0.6f), faceRect.Right - inset, faceRect.MidY - (faceRect.Height * 0.02f));
        using var gloss = new SKPath();
        float gr = MathF.Min(glossRect.Height, glossRect.Width) / 2f;
        gloss.AddRoundRect(glossRect, gr, gr);
        Draw.Inside(canvas, face, c =>
        {
            using var paint = Draw.Vertical(glossRect.Top, glossRect.Bottom, Palette.WithAlpha(SKColors.White, 0.45f), Palette.WithAlpha(SKColors.White, 0.08f));
            c.DrawPath(gloss, paint);
        });
    }
}
