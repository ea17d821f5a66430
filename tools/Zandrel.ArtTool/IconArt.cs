/*
 * Paints white button glyphs from one table that pairs a name with a paint action. Render saves
 * every entry as its own PNG, while Paint finds one by name and draws it on a caller's canvas. The
 * actions use fixed coordinates in a 112×112 space and share the static paints Solid, Line and
 * Cut; a painter needing another width or cap makes its own paint instead of changing a shared
 * one. Where Cut or CutLine is used, order matters: they erase what is already drawn, so a hole
 * must come after the shape it pierces.
 */
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>
/// Button icons: 112×112 white glyphs on transparent, tinted by the game. All share one stroke
/// weight and round ends so they read as one family.
/// </summary>
internal sealed class IconArt : IArtGroup
{
    /// <summary>
    /// The painters' coordinates are written for this size, with 56 as the middle, so changing it
    /// alone resizes the canvas but not the glyphs.
    /// </summary>
    public const int Size = 112;
    private const float W = 13f;

    public string Name => "icons";

    /// <summary>
    /// A name is both the key for Paint and part of the PNG path, so keep it unique: Paint takes
    /// the first match and First throws when there is none. The table is initialised before the
    /// paints below it, which works because the actions read Solid, Line and Cut when they run, not
    /// when the table is built.
    /// </summary>
    private static readonly (string Name, Action<SKCanvas> Paint)[] Icons =
    [
        ("music_on", c => Note(c)),
        ("music_off", MusicOff),
        ("gear", Gear),
        ("trophy", Trophy),
        ("play", c => Triangle(c, 60, 56, 40)),
        ("more", More),
        ("info", Info),
        ("star", c => c.DrawPath(Draw.Star(56, 59, 50, 22, roundness: 0.1f), Solid)),
        ("quit", Power),
        ("share", Share),
        ("invite", Invite),
        ("back", c => Arrow(c, -1)),
        ("close", Close),
        ("retry", Retry),
        ("home", Home),
        ("stages", Stages),
        ("next", Next),
        ("resume", Resume),
        ("pause", Pause),
        ("clock", Clock),
        ("camera", Camera),
        ("text", SpeechBubble),
        ("copy", Copy),
        ("folder", Folder),
        ("lock", Lock),
        ("person", c => Person(c, 56, 1f)),
        ("seal", Seal),
        ("check", Check),
        ("web", Globe),
    ];

    public static IReadOnlyList<string> Names => [.. Icons.Select(i => i.Name)];

    private static readonly SKPaint Solid = Draw.Fill(SKColors.White);
    private static readonly SKPaint Line = Draw.Stroke(SKColors.White, W);
    /// <summary>
    /// Clear makes pixels transparent whatever the paint's colour. On a canvas that already holds
    /// other art it erases that too, unless the glyph is drawn in a layer of its own.
    /// </summary>
    private static readonly SKPaint Cut = new() { IsAntialias = true, BlendMode = SKBlendMode.Clear, Style = SKPaintStyle.Fill };

    public void Render(ArtOutput output)
    {
        foreach (var (name, paint) in Icons)
        {
            output.Picture($"textures/ui/icon_{name}.png", Size, Size, paint, whiteOnly: true);
        }
    }

    /// <summary>Draws the named icon in white at the canvas origin (112×112); used by other pictures too.</summary>
    public static void Paint(SKCanvas c, string name) => Icons.First(i => i.Name == name).Paint(c);

    private static SKPaint CutLine(float width) => new()
    {
        IsAntialias = true,
        BlendMode = SKBlendMode.Clear,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
    };

