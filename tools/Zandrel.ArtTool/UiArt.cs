/*
 * Paints the menu pieces and the default avatar. Render loops over the Pills and Rounds tables for
 * the coloured buttons, adds two music buttons with the icon painted in, and then writes the
 * single pictures. Panel serves three sizes from one set of margins, while Row, Toast and Avatar
 * have fixed coordinates that match the sizes given in Render. The larger shapes are layered from
 * shadow to rim to face, so the order of the draw calls matters.
 */
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>Menu pieces: pill and round buttons, panels, list rows, the toast bar, the dimmer and the default avatar.</summary>
internal sealed class UiArt : IArtGroup
{
    public string Name => "ui";

    /// <summary>
    /// The name becomes part of the file name, so renaming an entry writes a different picture.
    /// </summary>
    private static readonly (string Name, Tone Tone)[] Pills =
    [
        ("green", Tone.Green), ("orange", Tone.Orange), ("blue", Tone.Blue),
        ("red", Tone.Red), ("purple", Tone.Purple), ("grey", Tone.Grey),
    ];

    private static readonly (string Name, Tone Tone)[] Rounds =
    [
        ("yellow", Tone.Yellow), ("blue", Tone.Blue), ("pink", Tone.Pink),
        ("green", Tone.Green), ("orange", Tone.Orange), ("grey", Tone.Grey),
    ];

    public void Render(ArtOutput output)
    {
        foreach (var (name, tone) in Pills)
        {
            // The body is 140 tall with a radius of 70, so the ends are full half circles. The 22
            // pixels left below it give the shadow room.
            output.Picture($"textures/ui/pill_{name}.png", 620, 170, c =>
                Bevel.RoundRect(c, new SKRect(14, 8, 606, 148), 70, tone, bevel: 16));
        }

        foreach (var (name, tone) in Rounds)
        {
            output.Picture($"textures/ui/round_{name}.png", 180, 180, c =>
                Bevel.Circle(c, 90, 84, 78, tone, bevel: 12, shadowDy: 6, shadowBlur: 4));
        }

        // The title's music button shows the setting in its own picture, so its icon is part of it.
        foreach (var (file, icon) in new[] { ("button_music_on", "music_on"), ("button_music_off", "music_off") })
        {
            output.Picture($"textures/ui/{file}.png", 180, 180, c =>
            {
                Bevel.Circle(c, 90, 84, 78, Tone.Blue, bevel: 12, shadowDy: 6, shadowBlur: 4);
                // The icon cuts shapes out of itself: paint it on a layer of its own, then lay it on the button.
                c.SaveLayer();
                // Shrinks a 112 unit square to 100 pixels and centres it on the button's middle at
                // (90, 84). The Restore below both lays the layer on the button and undoes this
                // move and scale.
                c.Translate(90 - 50, 84 - 50);
                c.Scale(100f / 112f);
                IconArt.Paint(c, icon);
                c.Restore();
            });
        }

        output.Picture("textures/ui/panel_large.png", 940, 1280, c => Panel(c, 940, 1280));
        output.Picture("textures/ui/panel_medium.png", 940, 860, c => Panel(c, 940, 860));
        output.Picture("textures/ui/panel_results.png", 1000, 420, c => Panel(c, 1000, 420));
        output.Picture("textures/ui/panel_row.png", 860, 110, Row);
        output.Picture("textures/ui/toast.png", 900, 140, Toast);
        // One flat colour, black at 140 of 255 or about 55 percent, so 8 by 8 pixels are enough at
        // any stretch.
        output.Picture("textures/ui/shadow_dim.png", 8, 8, c => c.Clear(new SKColor(0, 0, 0, 140)), fullBleed: true);
        output.Picture("textures/LoginDefault.png", 256, 256, Avatar);
    }

    /// <summary>Header band height of both panels, in pixels from the panel picture's top.</summary>
    public const float PanelHeader = 150f;

