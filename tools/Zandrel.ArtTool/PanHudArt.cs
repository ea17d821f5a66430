/*
 * Paints the controls and signs of the play screen as separate pictures at fixed pixel
 * coordinates. Render hands ArtOutput a path, a size and a painter for each picture, and the
 * painters rely on that size, so changing one there means changing the numbers in its painter too.
 * ClockFace serves both the time button and the clock on the time bar. The public rectangles and
 * the point are measured in picture pixels, so a layout such as Preview can join the parts by
 * them. The class keeps no mutable state, which matters because Program renders groups in
 * parallel.
 */
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>
/// The play screen's controls and signs: the O and X answer buttons, the time button, the time bar,
/// the question board, the wrong stamp, the hit burst and the score and stage badges.
/// </summary>
internal sealed class PanHudArt : IArtGroup
{
    /// <summary>Where the fill sits inside timebar_frame.png (frame pixels).</summary>
    public static readonly SKRect BarChannel = new(20, 14, 920, 66);

    /// <summary>Where timebar_clock.png is centred over the frame (frame pixels), covering the bar's left end.</summary>
    public static readonly SKPoint ClockCentre = new(40, 40);

    /// <summary>The light face of question_board.png where the question is written (board pixels).</summary>
    public static readonly SKRect BoardFace = new(42, 34, 938, 250);

    /// <summary>
    /// Selects this group on the command line; Program compares it exactly, case included.
    /// </summary>
    public string Name => "hud";

    public void Render(ArtOutput output)
    {
        output.Picture("textures/pan/button_o.png", 320, 320, c => AnswerButton(c, Tone.Green, o: true));
        output.Picture("textures/pan/button_x.png", 320, 320, c => AnswerButton(c, Tone.Red, o: false));
        output.Picture("textures/pan/button_center.png", 220, 220, TimeButton);
        output.Picture("textures/pan/timebar_frame.png", 940, 80, BarFrame);
        // The size must stay that of BarChannel, 920 - 20 = 900 by 66 - 14 = 52, so that the fill
        // covers the channel without scaling. The bar is painted right up to the picture's edges,
        // with no margin to allow for when placing it.
        output.Picture("textures/pan/timebar_fill.png", 900, 52, BarFill, fullBleed: true);
        output.Picture("textures/pan/timebar_clock.png", 110, 110, c => ClockBadge(c, 55, 53, 46));
        output.Picture("textures/pan/question_board.png", 980, 300, QuestionBoard);
        output.Picture("textures/pan/wrong_x.png", 560, 560, WrongStamp.Paint);
        output.Picture("textures/pan/hit_burst.png", 300, 140, HitBurst);
        // The width goes in twice, once for the picture and once for Badge, and the two must agree
        // or the badge is cut off or sits off centre.
        output.Picture("textures/pan/score_badge.png", 420, 130, c => Badge(c, 420, Tone.Blue));
        output.Picture("textures/pan/stage_badge.png", 300, 130, c => Badge(c, 300, Tone.Orange));
    }

    private static void AnswerButton(SKCanvas c, Tone tone, bool o)
    {
        // The disc spans 4 to 296 vertically, which leaves 24 pixels of the 320 below it for the
        // shadow.
        const float cx = 160, cy = 150, r = 146, bevel = 22;
        Bevel.Circle(c, cx, cy, r, tone, bevel, shadowDy: 10, shadowBlur: 6);
        // The mark is centred half a bevel above the disc's centre, at 150 - 11 = 139, so it sits
        // in the middle of the raised face and not of the whole button.
        float fy = cy - (bevel / 2f);
        using var mark = new SKPath();
        if (o)
        {
            // Only the centre line goes into the path; the 36-pixel stroke then makes a ring from
            // radius 54 to 90.
            mark.AddCircle(cx, fy, 72);
        }
        else
        {
            mark.MoveTo(cx - 58, fy - 58);
            mark.LineTo(cx + 58, fy + 58);
            mark.MoveTo(cx + 58, fy - 58);
            mark.LineTo(cx - 58, fy + 58);
        }

        // The white mark sits on a darker drop so it looks pressed into the face.
        using var drop = Draw.Stroke(Palette.WithAlpha(tone.Deep, 0.55f), 38);
        // The same path is stroked twice, first 7 pixels lower in the dark tone. The restore must
        // come before the white stroke, or both would land in the same place and hide the drop.
        c.Save();
        c.Translate(0, 7);
        c.DrawPath(mark, drop);
        c.Restore();
        using var white = Draw.Stroke(SKColors.White, 36);
        c.DrawPath(mark, white);
    }

