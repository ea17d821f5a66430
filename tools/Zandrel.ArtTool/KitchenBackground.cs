using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>
/// The play screen's 1080×1920 backdrop: a sunny kitchen wall with a shelf, and a picnic table
/// with a gingham cloth seen in perspective. It is kept calm and light where the question board
/// (upper third) and the pan (middle) sit.
/// </summary>
internal static class KitchenBackground
{
    private const float W = 1080, H = 1920;
    private const float TableTop = 860f;

    public static void Paint(SKCanvas c)
    {
        Wall(c);
        Shelf(c, 700);
        Table(c);

        // Soft light pools behind the question and around the pan.
        using (var light = Draw.Glow(new SKPoint(540, 420), 560, Palette.WithAlpha(SKColors.White, 0.55f), 0.2f))
        {
            c.DrawCircle(540, 420, 560, light);
        }

        c.Save();
        c.Scale(1f, 0.6f, 540, 1130);
        using (var pool = Draw.Glow(new SKPoint(540, 1130), 620, Palette.WithAlpha(SKColor.Parse("#FFF9EC"), 0.75f), 0.3f))
        {
            c.DrawCircle(540, 1130, 620, pool);
        }

        c.Restore();

        // A gentle vignette keeps the eye in the middle.
        using var vignette = Draw.Radial(new SKPoint(540, 960), 1250, [SKColors.Transparent, SKColors.Transparent, new SKColor(0x8A, 0x4B, 0x12, 60)], [0f, 0.65f, 1f]);
        c.DrawRect(0, 0, W, H, vignette);
    }

    private static void Wall(SKCanvas c)
    {
        using var wall = Draw.Vertical(0, TableTop, SKColor.Parse("#FFE6BF"), SKColor.Parse("#FFD9A6"));
        c.DrawRect(0, 0, W, TableTop, wall);

        // Soft wallpaper stripes with a row of tiny dots between them.
        using var stripe = Draw.Fill(Palette.WithAlpha(SKColors.White, 0.28f));
        using var dot = Draw.Fill(Palette.WithAlpha(SKColor.Parse("#FFB36B"), 0.28f));
        for (float x = -20; x < W; x += 120)
        {
            c.DrawRect(x, 0, 56, TableTop, stripe);
            for (float y = 40; y < TableTop - 40; y += 80)
            {
                c.DrawCircle(x + 88, y + ((x / 120 % 2) * 40), 6, dot);
            }
        }

        // Wainscot: a lighter band along the bottom of the wall.
        using var panel = Draw.Vertical(TableTop - 110, TableTop, SKColor.Parse("#FFF1DA"), SKColor.Parse("#FFE4BC"));
        c.DrawRect(0, TableTop - 110, W, 110, panel);
        using var trim = Draw.Fill(SKColor.Parse("#F2B979"));
        c.DrawRect(0, TableTop - 118, W, 10, trim);
    }

    private static void Shelf(SKCanvas c, float y)
    {
        // Only the two ends of the shelf show, leaving the middle free for the question board.
        foreach (var (x0, x1) in new[] { (0f, 230f), (850f, 1080f) })
        {
            using var shadow = Draw.Fill(new SKColor(0x8A, 0x4B, 0x12, 40));
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawRect(x0, y + 14, x1 - x0, 18, shadow);
            using var board = Draw.Vertical(y - 4, y + 22, SKColor.Parse("#E7A56A"), SKColor.Parse("#C07A3E"));
            c.DrawRoundRect(new SKRect(x0 - 20, y - 4, x1 + 20, y + 22), 8, 8, board);
        }

        Jar(c, 70, y - 4, Palette.Tomato);
        Plant(c, 168, y - 4);
        Mug(c, 920, y - 4, Palette.Sky);
        Jar(c, 1012, y - 4, Palette.Leaf);
    }

    private static void Jar(SKCanvas c, float x, float bottom, SKColor lid)
    {
        using var glass = Draw.Fill(Palette.WithAlpha(SKColors.White, 0.55f));
        c.DrawRoundRect(new SKRect(x - 36, bottom - 92, x + 36, bottom), 16, 16, glass);
        using var content = Draw.Fill(Palette.WithAlpha(SKColor.Parse("#F6B04A"), 0.75f));
        c.DrawRoundRect(new SKRect(x - 30, bottom - 58, x + 30, bottom - 6), 12, 12, content);
        using var cap = Draw.Fill(Palette.Lighter(lid, 0.2f));
        c.DrawRoundRect(new SKRect(x - 32, bottom - 108, x + 32, bottom - 88), 7, 7, cap);
    }

