/*
 * Paints the title screen's background and the two versions of its logo. The logos are left to
 * Logo, while Background builds its scene from back to front on one canvas: sky, light, clouds,
 * hills, plants and then the figures. Later calls cover earlier ones, so their order is part of
 * the picture.
 */
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>The title screen: its sunny background and the "ZANDREL" logo (with its ribbon in English and in Korean).</summary>
internal sealed class TitleArt : IArtGroup
{
    public const int Width = 1080, Height = 1920;

    public string Name => "title";

    public void Render(ArtOutput output)
    {
        output.Picture("textures/title/background.png", Width, Height, Background, fullBleed: true);
        output.Picture("textures/title/logo.png", 900, 400, Logo.Paint);
        output.Picture("textures/title/logo_ko.png", 900, 400, c => Logo.Paint(c, korean: true));
    }

    private static void Background(SKCanvas c)
    {
        Scenery.Sky(c, Width, Height, SKColor.Parse("#4FB3E6"), Palette.Sky, SKColor.Parse("#C9F0FC"));
        Scenery.Rays(c, 540, 620, 1500, 18, 0.13f);
        // Shares its centre with the rays. The circle has the same radius as the glow, so the
        // whole gradient is painted; at 620 it runs 80 pixels past both sides of the picture.
        using (var glow = Draw.Glow(new SKPoint(540, 620), 620, Palette.WithAlpha(SKColors.White, 0.45f)))
        {
            c.DrawCircle(540, 620, 620, glow);
        }

        Scenery.Cloud(c, 150, 210, 300, 130, 11);
        Scenery.Cloud(c, 905, 330, 340, 150, 12);
        Scenery.Cloud(c, 70, 930, 260, 110, 13, 0.85f);
        Scenery.Cloud(c, 1010, 1130, 280, 120, 14, 0.85f);

        // Far hills, then the near meadow.
        using (var far = Scenery.Hill(Width, Height, 1500, 34, 1.3f, 0.6f))
        {
            Scenery.FilledHill(c, far, SKColor.Parse("#B4E38C"), SKColor.Parse("#93D066"), SKColor.Parse("#D2F0B4"));
        }

        using (var near = Scenery.Hill(Width, Height, 1640, 40, 0.9f, 2.2f))
        {
            Scenery.FilledHill(c, near, Palette.Leaf, Palette.LeafDark, SKColor.Parse("#A9E07F"));
        }

        // One generator serves the grass and then the flowers, so a different tuft count moves
        // every flower too. The eggs and the nest have generators of their own and are not
        // affected.
        var rng = new Rng(21);
        for (int i = 0; i < 26; i++)
        {
            float x = rng.Range(20, Width - 20), y = rng.Range(1690, 1900);
            Scenery.Grass(c, x, y, rng.Range(22, 34), SKColor.Parse("#5DB443"));
        }

        for (int i = 0; i < 14; i++)
        {
            float x = rng.Range(30, Width - 30), y = rng.Range(1560, 1880);
            // The petals cycle through white, pink and yellow, and the yellow ones get an orange
            // centre to stand out from it.
            var petal = (i % 3) switch { 0 => SKColors.White, 1 => Palette.Pink, _ => Palette.Sunny };
            Scenery.Flower(c, x, y, rng.Range(9, 13), petal, (i % 3 == 2) ? Palette.Orange : Palette.Yolk);
        }

        // The little family at the bottom corners: a nest of eggs on the right, the chick on the left.
        Ground(c, 870, 1788, 150);
        // The eggs come before the nest, so that the nest overlaps them and they seem to sit in
        // it.
        Props.Egg(c, 826, 1716, 78, 96, EggLook.Cream, new Rng(23));
        Props.Egg(c, 908, 1708, 84, 104, EggLook.Blue, new Rng(24));
        Props.Nest(c, 870, 1772, 250, 110, new Rng(22));

        Ground(c, 215, 1820, 120);
        c.Save();
        // The foot offset is scaled like the chick, which brings the feet to y = 1820, the line
        // its shadow is centred on.
        c.Translate(215, 1820 - (Chick.FootBottom * 0.95f));
        c.Scale(0.95f);
        c.RotateDegrees(-6);
        Chick.Paint(c, ChickPose.Standing with { WingLeft = 20, WingRight = 110, HappyEyes = true, Look = 0.4f });
        c.Restore();

        Props.Egg(c, 400, 1805, 64, 80, EggLook.Cream, new Rng(25));
        Ground(c, 400, 1848, 40);
    }

    private static void Ground(SKCanvas c, float cx, float y, float rx)
    {
        using var shadow = Draw.Fill(new SKColor(0x1E, 0x5A, 0x20, 60));
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
        // The oval is flattened to 0.16 of its width: a radius of 150 gives a shadow 300 wide and
        // 48 tall.
        c.DrawOval(new SKRect(cx - rx, y - (rx * 0.16f), cx + rx, y + (rx * 0.16f)), shadow);
    }
}
