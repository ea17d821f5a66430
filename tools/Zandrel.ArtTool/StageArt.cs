/*
 * Paints the pictures of the stage select screen: a full background, three looks of one egg, and
 * the padlock, focus ring and nest as separate images. Render pairs each file with its size and
 * painter. Background works from back to front, from sky to hills and grass, then calls BoardPanel
 * and Ribbon and finishes with flowers. Board and TitleArea hold the shared layout in background
 * pixels; the panel and the ribbon take their geometry from them, so moving a rectangle moves its
 * art as well.
 */
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>
/// The stage select screen: the meadow board, the three egg states, the nest under each egg and the padlock the
/// game lays on a locked egg (a picture of its own, so the number badge under it never covers it).
/// </summary>
internal sealed class StageArt : IArtGroup
{
    private const float W = 1080, H = 1920;

    /// <summary>The empty title ribbon at the top (background pixels); the game writes "SELECT STAGE" on it.</summary>
    public static readonly SKRect TitleArea = new(190, 96, 890, 236);

    /// <summary>The light board the eggs are laid out on (background pixels).</summary>
    public static readonly SKRect Board = new(44, 300, 1036, 1850);

    public string Name => "stage";

    public void Render(ArtOutput output)
    {
        output.Picture("textures/stage/background.png", (int)W, (int)H, Background, fullBleed: true);
        // The egg looks share one size and one painter, so swapping one picture for another does
        // not shift the egg. Each has its own seed, so a change to one does not disturb the
        // numbers drawn for the others.
        output.Picture("textures/stage/egg_open.png", 170, 210, c => StageEgg(c, EggLook.Cream, 71));
        output.Picture("textures/stage/egg_cleared.png", 170, 210, c =>
        {
            StageEgg(c, EggLook.Gold, 72);
            EffectArt.Sparkle(c, 140, 34, 17, SKColors.White, Palette.Sunny);
            EffectArt.Sparkle(c, 26, 150, 11, SKColors.White, Palette.Sunny);
        });
        output.Picture("textures/stage/egg_locked.png", 170, 210, c => StageEgg(c, EggLook.Locked, 73));
        output.Picture("textures/stage/padlock.png", 96, 112, c => Padlock(c, 48, 58));
        output.Picture("textures/stage/focus.png", 200, 240, FocusRing);
        output.Picture("textures/stage/nest.png", 230, 120, c => Props.Nest(c, 115, 62, 200, 100, new Rng(74)));
    }

    private static void StageEgg(SKCanvas c, EggLook look, ulong seed)
    {
        // The shadow goes down first so that the egg covers its upper part. Its oval is centred on
        // x = 85, the same x the egg is given.
        using var shadow = Draw.Fill(new SKColor(0x3B, 0x25, 0x10, 50));
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
        c.DrawOval(new SKRect(30, 188, 140, 206), shadow);
        Props.Egg(c, 85, 102, 148, 184, look, new Rng(seed), clearMiddle: true);
    }

    /// <summary>The ring round the egg that the keyboard has chosen: a sunny oval with an ink rim.</summary>
    private static void FocusRing(SKCanvas c)
    {
        // One oval is stroked twice, 20 wide in ink and then 11 wide in yellow, which leaves 4.5
        // pixels of ink on either side. The wider stroke reaches 10 pixels beyond the oval, so the
        // ring ends 6 pixels from the picture's sides and 4 from its top and bottom.
        var oval = new SKRect(16, 14, 184, 226);
        using var rim = Draw.Stroke(Palette.Ink, 20);
        c.DrawOval(oval, rim);
        using var ring = Draw.Stroke(Palette.Sunny, 11);
        c.DrawOval(oval, ring);
    }

