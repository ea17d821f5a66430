/*
 * Builds three 1080 by 1920 mock-ups from picture files already on disk, so it must run after the
 * groups have rendered, as Program does. Render passes each layout method to Screen, which gives
 * it a Placer over a fresh canvas and then encodes the result as PNG. Layouts draw from back to
 * front, since later calls cover earlier ones. When only some groups were rendered, the other
 * pictures come from whatever an earlier run left in the assets folder.
 */
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>
/// Mock-ups of the three screens assembled from the written pictures, roughly as the scenes lay
/// them out, to judge the art in place (written to the temp folder, never committed).
/// </summary>
internal static class Preview
{
    public static void Render(ArtOutput output, string folder)
    {
        // The file names are fixed, so each run replaces the previews that an earlier one left in
        // the same folder.
        Screen(output, Path.Combine(folder, "art_preview_title.png"), Title);
        Screen(output, Path.Combine(folder, "art_preview_pan.png"), Pan);
        Screen(output, Path.Combine(folder, "art_preview_stage.png"), Stage);
    }

    private static void Screen(ArtOutput output, string path, Action<Placer> compose)
    {
        var info = new SKImageInfo(1080, 1920, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Black);
        using var placer = new Placer(output, surface.Canvas);
        // The layout has to finish before the snapshot is taken, because the snapshot holds only
        // what has been drawn by then.
        compose(placer);
        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 90);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    private static void Title(Placer p)
    {
        p.At("textures/title/background.png", 540, 960);
        p.At("textures/title/logo.png", 540, 560);
        p.At("textures/ui/pill_green.png", 540, 1010);
        p.Label("PLAY", 540, 1000, 70, SKColors.White);
        p.At("textures/ui/pill_blue.png", 540, 1200);
        p.Label("RANKING", 540, 1190, 64, SKColors.White);
        string[] icons = ["music_on", "gear", "trophy", "info"];
        string[] rounds = ["yellow", "pink", "orange", "blue"];
        // The two arrays are paired by index and must both cover the loop's count. The centres
        // fall at 270, 450, 630 and 810, evenly about the screen's middle at 540.
        for (int i = 0; i < 4; i++)
        {
            float x = 270 + (i * 180);
            p.At($"textures/ui/round_{rounds[i]}.png", x, 1400);
            p.At($"textures/ui/icon_{icons[i]}.png", x, 1394, 0.8f);
        }
    }

    private static void Pan(Placer p)
    {
        p.At("textures/pan/background.png", 540, 960);
        p.At("textures/pan/score_badge.png", 250, 110);
        p.Label("SCORE 120", 250, 104, 48, SKColors.White);
        p.At("textures/pan/stage_badge.png", 860, 110);
        p.Label("STAGE 3", 860, 104, 48, SKColors.White);
        // These are the frame's top-left corner, while At wants a centre, hence the + 470 and +
        // 40, half of the 940 by 80 frame. The fill and the clock add their own frame-pixel
        // offsets to the same corner, so moving the bar means changing only these two values.
        const float barLeft = 90, barTop = 210;
        p.At("textures/pan/timebar_frame.png", barLeft + 470, barTop + 40);
        // Shows a bar 68 percent full: 0.68 of 900 is 612 pixels, starting at (110, 224). It is
        // drawn before the clock, which covers its left end.
        p.Cropped("textures/pan/timebar_fill.png", barLeft + PanHudArt.BarChannel.Left, barTop + PanHudArt.BarChannel.Top, 0.68f, Palette.Leaf);
        p.At("textures/pan/timebar_clock.png", barLeft + PanHudArt.ClockCentre.X, barTop + PanHudArt.ClockCentre.Y);
        p.At("textures/pan/question_board.png", 540, 480);
        p.Label("12 + 7 = 19", 540, 470, 130, Palette.Ink);
        p.At("textures/pan/pan.png", 540, 1040);
        var slots = PanArt.Slots();
        for (int i = 0; i < 7; i++)
        {
            // Slots are offsets from the point (50, 760), half of a 980 by 560 area up and left of
            // the pan's centre, so a slot at (100, 50) puts an egg's centre at (150, 810).
            p.At("textures/pan/egg.png", 540 - 490 + slots[i].X, 1040 - 280 + slots[i].Y);
        }

        p.At("textures/effects/dance_stars.png", 540, 1500, 0.8f);
        p.At("textures/sequences/dance0/02.png", 540, 1490, 0.7f);
        p.At("textures/pan/hit_burst.png", 880, 720);
        p.Label("+5", 880, 712, 80, SKColors.White);
        p.At("textures/pan/button_o.png", 230, 1620);
        p.At("textures/pan/button_center.png", 540, 1700);
        p.At("textures/pan/button_x.png", 850, 1620);
        p.At("textures/sequences/idle/00.png", 120, 1300, 0.6f);
    }

