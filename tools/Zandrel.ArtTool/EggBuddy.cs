/*
 * Draws the egg character in layers from back to front. Paint puts the feet down in plain
 * coordinates, then stretches the canvas for the arms, the shell and the face. TopShell closes the
 * zigzag from CrackLine into an area that cuts the egg outline into a lower piece and a hat, and
 * ShellPiece paints both with the same colours. The pose comes entirely from Paint's arguments,
 * and the caller places the figure by setting up the canvas beforehand.
 */
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>
/// The smiling egg with a crack near its top, little arms and feet. Drawn around its centre at
/// (0, 0), 180 units wide and 220 tall; the feet reach down to y = 128. The shell above the crack
/// can lift off like a hat, and a chick's tuft peeks out of the gap.
/// </summary>
internal static class EggBuddy
{
    public const float FootBottom = 128f;
    private const float EggW = 180f, EggH = 220f;

    private static readonly SKColor Shell = SKColor.Parse("#FFF6E4");
    private static readonly SKColor ShellShade = SKColor.Parse("#EED7AE");
    private static readonly SKColor Limb = SKColor.Parse("#FF9B2E");

    /// <param name="stretch">Vertical stretch of the body.</param>
    /// <param name="lid">How far the top shell lifts off, in units (0 closed).</param>
    /// <param name="arms">Arm lift in degrees: 0 down, 150 up over the head.</param>
    public static void Paint(SKCanvas c, float stretch, float lid, float arms, bool happyEyes, bool feetTucked)
    {
        // The feet are drawn before the stretch is applied, so a squashed or stretched body leaves
        // them in place, and the body then covers the tops of the legs.
        Feet(c, feetTucked);
        c.Save();
        // Together with the scale below this keeps y = 99 fixed for any stretch: at 0.8 the shift
        // is 19.8 and 99 × 0.8 + 19.8 = 99. The body so squashes towards its base instead of its
        // middle.
        c.Translate(0, (EggH / 2f) * (1 - stretch) * 0.9f);
        // The width changes against the height, so 0.81 gives a body about 1.11 times as wide. The
        // stretch must be above zero, since it is under a root and a divisor.
        c.Scale(1f / MathF.Sqrt(stretch), stretch);

        Arm(c, -1, arms);
        Arm(c, 1, arms);

        using var egg = Draw.Egg(0, -6, EggW, EggH);
        using var crack = CrackLine();
        using var top = TopShell();
        // Op gives null when the path operation fails, which is why ShellPiece accepts a missing
        // piece and the hat needs both pieces.
        using var bottom = egg.Op(top, SKPathOp.Difference);
        using var topPart = egg.Op(top, SKPathOp.Intersect);

        // A lift of up to 0.5 units draws no gap or tuft, though the hat still moves by that
        // little. The gap is painted before the shell pieces so that they cover its edges.
        if (lid > 0.5f)
        {
            // The gap: dark inside, with the chick's yellow tuft peeking out.
            using var gapShade = Draw.Fill(SKColor.Parse("#6B4A2A"));
            c.DrawOval(new SKRect(-62, -62, 62, -34), gapShade);
            using var tuft = Draw.Fill(Palette.Sunny);
            using var tuftPath = new SKPath();
            tuftPath.MoveTo(-14, -44);
            // The tuft grows with the lift: at lid = 20 its tip stands at y = -68, against a base
            // at -44.
            tuftPath.QuadTo(-10, -44 - (lid * 0.9f), 2, -46 - (lid * 1.1f));
            tuftPath.QuadTo(6, -46 - (lid * 0.6f), 14, -44);
            tuftPath.Close();
            Draw.Outlined(c, tuftPath, tuft, 4);
        }

        ShellPiece(c, bottom, crack, 0, 0);
        if (bottom != null && topPart != null)
        {
            c.Save();
            c.Translate(lid * 0.15f, -lid);
            // The turn comes after the shift, so its pivot travels with the hat. At lid = 20 the
            // hat moves 3 right and 20 up and tilts 7 degrees anticlockwise.
            c.RotateDegrees(-lid * 0.35f, 0, -60);
            ShellPiece(c, topPart, null, 0, 0);
            c.Restore();
        }

        Face(c, happyEyes);
        c.Restore();
    }