    private static void Padlock(SKCanvas c, float cx, float cy)
    {
        // Both strokes follow the same path: ink at 22 under metal at 10 leaves a 6 pixel rim
        // along each edge.
        using var shackle = Draw.Stroke(Palette.Ink, 22);
        using var metal = Draw.Stroke(SKColor.Parse("#8A91A5"), 10);
        using var arc = new SKPath();
        arc.MoveTo(cx - 20, cy - 4);
        arc.LineTo(cx - 20, cy - 20);
        // Starts at 180 degrees, the left end, and sweeps 180 over the top to the right end. The
        // oval's middle is at cy - 20, where the left leg stops, so the legs and the arc join
        // without a step.
        arc.ArcTo(new SKRect(cx - 20, cy - 42, cx + 20, cy + 2), 180, 180, false);
        arc.LineTo(cx + 20, cy - 4);
        c.DrawPath(arc, shackle);
        c.DrawPath(arc, metal);
        // Painted after the shackle to hide the leg ends: the body starts at cy - 8 and the legs
        // run down to cy - 4.
        using var body = Draw.RoundRect(cx - 32, cy - 8, 64, 52, 12);
        using (var fill = Draw.Vertical(cy - 8, cy + 44, Tone.Yellow.Light, Tone.Yellow.Deep))
        {
            Draw.Outlined(c, body, fill, 5);
        }

        using var hole = Draw.Fill(Palette.Ink);
        c.DrawCircle(cx, cy + 12, 7, hole);
        c.DrawRoundRect(new SKRect(cx - 3.5f, cy + 14, cx + 3.5f, cy + 30), 3, 3, hole);
    }

    private static void Background(SKCanvas c)
    {
        Scenery.Sky(c, W, H, SKColor.Parse("#4FB3E6"), SKColor.Parse("#8ED6F3"), SKColor.Parse("#C9F0FC"));
        Scenery.Rays(c, 540, 160, 900, 16, 0.1f);
        Scenery.Cloud(c, 120, 330, 260, 110, 81, 0.9f);
        Scenery.Cloud(c, 960, 300, 280, 120, 82, 0.9f);

        using (var far = Scenery.Hill(W, H, 420, 26, 1.2f, 1.1f))
        {
            Scenery.FilledHill(c, far, SKColor.Parse("#B4E38C"), SKColor.Parse("#93D066"), SKColor.Parse("#D2F0B4"));
        }

        using (var near = Scenery.Hill(W, H, 520, 30, 0.8f, 0.3f))
        {
            Scenery.FilledHill(c, near, Palette.Leaf, Palette.LeafDark, SKColor.Parse("#A9E07F"));
        }

        // Grass and flowers draw from this one generator in turn, so changing the number of tufts,
        // or the order of the Range calls, also moves the flowers.
        var rng = new Rng(83);
        for (int i = 0; i < 30; i++)
        {
            Scenery.Grass(c, rng.Range(10, W - 10), rng.Range(560, H - 10), rng.Range(20, 32), SKColor.Parse("#5DB443"));
        }

        // The board covers the grass that falls behind it, so tufts show only around its edges.
        BoardPanel(c);
        Ribbon(c);

        for (int i = 0; i < 8; i++)
        {
            // Even flowers go left at x 8 to 36, odd ones right at 1044 to 1072. The board spans
            // 44 to 1036, so their centres stay beside it; they are painted last, so petals that
            // reach the board lie on top.
            float x = (i % 2 == 0) ? rng.Range(8, 36) : rng.Range(W - 36, W - 8);
            Scenery.Flower(c, x, rng.Range(600, H - 80), rng.Range(9, 12), (i % 3 == 0) ? Palette.Pink : SKColors.White, Palette.Yolk);
        }
    }

