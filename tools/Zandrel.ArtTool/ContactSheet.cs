/*
 * Lays out the pictures recorded by an ArtOutput in a grid and saves it as one PNG. Render reads
 * each picture back from disk, so it must run after they are written. Each cell gets a backdrop,
 * which shows through transparent areas, then the scaled thumbnail and a caption.
 */
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>Renders every written picture as a labelled thumbnail on one sheet, to judge the set as a whole.</summary>
internal static class ContactSheet
{
    private const int Cell = 220;
    private const int Label = 28;
    private const int Columns = 10;

    private static void DrawChecks(SKCanvas canvas, SKPaint paint, float x, float y)
    {
        for (int cy = 0; cy < Cell; cy += 20)
        {
            // Odd rows start 20 pixels in, which staggers the squares. Cell must stay a multiple
            // of 20, or the last squares spill into the neighbours.
            for (int cx = (cy / 20 % 2) * 20; cx < Cell; cx += 40)
            {
                canvas.DrawRect(x + cx, y + cy, 20, 20, paint);
            }
        }
    }

    public static void Render(ArtOutput output, string path)
    {
        var items = output.Written;
        if (items.Count == 0)
        {
            // With nothing written, no sheet is created and an existing one stays as it was.
            return;
        }

        // Rounds up, so 21 pictures take 3 rows.
        int rows = (items.Count + Columns - 1) / Columns;
        int width = Columns * Cell;
        int height = rows * (Cell + Label);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0xEE, 0xEE, 0xF2));
        using var typeface = SKTypeface.FromFile(FontFiles.Latin) ?? SKTypeface.Default;
        using var font = new SKFont(typeface, 13f);
        using var ink = Draw.Fill(Palette.Ink);
        using var checkA = Draw.Fill(new SKColor(0xD4, 0xD6, 0xDE));
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);

        for (int i = 0; i < items.Count; i++)
        {
            var (rel, w, h) = items[i];
            float x = (i % Columns) * Cell;
            float y = (i / Columns) * (Cell + Label);
            if (rel.Contains("/icon_", StringComparison.Ordinal) || rel.Contains("fonts/", StringComparison.Ordinal))
            {
                // White glyphs: show them on the ink colour the way a tinted button would.
                using var dark = Draw.Fill(Palette.InkSoft);
                canvas.DrawRect(x, y, Cell, Cell, dark);
            }
            else
            {
                DrawChecks(canvas, checkA, x, y);
            }


            using var image = SKImage.FromEncodedData(output.FullPath(rel));
            // A picture that fails to decode leaves its backdrop empty but still gets its caption.
            if (image != null)
            {
                // Fits the longer side to 212 pixels, enlarging small pictures too: 440x220
                // becomes 212x106.
                float scale = MathF.Min((Cell - 8f) / w, (Cell - 8f) / h);
                float dw = w * scale, dh = h * scale;
                canvas.DrawImage(image, SKRect.Create(x + ((Cell - dw) / 2f), y + ((Cell - dh) / 2f), dw, dh), sampling);
            }

            string name = rel.Replace("textures/", "", StringComparison.Ordinal);
            canvas.DrawText($"{name} {w}x{h}", x + 4, y + Cell + 18, font, ink);
        }

        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 90);
        // Replaces an earlier sheet; the target folder must already exist.
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