    private static void Plant(SKCanvas c, float x, float bottom)
    {
        using var leaf = Draw.Fill(Palette.Lighter(Palette.LeafDark, 0.15f));
        foreach (float a in new[] { -130f, -100f, -75f, -50f })
        {
            c.Save();
            c.RotateDegrees(a + 90f, x, bottom - 56);
            c.DrawOval(new SKRect(x - 14, bottom - 136, x + 14, bottom - 56), leaf);
            c.Restore();
        }

        using var pot = Draw.Fill(Palette.Lighter(Palette.Orange, 0.15f));
        using var path = new SKPath();
        path.MoveTo(x - 40, bottom - 64);
        path.LineTo(x + 40, bottom - 64);
        path.LineTo(x + 30, bottom);
        path.LineTo(x - 30, bottom);
        path.Close();
        c.DrawPath(Draw.Rounded(path, 8), pot);
    }

    private static void Mug(SKCanvas c, float x, float bottom, SKColor color)
    {
        using var body = Draw.Fill(Palette.Lighter(color, 0.15f));
        using var handle = Draw.Stroke(Palette.Lighter(color, 0.15f), 12);
        c.DrawCircle(x + 42, bottom - 40, 20, handle);
        c.DrawRoundRect(new SKRect(x - 40, bottom - 80, x + 40, bottom), 14, 14, body);
        using var heart = Draw.Fill(Palette.WithAlpha(SKColors.White, 0.7f));
        c.DrawCircle(x - 7, bottom - 46, 9, heart);
        c.DrawCircle(x + 7, bottom - 46, 9, heart);
        using var tip = new SKPath();
        tip.MoveTo(x - 16, bottom - 42);
        tip.LineTo(x + 16, bottom - 42);
        tip.LineTo(x, bottom - 24);
        tip.Close();
        c.DrawPath(tip, heart);
    }

    private static void Table(SKCanvas c)
    {
        var vanish = new SKPoint(540, -1400);
        using var cloth = Draw.Vertical(TableTop, H, SKColor.Parse("#FFF6E6"), SKColor.Parse("#FFEBD0"));
        c.DrawRect(0, TableTop, W, H - TableTop, cloth);

        var check = Palette.WithAlpha(SKColor.Parse("#FF9E5E"), 0.22f);
        using var band = Draw.Fill(check);

        // Rows widen toward the viewer; columns converge to a point far above the screen.
        float y = TableTop;
        float rowH = 46f;
        int row = 0;
        while (y < H)
        {
            if (row % 2 == 0)
            {
                c.DrawRect(0, y, W, rowH, band);
            }

            y += rowH;
            rowH *= 1.075f;
            row++;
        }

        const float colW = 124f;
        c.Save();
        c.ClipRect(new SKRect(0, TableTop, W, H));
        for (int i = -14; i <= 14; i += 2)
        {
            float xb0 = 540 + (i * colW), xb1 = xb0 + colW;
            using var col = new SKPath();
            col.MoveTo(Toward(vanish, xb0, H, TableTop));
            col.LineTo(Toward(vanish, xb1, H, TableTop));
            col.LineTo(xb1, H);
            col.LineTo(xb0, H);
            col.Close();
            c.DrawPath(col, band);
        }

        c.Restore();

        // The table edge against the wall: a shadow line and a light rim.
        using var edgeShadow = Draw.Vertical(TableTop, TableTop + 40, new SKColor(0x8A, 0x4B, 0x12, 50), new SKColor(0x8A, 0x4B, 0x12, 0));
        c.DrawRect(0, TableTop, W, 40, edgeShadow);
        using var rim = Draw.Fill(Palette.WithAlpha(SKColors.White, 0.8f));
        c.DrawRect(0, TableTop - 3, W, 5, rim);
    }

    /// <summary>Where the line from (x, bottom) to the vanishing point crosses height y.</summary>
    private static SKPoint Toward(SKPoint vanish, float x, float bottom, float y)
    {
        float t = (bottom - y) / (bottom - vanish.Y);
        return new SKPoint(x + ((vanish.X - x) * t), y);
    }
}