    private static void Stage(Placer p)
    {
        p.At("textures/stage/background.png", 540, 960);
        p.Label("SELECT STAGE", 540, 150, 84, SKColors.White);
        for (int i = 0; i < 32; i++)
        {
            // Fills four columns row by row: index 6 gives column 2 and row 1, so (660, 590), and
            // the last, 31, gives (900, 1730).
            int col = i % 4, row = i / 4;
            float x = 180 + (col * 240), y = 400 + (row * 190);
            p.At("textures/stage/nest.png", x, y + 80, 0.85f);
            // Indexes 0 to 4 show as cleared, 5 and 6 as open and the rest as locked. The padlock
            // test below uses the same limit of 7, so the two must change together.
            string egg = i < 5 ? "egg_cleared" : i < 7 ? "egg_open" : "egg_locked";
            p.At($"textures/stage/{egg}.png", x, y, 0.8f);
            if (i >= 7)
            {
                p.At("textures/stage/padlock.png", x, y - 20, 0.8f);
            }
            else
            {
                p.Label((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), x, y + 6, 60, Palette.Ink);
            }
        }
    }

    /// <summary>
    /// Draws pictures and text on one mock-up. It borrows the output and the canvas, and owns only
    /// the typeface, which its labels share and Dispose releases.
    /// </summary>
    private sealed class Placer : IDisposable
    {
        private readonly ArtOutput _output;
        private readonly SKCanvas _canvas;
        private readonly SKTypeface _typeface = SKTypeface.FromFile(FontFiles.Latin);
        /// <summary>
        /// Mipmaps keep pictures smooth when they are drawn smaller than their own size, as many
        /// are here.
        /// </summary>
        private readonly SKSamplingOptions _sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);

        public Placer(ArtOutput output, SKCanvas canvas)
        {
            _output = output;
            _canvas = canvas;
        }

        /// <summary>Draws a picture centred on (x, y), at its own pixel size times <paramref name="scale"/>.</summary>
        public void At(string rel, float x, float y, float scale = 1f)
        {
            using var image = SKImage.FromEncodedData(_output.FullPath(rel));
            // A picture that yields no image is left out and the rest of the mock-up is still
            // drawn, so a gap in a preview points to a missing or unreadable file.
            if (image == null)
            {
                return;
            }

            float w = image.Width * scale, h = image.Height * scale;
            _canvas.DrawImage(image, SKRect.Create(x - (w / 2f), y - (h / 2f), w, h), _sampling);
        }

        /// <summary>Draws the left part of a white picture, tinted, from its top-left corner.</summary>
        public void Cropped(string rel, float left, float top, float amount, SKColor tint)
        {
            using var image = SKImage.FromEncodedData(_output.FullPath(rel));
            if (image == null)
            {
                return;
            }

            // The source and the target have the same size, so the picture is cut at the right and
            // not squeezed. The amount is a fraction from 0 to 1 and is not clamped here.
            var src = SKRect.Create(0, 0, image.Width * amount, image.Height);
            // Modulate multiplies the colours, so white becomes the tint itself and grey shading
            // becomes a darker tint.
            using var paint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(tint, SKBlendMode.Modulate) };
            _canvas.DrawImage(image, src, SKRect.Create(left, top, src.Width, src.Height), _sampling, paint);
        }

        public void Label(string text, float x, float y, float size, SKColor color)
        {
            using var font = new SKFont(_typeface, size);
            using var fill = Draw.Fill(color);
            font.MeasureText(text, out var bounds);
            // Centres the inked width and not the advance: with a width of 200 and a left bearing
            // of 4, x = 540 starts the text at 436 and the ink runs from 440 to 640. The baseline
            // depends on the size alone, so labels of one size at the same y line up whatever
            // their letters.
            _canvas.DrawText(text, x - (bounds.Width / 2f) - bounds.Left, y + (size * 0.36f), font, fill);
        }

        public void Dispose() => _typeface.Dispose();
    }
}