    private static void TimeButton(SKCanvas c)
    {
        Bevel.Circle(c, 110, 104, 100, Tone.Yellow, 16, shadowDy: 7, shadowBlur: 5);
        ClockFace(c, 106, 100, 52);

        // The "+" badge: more time.
        using var badge = Draw.Circle(164, 52, 30);
        // The gradient runs from the badge's top, 52 - 30 = 22, to its bottom, 52 + 30 = 82, so
        // moving or resizing the badge means changing these numbers as well.
        using (var fill = Draw.Vertical(22, 82, Tone.Green.Light, Tone.Green.Base))
        {
            Draw.Outlined(c, badge, fill, 5);
        }

        using var plus = Draw.Stroke(SKColors.White, 9);
        c.DrawLine(164, 38, 164, 66, plus);
        c.DrawLine(150, 52, 178, 52, plus);
    }

    /// <summary>A white clock face with ink outline and orange hands.</summary>
    private static void ClockFace(SKCanvas c, float cx, float cy, float r)
    {
        // The knob ends 0.04 r above the face's edge and is drawn first, so the outline of the
        // face laps over the gap. It makes the whole clock reach 1.32 r above its centre but only
        // r below.
        using var knob = Draw.RoundRect(cx - (r * 0.24f), cy - r - (r * 0.32f), r * 0.48f, r * 0.28f, r * 0.1f);
        Draw.Outlined(c, knob, Palette.Orange, 4);
        using var face = Draw.Circle(cx, cy, r);
        using (var fill = Draw.Vertical(cy - r, cy + r, SKColors.White, SKColor.Parse("#EEF1F7")))
        {
            Draw.Outlined(c, face, fill, 5);
        }

        using var ticks = Draw.Stroke(Palette.Ink, r * 0.1f);
        // Steps of three hours give ticks at 0, 90, 180 and 270 degrees only.
        for (int i = 0; i < 12; i += 3)
        {
            c.DrawLine(Draw.Polar(cx, cy, r * 0.72f, i * 30), Draw.Polar(cx, cy, r * 0.84f, i * 30), ticks);
        }

        using var hands = Draw.Stroke(Palette.OrangeDark, r * 0.14f);
        c.DrawLine(cx, cy, cx, cy - (r * 0.56f), hands);
        c.DrawLine(cx, cy, cx + (r * 0.4f), cy + (r * 0.18f), hands);
        using var pin = Draw.Fill(Palette.Ink);
        c.DrawCircle(cx, cy, r * 0.1f, pin);
    }

    private static void ClockBadge(SKCanvas c, float cx, float cy, float r)
    {
        using var disc = Draw.Circle(cx, cy, r);
        Draw.Shadow(c, disc, 0, 4, 3);
        using (var fill = Draw.Vertical(cy - r, cy + r, Tone.Yellow.Light, Tone.Yellow.Base))
        {
            Draw.Outlined(c, disc, fill, 5);
        }

        // The face is moved down 3 pixels because the knob makes the clock taller above its centre
        // than below, and it would otherwise look too high in the disc.
        ClockFace(c, cx, cy + 3, r * 0.62f);
    }

    private static void BarFrame(SKCanvas c)
    {
        // The radius of 36 is half the body's height of 72, which gives the bar fully round ends.
        var body = new SKRect(4, 2, 936, 74);
        using var outer = new SKPath();
        outer.AddRoundRect(body, 36, 36);
        Draw.Shadow(c, outer, 0, 3, 2);
        using (var fill = Draw.Vertical(body.Top, body.Bottom, Palette.InkSoft, Palette.Ink))
        {
            c.DrawPath(outer, fill);
        }

        // The recessed channel the fill lies in, with an inner shadow on its top edge.
        using var channel = new SKPath();
        // Using BarChannel here keeps the painted well and the place where a layout puts the fill
        // in step. The radius of 26 is half its height and matches the ends drawn by BarFill.
        channel.AddRoundRect(BarChannel, 26, 26);
        using (var well = Draw.Fill(SKColor.Parse("#1B1E2A")))
        {
            c.DrawPath(channel, well);
        }

        Draw.Inside(c, channel, k => Draw.Shade(k, channel, Palette.WithAlpha(SKColors.Black, 0.35f), 0, 6));
        using var edge = Draw.Stroke(Palette.WithAlpha(SKColors.White, 0.18f), 3);
        // Insetting by 3 and taking 3 off the radius, 36 to 33, keeps the light line parallel to
        // the frame's edge round the curves.
        c.DrawRoundRect(new SKRect(body.Left + 3, body.Top + 3, body.Right - 3, body.Bottom - 3), 33, 33, edge);
    }

    private static void BarFill(SKCanvas c)
    {
        // White with a slightly darker lower third and a bright gloss line: the game's tint keeps the shading.
        var body = new SKRect(0, 0, 900, 52);
        using var path = new SKPath();
        path.AddRoundRect(body, 26, 26);
        // White holds down to 0.55 of the height, about 29 pixels, then darkens. A multiplying
        // tint gives its full colour on white and about 82 percent of it at #D2, since 210 / 255
        // is 0.82.
        using (var fill = Draw.Linear(new SKPoint(0, 0), new SKPoint(0, 52), [SKColors.White, SKColors.White, SKColor.Parse("#D2D2D2")], [0f, 0.55f, 1f]))
        {
            c.DrawPath(path, fill);
        }

        using var gloss = Draw.Stroke(SKColors.White, 6);
        c.DrawLine(24, 13, 876, 13, gloss);
    }