    private static void ShellPiece(SKCanvas c, SKPath? piece, SKPath? crack, float dx, float dy)
    {
        if (piece == null)
        {
            return;
        }

        using var fill = Draw.Radial(new SKPoint(-34 + dx, -70 + dy), 220, [SKColors.White, Shell, Shell], [0f, 0.5f, 1f]);
        Draw.Outlined(c, piece, fill, Draw.Line);
        Draw.Inside(c, piece, k =>
        {
            // Shading follows the whole egg rather than the piece, so the shadow runs on across
            // the crack when the lid is closed.
            using var whole = Draw.Egg(0, -6, EggW, EggH);
            Draw.Shade(k, whole, Palette.WithAlpha(ShellShade, 0.85f), 14, -16);
            using var spot = Draw.Fill(Palette.WithAlpha(SKColor.Parse("#F2C98E"), 0.7f));
            k.DrawOval(new SKRect(50, -20, 62, -10), spot);
            k.DrawOval(new SKRect(-66, 30, -54, 38), spot);
            k.DrawOval(new SKRect(46, 58, 56, 66), spot);
        });
        if (crack != null)
        {
            using var line = Draw.Stroke(Palette.Ink, 5);
            c.DrawPath(crack, line);
        }

        Draw.Shine(c, -40, -80, 16, 26, 0.75f, 25);
    }

    /// <summary>The zigzag crack across the upper part of the egg.</summary>
    private static SKPath CrackLine()
    {
        // Points alternate between y = -60 and -38, and the ends at x = ±92 lie just beyond the
        // half width of 90, so the cut runs right across the shell. The caller owns the returned
        // path.
        var p = new SKPath();
        float y = -48;
        p.MoveTo(-92, y + 2);
        float[] xs = [-66, -44, -22, 0, 22, 44, 66, 92];
        for (int i = 0; i < xs.Length; i++)
        {
            p.LineTo(xs[i], y + ((i % 2 == 0) ? -12 : 10));
        }

        return p;
    }

    /// <summary>Everything above the crack, as an area for cutting the shell.</summary>
    private static SKPath TopShell()
    {
        var p = new SKPath(CrackLine());
        // These corners lie well outside the egg, so within it the zigzag alone shapes the cut.
        p.LineTo(120, -200);
        p.LineTo(-120, -200);
        p.Close();
        return p;
    }

    private static void Face(SKCanvas c, bool happyEyes)
    {
        using var ink = Draw.Fill(Palette.Ink);
        using var white = Draw.Fill(SKColors.White);
        foreach (float ex in new[] { -30f, 30f })
        {
            if (happyEyes)
            {
                using var arc = Draw.Stroke(Palette.Ink, 7);
                using var p = new SKPath();
                p.MoveTo(ex - 12, 4);
                // The curve passes halfway to its control point, so the closed eye peaks at y =
                // -5, not -14.
                p.QuadTo(ex, -14, ex + 12, 4);
                c.DrawPath(p, arc);
            }
            else
            {
                c.DrawOval(new SKRect(ex - 10, -14, ex + 10, 14), ink);
                // The highlight is shifted to the right in both eyes rather than mirrored, which
                // makes them look the same way.
                c.DrawCircle(ex + 3.5f, -6, 4, white);
            }
        }

        using var blush = Draw.Fill(Palette.Blush);
        c.DrawOval(new SKRect(-66, 16, -40, 30), blush);
        c.DrawOval(new SKRect(40, 16, 66, 30), blush);

        using var smile = new SKPath();
        smile.MoveTo(-20, 24);
        smile.QuadTo(0, 50, 20, 24);
        smile.Close();
        using var mouth = Draw.Fill(SKColor.Parse("#C7362B"));
        Draw.Outlined(c, smile, mouth, 4);
        using var tongue = Draw.Fill(SKColor.Parse("#FF8A8A"));
        c.DrawOval(new SKRect(-8, 32, 8, 40), tongue);
    }

    private static void Arm(SKCanvas c, int side, float lift)
    {
        c.Save();
        c.Translate(side * 84, 22);
        // The sign of side mirrors the turn. The arm rests pointing down and outwards, and a lift
        // of 150 brings it almost straight up.
        c.RotateDegrees(side * -lift);
        // A wide ink line under a narrow coloured one makes the outline: 20 against 9 leaves 5.5
        // units of ink on each side.
        using var edge = Draw.Stroke(Palette.Ink, 20);
        using var limb = Draw.Stroke(Limb, 9);
        c.DrawLine(0, 0, side * 30, 48, edge);
        c.DrawLine(0, 0, side * 30, 48, limb);
        using var hand = Draw.Circle(side * 33, 54, 12);
        Draw.Outlined(c, hand, Limb, 5);
        c.Restore();
    }

    private static void Feet(SKCanvas c, bool tucked)
    {
        float lift = tucked ? 16 : 0;
        foreach (float x in new[] { -34f, 34f })
        {
            using var edge = Draw.Stroke(Palette.Ink, 20);
            using var leg = Draw.Stroke(Limb, 9);
            // Tucking raises the lower end from y = 116 to 100 while the top stays at 86, so the
            // leg gets shorter.
            c.DrawLine(x, 86, x, FootBottom - 12 - lift, edge);
            c.DrawLine(x, 86, x, FootBottom - 12 - lift, leg);
            using var shoe = Draw.Ellipse(x + (x > 0 ? 8 : -8), FootBottom - 10 - lift, 20, 11);
            Draw.Outlined(c, shoe, Limb, 5);
        }
    }
}