    private static void Note(SKCanvas c)
    {
        c.Save();
        c.RotateDegrees(-20, 36, 84);
        c.DrawOval(new SKRect(18, 72, 54, 98), Solid);
        c.Restore();
        c.Save();
        c.RotateDegrees(-20, 82, 74);
        c.DrawOval(new SKRect(64, 62, 100, 88), Solid);
        c.Restore();
        using var stem = Draw.Stroke(SKColors.White, 10);
        // A butt cap ends the stem exactly at its end point. The stems are 10 wide, so their outer
        // edges at 44 and 100 line up with the ends of the beam, which also hides their tops.
        stem.StrokeCap = SKStrokeCap.Butt;
        c.DrawLine(49, 82, 49, 26, stem);
        c.DrawLine(95, 72, 95, 16, stem);
        using var beam = new SKPath();
        beam.MoveTo(44, 20);
        beam.LineTo(100, 8);
        beam.LineTo(100, 30);
        beam.LineTo(44, 42);
        beam.Close();
        c.DrawPath(Draw.Rounded(beam, 4), Solid);
    }

    private static void MusicOff(SKCanvas c)
    {
        Note(c);
        // Erasing a 25-wide band before drawing the 13-wide slash leaves a clear gap of about 6 on
        // both sides of it, so the slash stays readable over the note.
        c.DrawLine(14, 12, 100, 100, CutLine(W + 12));
        c.DrawLine(16, 14, 98, 98, Line);
    }

    private static void Gear(SKCanvas c)
    {
        using var raw = new SKPath();
        const int teeth = 8;
        // Four points make one tooth: two at radius 50, then two at 38. The step is 360 / 32 =
        // 11.25°, so the first tooth's top runs from -6° to 5.25° and its valley from 16.5° to
        // 27.75°, with sloping flanks between.
        for (int i = 0; i < teeth * 4; i++)
        {
            float r = (i % 4 < 2) ? 50f : 38f;
            float a = (i * 360f / (teeth * 4)) - 6f;
            var p = Draw.Polar(56, 56, r, a);
            if (i == 0)
            {
                raw.MoveTo(p);
            }
            else
            {
                raw.LineTo(p);
            }
        }

        raw.Close();
        c.DrawPath(Draw.Rounded(raw, 4), Solid);
        c.DrawCircle(56, 56, 16, Cut);
    }

    private static void Trophy(SKCanvas c)
    {
        using var cup = new SKPath();
        cup.MoveTo(28, 12);
        cup.LineTo(84, 12);
        cup.CubicTo(84, 52, 74, 68, 56, 70);
        cup.CubicTo(38, 68, 28, 52, 28, 12);
        cup.Close();
        c.DrawPath(Draw.Rounded(cup, 5), Solid);
        using var handle = Draw.Stroke(SKColors.White, 10);
        // Skia measures arc angles clockwise from the right, so 90 with a sweep of 180 gives the
        // left half of the oval, and -90 gives the right half for the other handle.
        c.DrawArc(new SKRect(12, 18, 44, 50), 90, 180, false, handle);
        c.DrawArc(new SKRect(68, 18, 100, 50), -90, 180, false, handle);
        c.DrawRect(50, 66, 12, 18, Solid);
        c.DrawRoundRect(new SKRect(30, 82, 82, 100), 6, 6, Solid);
        using var shine = Draw.Stroke(SKColors.White, 6);
        shine.BlendMode = SKBlendMode.Clear;
        c.DrawLine(42, 24, 42, 40, shine);
    }

    /// <summary>
    /// The centre is that of the circle through the corners, not of the bounding box: with r = 40
    /// one corner lies 40 away but the opposite edge only 20. Rounding grows with r, here to 8.8,
    /// so triangles of different sizes keep the same look.
    /// </summary>
    private static void Triangle(SKCanvas c, float cx, float cy, float r)
    {
        using var tri = new SKPath();
        tri.MoveTo(Draw.Polar(cx, cy, r, 0));
        tri.LineTo(Draw.Polar(cx, cy, r, 120));
        tri.LineTo(Draw.Polar(cx, cy, r, 240));
        tri.Close();
        c.DrawPath(Draw.Rounded(tri, r * 0.22f), Solid);
    }