    private static void QuestionBoard(SKCanvas c)
    {
        var body = new SKRect(16, 10, 964, 280);
        using var frame = new SKPath();
        frame.AddRoundRect(body, 54, 54);
        Draw.Shadow(c, frame, 0, 9, 6);
        using (var wood = Draw.Vertical(body.Top, body.Bottom, SKColor.Parse("#FFB45C"), Palette.OrangeDark))
        {
            Draw.Outlined(c, frame, wood, 0);
        }

        using var rim = Draw.Stroke(Palette.WithAlpha(SKColors.White, 0.35f), 4);
        c.DrawRoundRect(new SKRect(body.Left + 5, body.Top + 5, body.Right - 5, body.Bottom - 5), 50, 50, rim);

        // The painted face comes from the public rectangle, so text placed by BoardFace stays on
        // the light area when it is changed.
        var faceRect = BoardFace;
        using var face = new SKPath();
        face.AddRoundRect(faceRect, 34, 34);
        using (var fill = Draw.Vertical(faceRect.Top, faceRect.Bottom, SKColors.White, Palette.Cream))
        {
            c.DrawPath(face, fill);
        }

        Draw.Inside(c, face, k =>
        {
            Draw.Shade(k, face, Palette.WithAlpha(Palette.CreamDark, 0.9f), 0, 10);
            using var gloss = Draw.Fill(Palette.WithAlpha(SKColors.White, 0.6f));
            k.DrawRoundRect(new SKRect(faceRect.Left + 30, faceRect.Bottom - 26, faceRect.Right - 30, faceRect.Bottom - 14), 6, 6, gloss);
        });

        // Bolts in the frame's corners.
        using var bolt = Draw.Fill(SKColor.Parse("#FFE2B8"));
        using var boltEdge = Draw.Fill(Palette.WithAlpha(Tone.Orange.Deep, 0.8f));
        // The bolts fit in the wood left free by the face's rounded corners: (46, 38) is about 42
        // pixels from the corner's centre at (76, 68), beyond its radius of 34. These positions
        // are fixed and do not follow BoardFace.
        foreach (var (x, y) in new[] { (46f, 38f), (934f, 38f), (46f, 250f), (934f, 250f) })
        {
            c.DrawCircle(x, y + 2, 8, boltEdge);
            c.DrawCircle(x, y, 7, bolt);
        }
    }

    private static void HitBurst(SKCanvas c)
    {
        using var burst = new SKPath();
        const int spikes = 14;
        for (int i = 0; i < spikes * 2; i++)
        {
            // The 28 points are 180 / 14, about 12.9 degrees, apart and start straight up. Even
            // ones are spike tips on the 136 by 60 ellipse and odd ones notches on the 104 by 44
            // ellipse. The even total lets the last notch close onto the first tip.
            float a = (i * 180f / spikes) - 90f;
            float rx = (i % 2 == 0) ? 136f : 104f, ry = (i % 2 == 0) ? 60f : 44f;
            float rad = a * MathF.PI / 180f;
            var p = new SKPoint(150 + (rx * MathF.Cos(rad)), 68 + (ry * MathF.Sin(rad)));
            if (i == 0)
            {
                burst.MoveTo(p);
            }
            else
            {
                burst.LineTo(p);
            }
        }

        burst.Close();
        // The shadow and the outlined fill both take the rounded copy, so their corners agree; the
        // sharp path is only its source.
        using var round = Draw.Rounded(burst, 6);
        Draw.Shadow(c, round, 0, 4, 3);
        using (var fill = Draw.Radial(new SKPoint(150, 62), 130, [SKColor.Parse("#FFC94A"), Palette.Yolk, Palette.Orange], [0f, 0.5f, 1f]))
        {
            Draw.Outlined(c, round, fill, 4, Tone.Orange.Deep);
        }

        using var inner = Draw.Ellipse(150, 66, 96, 40);
        using var ring = Draw.Stroke(Palette.WithAlpha(SKColor.Parse("#FFF3A0"), 0.7f), 5);
        c.DrawPath(inner, ring);
    }

    private static void Badge(SKCanvas c, float width, Tone tone)
    {
        // The badge spans 8 to 116 of the 130-pixel height, and the 14 pixels left below hold the
        // shadow.
        Bevel.RoundRect(c, new SKRect(8, 8, width - 8, 116), 50, tone, bevel: 12, shadowDy: 6, shadowBlur: 4);
    }
}