    private static void Panel(SKCanvas c, float w, float h)
    {
        const float margin = 20f, top = 10f, radius = 60f, bevel = 16f;
        var body = new SKRect(margin, top, w - margin, h - 34f);
        using var outer = new SKPath();
        outer.AddRoundRect(body, radius, radius);
        Draw.Shadow(c, outer, 0, 12, 10);

        using (var rim = Draw.Fill(Tone.Cream.Deep))
        {
            c.DrawPath(outer, rim);
        }

        // The face is inset 6 on three sides and 16 at the bottom, so the darker rim shows there
        // as a thick lip. The corner radius shrinks by the same 6 to stay parallel.
        var faceRect = new SKRect(body.Left + 6, body.Top + 6, body.Right - 6, body.Bottom - bevel);
        using var face = new SKPath();
        face.AddRoundRect(faceRect, radius - 6, radius - 6);
        using (var fill = Draw.Vertical(faceRect.Top, faceRect.Bottom, Palette.Cream, Palette.Mix(Palette.Cream, Palette.CreamDark, 0.45f)))
        {
            c.DrawPath(face, fill);
        }

        // Header band: orange, clipped to the face so it follows the rounded top corners.
        Draw.Inside(c, face, k =>
        {
            var band = new SKRect(faceRect.Left, faceRect.Top, faceRect.Right, PanelHeader);
            using var deep = Draw.Fill(Tone.Orange.Deep);
            // This darker strip reaches 8 pixels below the band painted over it, and that
            // remainder is the edge under the header.
            k.DrawRect(new SKRect(band.Left, band.Top, band.Right, band.Bottom + 8), deep);
            using var fill = Draw.Vertical(band.Top, band.Bottom, Tone.Orange.Light, Tone.Orange.Base);
            k.DrawRect(band, fill);
            using var gloss = Draw.Vertical(band.Top, band.MidY, Palette.WithAlpha(SKColors.White, 0.32f), Palette.WithAlpha(SKColors.White, 0.04f));
            k.DrawRoundRect(new SKRect(band.Left + 26, band.Top + 12, band.Right - 26, band.MidY), 30, 30, gloss);

            // A few soft dots along the band keep it from looking flat.
            using var dot = Draw.Fill(Palette.WithAlpha(SKColors.White, 0.14f));
            // The dots start at x = 86 and step by 110. On a 940 wide panel the last of eight
            // lands at 856, as the next would pass the limit of 884.
            for (float x = band.Left + 60; x < band.Right - 30; x += 110)
            {
                k.DrawCircle(x, band.Bottom - 28, 9, dot);
            }
        });

        // A thin inner line frames the content area.
        using var line = Draw.Stroke(Palette.WithAlpha(Tone.Cream.Deep, 0.45f), 4);
        // Runs from y = 180 to 72 pixels above the picture's bottom, so a panel must be taller
        // than 252 to have a content area. The 420 one gets 168 pixels.
        c.DrawRoundRect(new SKRect(faceRect.Left + 22, PanelHeader + 30, faceRect.Right - 22, faceRect.Bottom - 22), 34, 34, line);
    }

    private static void Row(SKCanvas c)
    {
        var body = new SKRect(8, 6, 852, 100);
        using var outer = new SKPath();
        outer.AddRoundRect(body, 34, 34);
        Draw.Shadow(c, outer, 0, 4, 3);
        using (var rim = Draw.Fill(new SKColor(0xD8, 0xDB, 0xE2)))
        {
            c.DrawPath(outer, rim);
        }

        using var face = Draw.Fill(SKColors.White);
        // The inset of 8 at the bottom against 3 elsewhere leaves a grey lip under the white row.
        c.DrawRoundRect(new SKRect(body.Left + 3, body.Top + 3, body.Right - 3, body.Bottom - 8), 31, 31, face);
    }

    private static void Toast(SKCanvas c)
    {
        // The bar is 114 tall, so a radius of 57 rounds the ends completely. The edge line is
        // inset by 3 and uses 54 to match.
        var body = new SKRect(14, 10, 886, 124);
        using var outer = new SKPath();
        outer.AddRoundRect(body, 57, 57);
        Draw.Shadow(c, outer, 0, 6, 5);
        using var fill = Draw.Vertical(body.Top, body.Bottom, Palette.WithAlpha(Palette.InkSoft, 0.86f), Palette.WithAlpha(Palette.Ink, 0.9f));
        c.DrawPath(outer, fill);
        using var edge = Draw.Stroke(Palette.WithAlpha(SKColors.White, 0.22f), 3);
        c.DrawRoundRect(new SKRect(body.Left + 3, body.Top + 3, body.Right - 3, body.Bottom - 3), 54, 54, edge);
    }

    private static void Avatar(SKCanvas c)
    {
        using var disc = Draw.Circle(128, 128, 118);
        // The gradient runs from 10 to 246, exactly the top and bottom of a disc of radius 118
        // centred at 128.
        using (var sky = Draw.Vertical(10, 246, Palette.SkyLight, Palette.Sky))
        {
            Draw.Outlined(c, disc, sky, 5);
        }

        Draw.Inside(c, disc, k =>
        {
            using var hill = Draw.Fill(Palette.Leaf);
            // The oval is wider than the picture and only its top, from y = 200, shows inside the
            // disc, which makes a gentle hill.
            k.DrawOval(new SKRect(-60, 200, 316, 360), hill);
            k.Save();
            k.Translate(128, 158);
            Chick.Face(k, 0.9f);
            k.Restore();
        });

        // Painted last so that the hill and the face cannot cover it. At radius 112 and 6 wide it
        // fills 109 to 115, just inside the disc's edge at 118.
        using var ring = Draw.Stroke(SKColors.White, 6);
        c.DrawCircle(128, 128, 112, ring);
    }
}
