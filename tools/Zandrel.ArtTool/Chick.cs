using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>How the chick stands in one picture.</summary>
internal readonly record struct ChickPose
{
    /// <summary>Vertical stretch of the body: 1 round, above 1 stretched up, below 1 squashed.</summary>
    public float Stretch { get; init; }

    /// <summary>Wing lift in degrees; 0 hangs down along the body, 90 points sideways, beyond waves up.</summary>
    public float WingLeft { get; init; }

    public float WingRight { get; init; }

    public bool EyesClosed { get; init; }

    public bool HappyEyes { get; init; }

    public bool MouthOpen { get; init; }

    public bool Feet { get; init; }

    /// <summary>Lift of each foot off the ground, in chick units.</summary>
    public float FootLiftLeft { get; init; }

    public float FootLiftRight { get; init; }

    /// <summary>Horizontal look offset of the eyes and beak, -1 to 1.</summary>
    public float Look { get; init; }

    public static ChickPose Standing => new() { Stretch = 1f, WingLeft = 18f, WingRight = 18f, Feet = true };
}

/// <summary>
/// The game's mascot: a round yellow chick. Drawn around its body centre at (0, 0) with a body radius
/// of 100 units; callers translate and scale the canvas. The feet reach down to y = 128.
/// </summary>
internal static class Chick
{
    public const float Radius = 100f;
    public const float FootBottom = 128f;

    private static readonly SKColor Beak = SKColor.Parse("#FF8C1A");
    private static readonly SKColor BeakDark = SKColor.Parse("#E0650A");
    private static readonly SKColor Mouth = SKColor.Parse("#C7362B");

    public static void Paint(SKCanvas c, ChickPose pose)
    {
        float sx = 1f / MathF.Sqrt(pose.Stretch), sy = pose.Stretch;
        if (pose.Feet)
        {
            Foot(c, -36, FootBottom - pose.FootLiftLeft, -1);
            Foot(c, 36, FootBottom - pose.FootLiftRight, 1);
        }

        c.Save();
        // Squash and stretch keep the bottom of the body in place.
        c.Translate(0, Radius * (1 - sy));
        c.Scale(sx, sy);
        Tuft(c);
        Body(c);
        Wing(c, -1, pose.WingLeft);
        Wing(c, 1, pose.WingRight);
        c.Restore();

        // The face is drawn unscaled so the eyes stay round, only moved with the body.
        c.Save();
        c.Translate(pose.Look * 14f, (Radius * (1 - sy)) + ((sy - 1) * -30f));
        FaceFeatures(c, pose);
        c.Restore();
    }

    /// <summary>The chick's head and face only, for the avatar: body radius 100 × scale.</summary>
    public static void Face(SKCanvas c, float scale)
    {
        c.Save();
        c.Scale(scale);
        Tuft(c);
        Body(c);
        FaceFeatures(c, ChickPose.Standing with { HappyEyes = false });
        c.Restore();
    }

    private static void Body(SKCanvas c)
    {
        using var body = Draw.Ellipse(0, 0, Radius, Radius * 0.96f);
        using (var fill = Draw.Radial(new SKPoint(-30, -45), 150, [Palette.SunnyLight, Palette.Sunny, SKColor.Parse("#F6C935")], [0f, 0.45f, 1f]))
        {
            Draw.Outlined(c, body, fill, Draw.Line);
        }

        Draw.Inside(c, body, k =>
        {
            Draw.Shade(k, body, Palette.WithAlpha(SKColor.Parse("#E9A800"), 0.35f), 10, -16);
            using var belly = Draw.Fill(Palette.WithAlpha(SKColors.White, 0.35f));
            k.DrawOval(new SKRect(-58, 20, 58, 96), belly);
        });
        Draw.Shine(c, -46, -52, 22, 12, 0.7f, -35);
    }