    private static void More(SKCanvas c)
    {
        foreach (float x in new[] { 14f, 62f })
        {
            foreach (float y in new[] { 14f, 62f })
            {
                c.DrawRoundRect(new SKRect(x, y, x + 36, y + 36), 10, 10, Solid);
            }
        }
    }

    private static void Info(SKCanvas c)
    {
        c.DrawCircle(56, 56, 48, Solid);
        c.DrawCircle(56, 32, 8, Cut);
        c.DrawRoundRect(new SKRect(49, 46, 63, 84), 7, 7, Cut);
    }

    private static void Power(SKCanvas c)
    {
        // The arc runs from -55° to 235°, leaving a 70° gap centred on the top for the upright
        // bar.
        c.DrawArc(new SKRect(16, 20, 96, 100), -55, 290, false, Line);
        c.DrawLine(56, 12, 56, 56, Line);
    }

    private static void Share(SKCanvas c)
    {
        using var link = Draw.Stroke(SKColors.White, 9);
        c.DrawLine(30, 56, 82, 26, link);
        c.DrawLine(30, 56, 82, 86, link);
        c.DrawCircle(28, 56, 17, Solid);
        c.DrawCircle(84, 24, 17, Solid);
        c.DrawCircle(84, 88, 17, Solid);
    }

    private static void Person(SKCanvas c, float cx, float scale)
    {
        c.Save();
        c.Translate(cx, 0);
        // Scaling about y = 56 keeps the figure vertically in place: at 0.9 the head's centre
        // moves from 34 to 36.2 and the base from 102 to 97.4. The shapes below use x relative to
        // cx.
        c.Scale(scale, scale, 0, 56);
        c.DrawCircle(0, 34, 22, Solid);
        using var body = new SKPath();
        body.MoveTo(-40, 102);
        body.CubicTo(-40, 70, -22, 62, 0, 62);
        body.CubicTo(22, 62, 40, 70, 40, 102);
        body.Close();
        c.DrawPath(Draw.Rounded(body, 8), Solid);
        c.Restore();
    }

    private static void Invite(SKCanvas c)
    {
        Person(c, 44, 0.9f);
        using var plus = Draw.Stroke(SKColors.White, 10);
        c.DrawLine(88, 26, 88, 58, plus);
        c.DrawLine(72, 42, 104, 42, plus);
    }

    private static void Arrow(SKCanvas c, int direction)
    {
        c.Save();
        // The arrow is drawn pointing left; a positive direction mirrors it about x = 56, which
        // takes the tip from 22 to 90.
        if (direction > 0)
        {
            c.Scale(-1, 1, 56, 56);
        }

        c.DrawLine(28, 56, 92, 56, Line);
        using var head = new SKPath();
        head.MoveTo(52, 24);
        head.LineTo(22, 56);
        head.LineTo(52, 88);
        c.DrawPath(head, Line);
        c.Restore();
    }

    private static void Close(SKCanvas c)
    {
        using var cross = Draw.Stroke(SKColors.White, W + 3);
        c.DrawLine(26, 26, 86, 86, cross);
        c.DrawLine(86, 26, 26, 86, cross);
    }

    private static void Retry(SKCanvas c)
    {
        // A clockwise arc with an arrowhead on its end, pointing along the turn.
        const float cx = 56, cy = 58, r = 36, start = -30, sweep = 280;
        // The stroke stops 14° short of the end angle, at 236° instead of 250°, so that its round
        // cap stays beneath the arrowhead and does not show past it.
        c.DrawArc(new SKRect(cx - r, cy - r, cx + r, cy + r), start, sweep - 14, false, Line);
        float end = start + sweep;
        var at = Draw.Polar(cx, cy, r, end);
        // Unit vectors at the arc's end: ahead is the tangent in the clockwise direction, outward
        // points away from the centre. The head is built from them, with its tip 20 ahead and its
        // base 6 behind and 20 to either side, so it follows any change to start or sweep.
        var ahead = Draw.Polar(0, 0, 1, end + 90);
        var outward = Draw.Polar(0, 0, 1, end);
        using var head = new SKPath();
        head.MoveTo(at.X + (ahead.X * 20), at.Y + (ahead.Y * 20));
        head.LineTo(at.X + (outward.X * 20) - (ahead.X * 6), at.Y + (outward.Y * 20) - (ahead.Y * 6));
        head.LineTo(at.X - (outward.X * 20) - (ahead.X * 6), at.Y - (outward.Y * 20) - (ahead.Y * 6));
        head.Close();
        c.DrawPath(Draw.Rounded(head, 4), Solid);
    }

