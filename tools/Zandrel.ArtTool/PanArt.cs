using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>
/// The play screen's kitchen: the background, the ten-cup frying pan (two side grips, so its floor
/// and cups are centred on the picture) with its slot table, and the fried egg laid into it.
/// </summary>
internal sealed class PanArt : IArtGroup
{
    public const int PanWidth = 980, PanHeight = 560;

    // The pan floor (where the eggs lie) inside the pan picture, and the cup grid on it.
    private static readonly SKRect Floor = new(103, 108, 877, 438);
    private const float CupStepX = 152f, CupStepY = 160f;
    private const float CupRx = 70f, CupRy = 58f;

    public string Name => "pan";

    public void Render(ArtOutput output)
    {
        output.Picture("textures/pan/background.png", 1080, 1920, KitchenBackground.Paint, fullBleed: true);
        output.Picture("textures/pan/pan.png", PanWidth, PanHeight, Pan);
        output.Picture("textures/pan/egg.png", 150, 130, c =>
        {
            using var shadow = Draw.Fill(new SKColor(0, 0, 0, 60));
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawOval(new SKRect(12, 24, 140, 124), shadow);
            Props.FriedEgg(c, 75, 62, 136, 112, new Rng(51));
        });
        output.Text("textures/pan/pan_slots.json", SlotsJson());
    }