    private static void FaceFeatures(SKCanvas c, ChickPose pose)
    {
        using var ink = Draw.Fill(Palette.Ink);
        using var white = Draw.Fill(SKColors.White);
        using var blush = Draw.Fill(Palette.Blush);
        c.DrawOval(new SKRect(-74, 4, -44, 22), blush);
        c.DrawOval(new SKRect(44, 4, 74, 22), blush);

        foreach (float ex in new[] { -34f, 34f })
        {
            if (pose.EyesClosed)
            {
                using var lid = Draw.Stroke(Palette.Ink, 7);
                c.DrawLine(ex - 12, -16, ex + 12, -16, lid);
            }
            else if (pose.HappyEyes)
            {
                using var arc = Draw.Stroke(Palette.Ink, 7);
                using var p = new SKPath();
                p.MoveTo(ex - 13, -12);
                p.QuadTo(ex, -32, ex + 13, -12);
                c.DrawPath(p, arc);
            }
            else
            {
                c.DrawOval(new SKRect(ex - 11, -32, ex + 11, 0), ink);
                c.DrawCircle(ex + 4, -23, 4.5f, white);
                c.DrawCircle(ex - 4, -8, 2f, white);
            }
        }

        if (pose.MouthOpen)
        {
            using var upper = new SKPath();
            upper.MoveTo(-17, 2);
            upper.QuadTo(0, -8, 17, 2);
            upper.QuadTo(0, 14, -17, 2);
            using var lower = new SKPath();
            lower.MoveTo(-13, 10);
            lower.QuadTo(0, 38, 13, 10);
            lower.Close();
            using var mouth = Draw.Fill(Mouth);
            Draw.Outlined(c, lower, mouth, 3);
            using var beak = Draw.Fill(Beak);
            Draw.Outlined(c, upper, beak, 3);
        }
        else
        {
            using var beakPath = new SKPath();
            beakPath.MoveTo(-16, 0);
            beakPath.QuadTo(0, -10, 16, 0);
            beakPath.QuadTo(0, 22, -16, 0);
            using var beak = Draw.Vertical(-8, 14, Beak, BeakDark);
            Draw.Outlined(c, beakPath, beak, 3);
        }
    }

    private static void Tuft(SKCanvas c)
    {
        using var fill = Draw.Fill(Palette.Sunny);
        foreach (var (angle, len) in new[] { (-22f, 38f), (8f, 46f), (34f, 32f) })
        {
            c.Save();
            c.Translate(0, -Radius * 0.9f);
            c.RotateDegrees(angle);
            using var leaf = new SKPath();
            leaf.MoveTo(0, 8);
            leaf.CubicTo(-14, -len * 0.3f, -6, -len, 6, -len);
            leaf.CubicTo(4, -len * 0.5f, 12, -len * 0.2f, 0, 8);
            leaf.Close();
            Draw.Outlined(c, leaf, fill, 4.5f);
            c.Restore();
        }
    }

    private static void Wing(SKCanvas c, int side, float lift)
    {
        c.Save();
        c.Translate(side * Radius * 0.93f, 22);
        c.RotateDegrees(-side * lift);
        using var wing = new SKPath();
        // A teardrop lying along the body's side from the shoulder, tip pointing outward and down.
        wing.MoveTo(side * -6, -20);
        wing.CubicTo(side * 34, -20, side * 44, 38, side * 20, 68);
        wing.CubicTo(side * 4, 54, side * -18, 12, side * -6, -20);
        wing.Close();
        using var fill = Draw.Vertical(-20, 70, Palette.SunnyLight, SKColor.Parse("#F4C02E"));
        Draw.Outlined(c, wing, fill, 5f);
        c.Restore();
    }

    private static void Foot(SKCanvas c, float x, float bottom, int side)
    {
        using var leg = Draw.Stroke(Beak, 9);
        using var edge = Draw.Stroke(Palette.Ink, 19);
        using var toes = new SKPath();
        toes.MoveTo(x, bottom - 34);
        toes.LineTo(x, bottom - 8);
        toes.MoveTo(x - 16, bottom);
        toes.LineTo(x, bottom - 8);
        toes.LineTo(x + 16, bottom);
        toes.MoveTo(x + (side * 2), bottom - 8);
        toes.LineTo(x + (side * 6), bottom + 2);
        c.DrawPath(toes, edge);
        c.DrawPath(toes, leg);
    }
}
