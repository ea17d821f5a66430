/*
 * Draws the logo in layers on a space 900 wide: dark outline with shadow, white outline, coloured
 * letters, then the ribbon and the sparkles on top. Paint first lays the letters out at full size,
 * then scales, tilts and places each glyph path, and builds both outlines from the union of those
 * paths. Ribbon writes the English words itself and passes the Korean ones to KoreanRibbon, which
 * measures and shapes text through Words.
 */
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>
/// The "ZANDREL" logo: bouncy, rounded letters (DejaVu Sans Bold drawn with round-joined outlines)
/// in the game's colours, and the "O X Math Quiz" ribbon below ("O X 수학 퀴즈" on the Korean logo).
/// </summary>
internal static class Logo
{
    private const string Word = "ZANDREL";
    private const float LetterSize = 200f;
    private const float MaxWidth = 780f;

    /// <summary>
    /// One tone per letter of Word; the index wraps round, so a longer word would repeat them.
    /// </summary>
    private static readonly Tone[] LetterTones = [Tone.Red, Tone.Orange, Tone.Yellow, Tone.Green, Tone.Blue, Tone.Purple, Tone.Pink];

    public static void Paint(SKCanvas c) => Paint(c, korean: false);

    public static void Paint(SKCanvas c, bool korean)
    {
        using var typeface = SKTypeface.FromFile(FontFiles.Require(FontFiles.Latin));
        using var font = new SKFont(typeface, LetterSize) { Edging = SKFontEdging.Antialias, Subpixel = true };

        var letters = new List<(SKPath Path, Tone Tone)>();
        float advance = 0f;
        var placed = new List<(string Ch, float X)>();
        foreach (char ch in Word)
        {
            placed.Add((ch.ToString(), advance));
            // Each letter gives up 6 units of its advance, which pulls its neighbour closer.
            advance += font.MeasureText(ch.ToString()) - 6f;
        }

        // The word is shrunk to fit MaxWidth but never enlarged: an advance of 975 gives 0.8 and a
        // left edge of 60, while 700 keeps scale 1 and starts at 100.
        float scale = MathF.Min(1f, MaxWidth / advance);
        float left = (900f - (advance * scale)) / 2f;
        for (int i = 0; i < placed.Count; i++)
        {
            var path = font.GetTextPath(placed[i].Ch, new SKPoint(0, 0));
            var b = path.Bounds;
            // Each letter sits on its own little bounce and tilt around its centre.
            float bounce = (i % 2 == 0) ? -10f : 8f;
            float tilt = (i % 2 == 0) ? -5f : 4f;
            // PostConcat applies each step after the earlier ones, so the order matters: the
            // glyph's centre goes to the origin, is tilted and scaled there, and only then moves
            // to its place. Moving it first would swing it around the canvas origin.
            var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY);
            m = m.PostConcat(SKMatrix.CreateRotationDegrees(tilt));
            m = m.PostConcat(SKMatrix.CreateScale(scale, scale));
            m = m.PostConcat(SKMatrix.CreateTranslation(left + ((placed[i].X + b.MidX) * scale), 160 + bounce));
            path.Transform(m);
            letters.Add((path, LetterTones[i % LetterTones.Length]));
        }

        // Both outlines come from the joined shape and are drawn before any letter face, so one
        // letter's border cannot cover its neighbour.
        using var all = Draw.Union(letters.Select(l => l.Path));
        using (var outline = Draw.Grow(all, 24f))
        {
            Draw.Shadow(c, outline, 0, 12, 6, new SKColor(0x1B, 0x3A, 0x5C, 90));
            using var ink = Draw.Fill(Palette.Ink);
            c.DrawPath(outline, ink);
        }

        using (var white = Draw.Grow(all, 12f))
        {
            using var fill = Draw.Fill(SKColors.White);
            c.DrawPath(white, fill);
        }

        foreach (var (path, tone) in letters)
        {
            var b = path.Bounds;
            using var fill = Draw.Vertical(b.Top, b.Bottom, tone.Light, tone.Base);
            c.DrawPath(path, fill);
            Draw.Inside(c, path, k =>
            {
                Draw.Shade(k, path, Palette.WithAlpha(tone.Deep, 0.55f), 0, -12);
                using var gloss = Draw.Fill(Palette.WithAlpha(SKColors.White, 0.35f));
                k.DrawRect(new SKRect(b.Left, b.Top, b.Right, b.Top + (b.Height * 0.32f)), gloss);
            });
            // The path is released only here because the union, the fill and the shading above all
            // read it.
            path.Dispose();
        }

        Ribbon(c, typeface, korean);
        Sparkles(c);
    }

    private static void Ribbon(SKCanvas c, SKTypeface typeface, bool korean)
    {
        // The radius of 47 is half the height of 94, so the ends are full half circles.
        var body = new SKRect(230, 278, 670, 372);
        Bevel.RoundRect(c, body, 47, Tone.Blue, bevel: 10, shadowDy: 6, shadowBlur: 4);
        using var font = new SKFont(typeface, 50f) { Edging = SKFontEdging.Antialias, Subpixel = true };
        (string Text, SKColor Color)[] parts = [("O", SKColor.Parse("#B6F08A")), (" ", SKColors.White), ("X", SKColor.Parse("#FF9C80")), (korean ? " 수학 퀴즈" : " Math Quiz", SKColors.White)];
        if (korean)
        {
            KoreanRibbon(c, body, parts);
            return;
        }

        float width = parts.Sum(p => font.MeasureText(p.Text));
        float x = body.MidX - (width / 2f);
        float baseline = body.MidY - 5 + 17;
        // The stroke goes under the fill, so only its outer half, about 4.5, shows around the
        // letters.
        using var stroke = Draw.Stroke(SKColor.Parse("#1E5F8E"), 9);
        foreach (var (text, color) in parts)
        {
            using var path = font.GetTextPath(text, new SKPoint(x, baseline));
            c.DrawPath(path, stroke);
            using var fill = Draw.Fill(color);
            c.DrawPath(path, fill);
            x += font.MeasureText(text);
        }
    }

    /// <summary>The ribbon's words with the Hangul from the game's own Hangul face.</summary>
    private static void KoreanRibbon(SKCanvas c, SKRect body, (string Text, SKColor Color)[] parts)
    {
        const float size = 50f;
        // Width and advance come from the same Words.Measure that goes with Words.Path; measuring
        // with another font would put the line off centre.
        float width = parts.Sum(p => Words.Measure(p.Text, size));
        float x = body.MidX - (width / 2f);
        float baseline = body.MidY - 5 + 17;
        using var stroke = Draw.Stroke(SKColor.Parse("#1E5F8E"), 9);
        foreach (var (text, color) in parts)
        {
            using var path = Words.Path(text, size, x, baseline);
            c.DrawPath(path, stroke);
            using var fill = Draw.Fill(color);
            c.DrawPath(path, fill);
            x += Words.Measure(text, size);
        }
    }

    private static void Sparkles(SKCanvas c)
    {
        foreach (var (x, y, r) in new[] { (60f, 70f, 26f), (845f, 62f, 22f), (820f, 300f, 16f), (92f, 290f, 14f) })
        {
            EffectArt.Sparkle(c, x, y, r, SKColors.White, Palette.Sunny);
        }
    }
}