    private static void BoardPanel(SKCanvas c)
    {
        using var frame = new SKPath();
        frame.AddRoundRect(Board, 64, 64);
        Draw.Shadow(c, frame, 0, 14, 10, new SKColor(0x1E, 0x4A, 0x1A, 70));
        using (var wood = Draw.Vertical(Board.Top, Board.Bottom, SKColor.Parse("#E9A96B"), Palette.WoodDark))
        {
            Draw.Outlined(c, frame, wood, 5);
        }

        // The inset is 22 on three sides but 30 at the bottom, which leaves a thicker wooden lip
        // there.
        var inner = new SKRect(Board.Left + 22, Board.Top + 22, Board.Right - 22, Board.Bottom - 30);
        using var face = new SKPath();
        face.AddRoundRect(inner, 46, 46);
        using (var fill = Draw.Vertical(inner.Top, inner.Bottom, SKColor.Parse("#FFF6DC"), SKColor.Parse("#FBE7BC")))
        {
            c.DrawPath(face, fill);
        }

        // Faint straw strokes, like the lining of one big nest.
        Draw.Inside(c, face, k =>
        {
            var rng = new Rng(84);
            using var straw = Draw.Stroke(Palette.WithAlpha(SKColor.Parse("#E8C48A"), 0.35f), 4);
            for (int i = 0; i < 160; i++)
            {
                // A stroke may start right at the edge and run up to 60 pixels further, so the
                // straw is drawn inside the face shape to keep it off the wood. The drop is at
                // most 60 * 0.5 * 0.4 = 12 pixels, so strokes stay nearly flat.
                float x = rng.Range(inner.Left, inner.Right), y = rng.Range(inner.Top, inner.Bottom);
                float len = rng.Range(24, 60), tilt = rng.Range(-0.5f, 0.5f);
                k.DrawLine(x, y, x + len, y + (len * tilt * 0.4f), straw);
            }

            Draw.Shade(k, face, Palette.WithAlpha(SKColor.Parse("#C98F52"), 0.35f), 0, 12);
        });

        using var rim = Draw.Stroke(Palette.WithAlpha(SKColors.White, 0.4f), 4);
        // Inset by 6 with a radius of 64 - 6 = 58, so the light line runs parallel to the frame's
        // corners.
        c.DrawRoundRect(new SKRect(Board.Left + 6, Board.Top + 6, Board.Right - 6, Board.Bottom - 6), 58, 58, rim);
    }

    private static void Ribbon(SKCanvas c)
    {
        var band = TitleArea;
        var red = Tone.Red;

        // Folded tails behind the band.
        foreach (int side in new[] { -1, 1 })
        {
            // x0 is the outer end and x1 lies 30 pixels inside the band, so the band painted later
            // hides the joint. On the left that gives 100 and 220.
            float x0 = side < 0 ? band.Left - 90 : band.Right + 90;
            float x1 = side < 0 ? band.Left + 30 : band.Right - 30;
            using var tail = new SKPath();
            tail.MoveTo(x1, band.Top + 34);
            tail.LineTo(x0, band.Top + 34);
            // Multiplying by -36 moves the middle point back towards the band on either side, 100
            // to 136 on the left and 980 to 944 on the right, which cuts the notch into the tail.
            tail.LineTo(x0 + (side * -36), band.MidY + 34);
            tail.LineTo(x0, band.Bottom + 34);
            tail.LineTo(x1, band.Bottom + 34);
            tail.Close();
            Draw.Shadow(c, tail, 0, 6, 4);
            using var fill = Draw.Fill(red.Deep);
            Draw.Outlined(c, Draw.Rounded(tail, 6), fill, 5);
        }

        using var body = new SKPath();
        body.AddRoundRect(band, 26, 26);
        Draw.Shadow(c, body, 0, 8, 6);
        using (var fill = Draw.Vertical(band.Top, band.Bottom, red.Light, red.Base))
        {
            Draw.Outlined(c, body, fill, 5);
        }

        using var stitch = Draw.Stroke(Palette.WithAlpha(SKColors.White, 0.55f), 4);
        // Dashes of 14 pixels with gaps of 10 make the line look sewn.
        stitch.PathEffect = SKPathEffect.CreateDash([14, 10], 0);
        c.DrawRoundRect(new SKRect(band.Left + 14, band.Top + 14, band.Right - 14, band.Bottom - 14), 16, 16, stitch);
        Draw.Shine(c, band.MidX, band.Top + 26, band.Width * 0.4f, 9, 0.3f);
    }
}
