using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>
/// The big fluffy cloud that drifts over the question from stage 31 on: a heap of puffs whose sizes
/// breathe a little from frame to frame, with a sleepy face. Frames loop (the wobble is periodic).
/// </summary>
internal static class CloudFrames
{
    private const float W = 1080, H = 640;
    private static readonly SKColor Rim = SKColor.Parse("#8FA6C1");

    // The puff table is laid out large; these fit it into the frame with room for outline and shadow.
    private const float Scale = 0.8f, Spread = 1.14f;

    // Puff centres and radii around the cloud's middle, before Scale and Spread.
    private static readonly (float X, float Y, float R)[] Puffs =
    [
        (-360, 60, 150), (-220, -70, 190), (-20, -140, 220), (200, -90, 190), (360, 30, 160),
        (-230, 120, 140), (0, 110, 170), (220, 120, 150), (420, 140, 100), (-430, 150, 90),
    ];

    public static void Paint(SKCanvas c, int frame, int frames)
    {
        float phase = frame / (float)frames * MathF.PI * 2f;
        var parts = new List<SKPath>();
        for (int i = 0; i < Puffs.Length; i++)
        {
            var (x, y, r) = Puffs[i];
            float wobble = 1f + (0.035f * MathF.Sin(phase + (i * 1.9f)));
            float dy = 6f * MathF.Sin(phase + (i * 0.8f));
            parts.Add(Draw.Circle(540 + (x * Spread * Scale), 326 + (y * Scale) + dy, r * Scale * wobble));
        }

        using var shape = Draw.Union(parts);
        foreach (var p in parts)
        {
            p.Dispose();
        }

        Draw.Shadow(c, shape, 0, 14, 12, new SKColor(0x2D, 0x31, 0x42, 50));
        using (var fill = Draw.Vertical(120, 520, SKColors.White, SKColor.Parse("#DCE6F2")))
        {
            Draw.Outlined(c, shape, fill, 7, Rim);
        }

        Draw.Inside(c, shape, k =>
        {
            Draw.Shade(k, shape, Palette.WithAlpha(SKColor.Parse("#C3D1E3"), 0.8f), 0, -34);
            using var light = Draw.Fill(Palette.WithAlpha(SKColors.White, 0.9f));
            k.DrawOval(new SKRect(340, 150, 520, 220), light);
            k.DrawOval(new SKRect(250, 230, 330, 262), light);
        });

        // A sleepy, content face.
        float fy = 350 + (4f * MathF.Sin(phase));
        using var lid = Draw.Stroke(Palette.Ink, 9);
        foreach (float ex in new[] { 470f, 610f })
        {
            using var p = new SKPath();
            p.MoveTo(ex - 22, fy - 6);
            p.QuadTo(ex, fy + 14, ex + 22, fy - 6);
            c.DrawPath(p, lid);
        }

        using var blush = Draw.Fill(Palette.Blush);
        c.DrawOval(new SKRect(412, fy + 14, 452, fy + 34), blush);
        c.DrawOval(new SKRect(628, fy + 14, 668, fy + 34), blush);
        using var mouth = Draw.Stroke(Palette.Ink, 7);
        using var smile = new SKPath();
        smile.MoveTo(524, fy + 30);
        smile.QuadTo(540, fy + 42, 556, fy + 30);
        c.DrawPath(smile, mouth);
    }
}