    private static void Home(SKCanvas c)
    {
        using var roof = new SKPath();
        roof.MoveTo(56, 10);
        roof.LineTo(106, 54);
        roof.LineTo(6, 54);
        roof.Close();
        c.DrawPath(Draw.Rounded(roof, 7), Solid);
        c.DrawRoundRect(new SKRect(22, 46, 90, 102), 8, 8, Solid);
        // The door reaches 104, past the wall's bottom at 102, so the cut opens through the edge
        // instead of leaving a thin white sill.
        c.DrawRoundRect(new SKRect(46, 68, 66, 104), 6, 6, Cut);
    }

    private static void Stages(SKCanvas c)
    {
        for (int i = 0; i < 9; i++)
        {
            // The remainder gives the column and the integer division the row: i = 5 lands in
            // column 2, row 1, at (76, 44). Squares of 24 on a step of 32 leave gaps of 8 and an
            // equal margin of 12 all round.
            float x = 12 + ((i % 3) * 32), y = 12 + ((i / 3) * 32);
            c.DrawRoundRect(new SKRect(x, y, x + 24, y + 24), 7, 7, Solid);
        }
    }

    private static void Next(SKCanvas c)
    {
        Triangle(c, 38, 56, 30);
        Triangle(c, 78, 56, 30);
    }

    private static void Resume(SKCanvas c)
    {
        using var ring = Draw.Stroke(SKColors.White, 9);
        c.DrawCircle(56, 56, 48, ring);
        Triangle(c, 61, 56, 26);
    }

    private static void Pause(SKCanvas c)
    {
        c.DrawRoundRect(new SKRect(24, 16, 48, 96), 9, 9, Solid);
        c.DrawRoundRect(new SKRect(64, 16, 88, 96), 9, 9, Solid);
    }

    private static void Clock(SKCanvas c)
    {
        // The face sits 2 below the middle so that its top edge, 58 - 46 = 12, meets the bottom of
        // the button drawn last.
        c.DrawCircle(56, 58, 46, Solid);
        using var hands = CutLine(10);
        c.DrawLine(56, 58, 56, 30, hands);
        c.DrawLine(56, 58, 76, 68, hands);
        c.DrawRoundRect(new SKRect(44, 2, 68, 12), 4, 4, Solid);
    }

    private static void Camera(SKCanvas c)
    {
        c.DrawRoundRect(new SKRect(8, 30, 104, 96), 16, 16, Solid);
        c.DrawRoundRect(new SKRect(36, 18, 76, 38), 8, 8, Solid);
        // Solid and clear circles alternate, so their order makes the lens: the hole of radius 24
        // and the disc of 14 inside it leave a clear ring 10 wide.
        c.DrawCircle(56, 63, 24, Cut);
        c.DrawCircle(56, 63, 14, Solid);
        c.DrawCircle(88, 44, 5, Cut);
    }

    private static void SpeechBubble(SKCanvas c)
    {
        using var bubble = new SKPath();
        bubble.AddRoundRect(new SKRect(8, 12, 104, 80), 24, 24);
        using var tail = new SKPath();
        tail.MoveTo(28, 70);
        tail.LineTo(22, 102);
        tail.LineTo(58, 74);
        tail.Close();
        // The tail starts above the bubble's bottom edge at 80, so the two overlap and the union
        // is a single outline.
        using var shape = bubble.Op(tail, SKPathOp.Union);
        c.DrawPath(shape, Solid);
        foreach (float x in new[] { 34f, 56f, 78f })
        {
            c.DrawCircle(x, 46, 7, Cut);
        }
    }