    /// <summary>The ten cup centres in pan picture pixels (y down), row 1 left to right, then row 2.</summary>
    public static IReadOnlyList<SKPoint> Slots()
    {
        var slots = new List<SKPoint>();
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < 5; col++)
            {
                slots.Add(new SKPoint(Floor.MidX + ((col - 2) * CupStepX), Floor.MidY + ((row - 0.5f) * CupStepY)));
            }
        }

        return slots;
    }

    private static string SlotsJson()
    {
        var text = new StringBuilder("[\n");
        var slots = Slots();
        for (int i = 0; i < slots.Count; i++)
        {
            // Relative to the picture centre, y pointing up.
            float x = slots[i].X - (PanWidth / 2f);
            float y = (PanHeight / 2f) - slots[i].Y;
            text.Append(CultureInfo.InvariantCulture, $"  {{\"x\":{x:0.#},\"y\":{y:0.#}}}");
            text.Append(i < slots.Count - 1 ? ",\n" : "\n");
        }

        return text.Append("]\n").ToString();
    }

    private static void Pan(SKCanvas c)
    {
        var lip = new SKRect(78, 50, 902, 474);
        var opening = new SKRect(94, 68, 886, 458);
        const float lipR = 150f;
        var blue = Tone.Blue;

        // Shadow on the table, the two grips behind, then the outer wall and the lip.
        using (var shadow = Draw.Fill(new SKColor(0x5A, 0x2E, 0x0A, 70)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10);
            c.DrawOval(new SKRect(110, 330, 870, 546), shadow);
        }

        Grip(c, -1);
        Grip(c, 1);

        using var wall = new SKPath();
        wall.AddRoundRect(new SKRect(lip.Left + 6, lip.Top + 40, lip.Right - 6, lip.Bottom + 44), lipR, lipR);
        using (var fill = Draw.Vertical(lip.Bottom - 40, lip.Bottom + 44, blue.Deep, Palette.Darker(blue.Deep, 0.25f)))
        {
            Draw.Outlined(c, wall, fill, Draw.Line + 1);
        }

        using var lipPath = new SKPath();
        lipPath.AddRoundRect(lip, lipR, lipR);
        using (var fill = Draw.Vertical(lip.Top, lip.Bottom, blue.Light, blue.Base))
        {
            Draw.Outlined(c, lipPath, fill, Draw.Line + 1);
        }

        // Inside: the far inner wall (seen at this angle) and the dark floor.
        using var open = new SKPath();
        open.AddRoundRect(opening, lipR - 14, lipR - 14);
        using (var inner = Draw.Vertical(opening.Top, opening.Bottom, SKColor.Parse("#262A3E"), SKColor.Parse("#3A3F57")))
        {
            Draw.Outlined(c, open, inner, 3);
        }

        using var floor = new SKPath();
        floor.AddRoundRect(Floor, lipR - 30, lipR - 40);
        using (var fill = Draw.Radial(new SKPoint(Floor.MidX - 80, Floor.MidY - 50), 560, [SKColor.Parse("#525973"), SKColor.Parse("#3D4259"), SKColor.Parse("#31354A")], [0f, 0.55f, 1f]))
        {
            c.DrawPath(floor, fill);
        }

        Draw.Inside(c, floor, k =>
        {
            foreach (var slot in Slots())
            {
                Cup(k, slot.X, slot.Y);
            }
        });

        // Lip highlights: a light line along the top rim and a soft shine.
        using var rimLight = Draw.Stroke(Palette.WithAlpha(SKColors.White, 0.6f), 5);
        c.DrawArc(new SKRect(lip.Left + 12, lip.Top + 6, lip.Left + 330, lip.Top + 220), 190, 70, false, rimLight);
        Draw.Shine(c, 500, 59, 170, 5, 0.4f);
        using var front = Draw.Stroke(Palette.WithAlpha(SKColors.White, 0.25f), 6);
        c.DrawLine(lip.Left + 170, lip.Bottom + 30, lip.Right - 170, lip.Bottom + 30, front);
    }

    private static void Cup(SKCanvas c, float x, float y)
    {
        // A shallow dimple: a little darker than the floor, lit along its near edge.
        using var cup = Draw.Ellipse(x, y, CupRx, CupRy);
        using (var fill = Draw.Vertical(y - CupRy, y + CupRy, SKColor.Parse("#2A2E40"), SKColor.Parse("#373C53")))
        {
            c.DrawPath(cup, fill);
        }

        using var light = Draw.Stroke(Palette.WithAlpha(SKColor.Parse("#9AA1C2"), 0.45f), 4);
        c.DrawArc(new SKRect(x - CupRx + 3, y - CupRy + 3, x + CupRx - 3, y + CupRy - 3), 25, 130, false, light);
        using var dark = Draw.Stroke(Palette.WithAlpha(SKColor.Parse("#1A1C28"), 0.6f), 3);
        c.DrawArc(new SKRect(x - CupRx, y - CupRy, x + CupRx, y + CupRy), 205, 130, false, dark);
    }

    /// <summary>A wooden grip on one side of the pan (side -1 left, 1 right), riveted to a metal bracket.</summary>
    private static void Grip(SKCanvas c, int side)
    {
        c.Save();
        if (side < 0)
        {
            c.Scale(-1, 1, PanWidth / 2f, 0);
        }

        using var bracket = Draw.RoundRect(872, 248, 50, 46, 12);
        using (var metal = Draw.Vertical(248, 294, SKColor.Parse("#A3AAC0"), SKColor.Parse("#656C85")))
        {
            Draw.Outlined(c, bracket, metal, Draw.Line);
        }

        using var grip = Draw.RoundRect(906, 232, 66, 78, 28);
        using (var wood = Draw.Vertical(232, 310, SKColor.Parse("#EDB07A"), Palette.WoodDark))
        {
            Draw.Outlined(c, grip, wood, Draw.Line);
        }

        Draw.Inside(c, grip, k =>
        {
            using var grain = Draw.Stroke(Palette.WithAlpha(Palette.WoodDark, 0.45f), 3);
            k.DrawLine(918, 256, 958, 254, grain);
            k.DrawLine(922, 286, 962, 284, grain);
        });
        Draw.Shine(c, 934, 244, 18, 5, 0.55f);
        using var rivet = Draw.Fill(SKColor.Parse("#D5D9E6"));
        c.DrawCircle(892, 271, 5, rivet);
        c.Restore();
    }
}
