using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>
/// Text in either language of the game as outlines: Hangul from the game's shipped Hangul face
/// (<see cref="FontFiles.ShippedHangul"/>), everything else from the Latin face, laid out run by run on one baseline.
/// </summary>
internal static class Words
{
    private static readonly Lazy<SKTypeface> Latin = new(() => SKTypeface.FromFile(FontFiles.Require(FontFiles.Latin)));
    private static readonly Lazy<SKTypeface> Hangul = new(() => SKTypeface.FromFile(FontFiles.Require(FontFiles.ShippedHangul)));

    public static bool IsHangul(char c) => c is (>= '\u1100' and <= '\u11FF') or (>= '\u3130' and <= '\u318F') or (>= '\uAC00' and <= '\uD7A3');

    /// <summary>The width of the text at a size.</summary>
    public static float Measure(string text, float size)
    {
        float width = 0f;
        foreach (var (run, face) in Runs(text))
        {
            using var font = Font(face, size);
            width += font.MeasureText(run);
        }

        return width;
    }

    /// <summary>The outline of the text with its left end at <paramref name="x"/> on the baseline.</summary>
    public static SKPath Path(string text, float size, float x, float baseline)
    {
        var path = new SKPath();
        foreach (var (run, face) in Runs(text))
        {
            using var font = Font(face, size);
            using var part = font.GetTextPath(run, new SKPoint(x, baseline));
            path.AddPath(part);
            x += font.MeasureText(run);
        }

        return path;
    }

    private static SKFont Font(SKTypeface face, float size) => new(face, size) { Edging = SKFontEdging.Antialias, Subpixel = true };

    private static IEnumerable<(string Run, SKTypeface Face)> Runs(string text)
    {
        // Spaces and everything else but Hangul come from the Latin face (the Hangul cut has no space).
        int start = 0;
        for (int i = 1; i <= text.Length; i++)
        {
            if (i == text.Length || IsHangul(text[i]) != IsHangul(text[start]))
            {
                yield return (text[start..i], IsHangul(text[start]) ? Hangul.Value : Latin.Value);
                start = i;
            }
        }
    }
}
