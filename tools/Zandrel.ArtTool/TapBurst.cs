using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>
/// The burst over an answer button when it is tapped: a ring that grows and fades, with little
/// pieces flying out (dots for O, shards for X). Frame 0 is the brightest, the last is nearly gone.
/// </summary>
internal static class TapBurst
{
    private const float C = 160f;

    public static void Paint(SKCanvas c, int frame, int frames, Tone tone, bool o)
    {
        float t = (frame + 1) / (float)(frames + 1);
        float ease = 1f - ((1f - t) * (1f - t));
        float alpha = 1f - (t * t);
        float radius = 76f + (ease * 56f);
        float width = 30f * (1f - (t * 0.8f));

        // Soft glow behind the ring while it is fresh.
        using (var glow = Draw.Glow(new SKPoint(C, C), radius + 10, Palette.WithAlpha(tone.Light, 0.45f * alpha), 0.6f))
        {
            c.DrawCircle(C, C, radius + 10, glow);
        }

        using var ring = Draw.Stroke(Palette.WithAlpha(tone.Base, alpha), width);
        c.DrawCircle(C, C, radius, ring);
        using var inner = Draw.Stroke(Palette.WithAlpha(SKColors.White, alpha * 0.9f), width * 0.4f);
        c.DrawCircle(C, C, radius, inner);

        const int pieces = 8;
        for (int i = 0; i < pieces; i++)
        {
            float a = (i * 360f / pieces) + (o ? 0f : 22.5f);
            var p = Draw.Polar(C, C, radius + 8 + (ease * 8f), a);
            if (o)
            {
                using var dot = Draw.Fill(Palette.WithAlpha(i % 2 == 0 ? SKColors.White : tone.Light, alpha));
                c.DrawCircle(p.X, p.Y, 10f * (1f - (t * 0.6f)), dot);
            }
            else
            {
                var tip = Draw.Polar(C, C, radius + 18 + (ease * 4f), a);
                using var shard = Draw.Stroke(Palette.WithAlpha(i % 2 == 0 ? SKColors.White : tone.Light, alpha), 9f * (1f - (t * 0.6f)));
                c.DrawLine(p, tip, shard);
            }
        }
    }
}
