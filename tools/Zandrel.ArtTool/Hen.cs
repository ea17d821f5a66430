using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>
/// The white hen with the red comb, in a three-quarter view looking to the right. Drawn around its
/// body centre at (0, 0) with a body about 200 units wide; its feet reach down to y = 130.
/// Mirroring the canvas turns her to the left, which the spin of her dance uses.
/// </summary>
internal static class Hen
{
    public const float FootBottom = 130f;

    private static readonly SKColor Feather = SKColors.White;
    private static readonly SKColor FeatherShade = SKColor.Parse("#DCE1EC");
    private static readonly SKColor Comb = SKColor.Parse("#E8413A");
    private static readonly SKColor Beak = SKColor.Parse("#FFA31A");

    /// <param name="wing">Wing lift in degrees (0 folded, 90 spread).</param>
    /// <param name="stretch">Vertical stretch: 1 normal, above 1 in the air, below 1 landing.</param>
    public static void Paint(SKCanvas c, float wing, float stretch, bool happyEyes, bool mouthOpen)
    {
        Feet(c);
        c.Save();
        c.Translate(0, 100 * (1 - stretch));
        c.Scale(1f / MathF.Sqrt(stretch), stretch);

        Tail(c);
        Wing(c, -1, wing * 0.7f);
        using var body = BodyShape();
        using (var fill = Draw.Radial(new SKPoint(10, -40), 190, [Feather, Feather, FeatherShade], [0f, 0.55f, 1f]))
        {
            Draw.Outlined(c, body, fill, Draw.Line);
        }

        Draw.Inside(c, body, k =>
        {
            Draw.Shade(k, body, Palette.WithAlpha(FeatherShade, 0.9f), 12, -14);
            // A scalloped bib of feathers on the chest.
            using var bib = Draw.Stroke(Palette.WithAlpha(SKColor.Parse("#C9D0DE"), 0.8f), 4);
            for (int i = 0; i < 3; i++)
            {
                float y = 10 + (i * 20);
                for (int j = -1; j <= 1; j++)
                {
                    float x = 34 + (j * 24) + ((i % 2) * 12);
                    k.DrawArc(new SKRect(x - 12, y - 8, x + 12, y + 8), 10, 160, false, bib);
                }
            }
        });

        Wing(c, 1, wing);
        c.Restore();

        c.Save();
        c.Translate(0, (100 * (1 - stretch)) + ((1 - stretch) * 40));
        Head(c, happyEyes, mouthOpen);
        c.Restore();
    }

    private static SKPath BodyShape()
    {
        using var belly = Draw.Ellipse(0, 24, 98, 80);
        using var neck = Draw.Ellipse(30, -48, 58, 66);
        return belly.Op(neck, SKPathOp.Union) ?? new SKPath(belly);
    }

    private static void Tail(SKCanvas c)
    {
        using var fill = Draw.Vertical(-110, 20, Feather, FeatherShade);
        foreach (var (angle, len) in new[] { (-62f, 78f), (-40f, 92f), (-18f, 70f) })
        {
            c.Save();
            c.Translate(-70, 6);
            c.RotateDegrees(angle - 30);
            using var feather = Draw.Ellipse(0, -len * 0.55f, 24, len * 0.55f);
            Draw.Outlined(c, feather, fill, 5);
            c.Restore();
        }
    }

    private static void Wing(SKCanvas c, int side, float lift)
    {
        c.Save();
        // The near wing sits on the back half of the body and lifts backwards, away from the head.
        c.Translate(side > 0 ? -34 : 70, 12);
        c.RotateDegrees(side > 0 ? MathF.Min(lift, 62f) : -lift);
        using var wing = new SKPath();
        wing.MoveTo(0, -30);
        wing.CubicTo(-side * 70, -30, -side * 82, 30, -side * 40, 56);
        wing.CubicTo(-side * 20, 62, 6 * side, 30, 0, -30);
        wing.Close();
        using var fill = Draw.Vertical(-30, 60, Feather, SKColor.Parse("#E6EAF2"));
        Draw.Outlined(c, wing, fill, 5);
        using var quill = Draw.Stroke(Palette.WithAlpha(SKColor.Parse("#BFC7D6"), 0.9f), 3.5f);
        c.DrawLine(-side * 18, 10, -side * 52, 38, quill);
        c.DrawLine(-side * 10, 22, -side * 36, 50, quill);
        c.Restore();
    }

    private static void Head(SKCanvas c, bool happyEyes, bool mouthOpen)
    {
        // Comb: three round bumps on top of the head.
        using var comb = Draw.Union([Draw.Circle(12, -112, 17), Draw.Circle(34, -122, 20), Draw.Circle(56, -112, 16), Draw.RoundRect(6, -116, 56, 20, 8)]);
        using (var fill = Draw.Vertical(-142, -96, Palette.Lighter(Comb, 0.2f), Comb))
        {
            Draw.Outlined(c, comb, fill, 5);
        }

        using var ink = Draw.Fill(Palette.Ink);
        using var white = Draw.Fill(SKColors.White);
        foreach (float ex in new[] { 16f, 56f })
        {
            if (happyEyes)
            {
                using var arc = Draw.Stroke(Palette.Ink, 6);
                using var p = new SKPath();
                p.MoveTo(ex - 10, -62);
                p.QuadTo(ex, -78, ex + 10, -62);
                c.DrawPath(p, arc);
            }
            else
            {
                c.DrawOval(new SKRect(ex - 8, -80, ex + 8, -56), ink);
                c.DrawCircle(ex + 3, -73, 3.5f, white);
            }
        }

        using var blush = Draw.Fill(Palette.Blush);
        c.DrawOval(new SKRect(-6, -54, 14, -42), blush);
        c.DrawOval(new SKRect(64, -54, 84, -42), blush);

        // Wattle under the beak, then the beak pointing a little to the right.
        using var wattle = Draw.Ellipse(40, -28, 10, 14);
        Draw.Outlined(c, wattle, Comb, 4);
        using var beak = new SKPath();
        beak.MoveTo(24, -52);
        beak.QuadTo(44, -62, 62, -46);
        beak.QuadTo(44, mouthOpen ? -30 : -38, 24, -52);
        beak.Close();
        using var beakFill = Draw.Vertical(-60, -36, Beak, Palette.OrangeDark);
        Draw.Outlined(c, beak, beakFill, 3.5f);
        if (mouthOpen)
        {
            using var mouth = Draw.Fill(SKColor.Parse("#C7362B"));
            c.DrawOval(new SKRect(36, -44, 52, -36), mouth);
        }
    }

    private static void Feet(SKCanvas c)
    {
        using var leg = Draw.Stroke(Beak, 9);
        using var edge = Draw.Stroke(Palette.Ink, 19);
        using var feet = new SKPath();
        foreach (float x in new[] { -22f, 34f })
        {
            feet.MoveTo(x, FootBottom - 40);
            feet.LineTo(x, FootBottom - 8);
            feet.MoveTo(x - 16, FootBottom);
            feet.LineTo(x, FootBottom - 8);
            feet.LineTo(x + 18, FootBottom);
        }

        c.DrawPath(feet, edge);
        c.DrawPath(feet, leg);
    }
}