    private static void Copy(SKCanvas c)
    {
        using var back = Draw.Stroke(SKColors.White, 10);
        c.DrawRoundRect(new SKRect(14, 14, 70, 76), 12, 12, back);
        // Clearing a slightly larger rectangle first separates the front sheet from the outline
        // behind it, with a gap of 6 at the left and top.
        c.DrawRoundRect(new SKRect(34, 30, 102, 102), 14, 14, Cut);
        c.DrawRoundRect(new SKRect(40, 36, 98, 98), 12, 12, Solid);
    }

    private static void Folder(SKCanvas c)
    {
        using var tab = new SKPath();
        tab.MoveTo(8, 24);
        tab.LineTo(44, 24);
        tab.LineTo(54, 34);
        tab.LineTo(104, 34);
        tab.LineTo(104, 92);
        tab.LineTo(8, 92);
        tab.Close();
        c.DrawPath(Draw.Rounded(tab, 8), Solid);
        // The slit spans the full width of the folder, so it parts the front from the tab strip
        // above.
        c.DrawRoundRect(new SKRect(8, 44, 104, 48), 2, 2, Cut);
    }

    private static void Lock(SKCanvas c)
    {
        c.DrawArc(new SKRect(30, 10, 82, 62), 180, 180, false, Line);
        // The legs continue from the arc's ends at y = 36 down to 52, inside the body that starts
        // at 48, so their round caps are covered.
        c.DrawLine(30, 36, 30, 52, Line);
        c.DrawLine(82, 36, 82, 52, Line);
        c.DrawRoundRect(new SKRect(16, 48, 96, 104), 14, 14, Solid);
        c.DrawCircle(56, 70, 9, Cut);
        c.DrawRoundRect(new SKRect(52, 72, 60, 90), 4, 4, Cut);
    }

    /// <summary>A rosette: the badge a proven score wears (tinted, with the check over it).</summary>
    private static void Seal(SKCanvas c)
    {
        using var raw = new SKPath();
        const int points = 12;
        // Radii alternate between 54 and 46 every 15°, which gives 12 points; the -90° offset puts
        // the first one at the top.
        for (int i = 0; i < points * 2; i++)
        {
            float r = (i % 2 == 0) ? 54f : 46f;
            var p = Draw.Polar(56, 56, r, (i * 360f / (points * 2)) - 90f);
            if (i == 0)
            {
                raw.MoveTo(p);
            }
            else
            {
                raw.LineTo(p);
            }
        }

        raw.Close();
        c.DrawPath(Draw.Rounded(raw, 6), Solid);
    }

    private static void Check(SKCanvas c)
    {
        using var tick = Draw.Stroke(SKColors.White, 17);
        // The round join matches the round ends where the two strokes meet at the foot of the
        // tick.
        tick.StrokeJoin = SKStrokeJoin.Round;
        using var path = new SKPath();
        path.MoveTo(22, 58);
        path.LineTo(46, 82);
        path.LineTo(92, 32);
        c.DrawPath(path, tick);
    }

    private static void Globe(SKCanvas c)
    {
        using var thin = Draw.Stroke(SKColors.White, 9);
        c.DrawCircle(56, 56, 46, Line);
        c.DrawOval(new SKRect(36, 10, 76, 102), thin);
        c.DrawLine(56, 12, 56, 100, thin);
        c.DrawLine(12, 56, 100, 56, thin);
        // The chords at 34 and 78 are shorter than the equator, so their ends stay within the
        // ring's stroke instead of poking out of the circle.
        c.DrawLine(20, 34, 92, 34, thin);
        c.DrawLine(20, 78, 92, 78, thin);
    }
}
