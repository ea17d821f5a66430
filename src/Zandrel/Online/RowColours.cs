using Zandrel.Engine.Rendering;
using Zandrel.Scenes;

namespace Zandrel.Online;

/// <summary>The colours a leaderboard row is drawn in: an opaque background, and text that reads on it.</summary>
public readonly record struct RowColours(Rgba Background, Rgba Text, Rgba Outline)
{
    /// <summary>The least contrast between a row's text and its background: WCAG's level for body text.</summary>
    public const float MinimumContrast = 4.5f;

    /// <summary>A little over the minimum, so the colours still reach it once the renderer rounds them to bytes.</summary>
    private const float Target = MinimumContrast + 0.05f;

    /// <summary>
    /// The colours for a row whose colour was drawn at random: the drawn colour made opaque (every row has a
    /// background, whatever alpha was drawn), with the dark ink or white, whichever contrasts more. When neither reaches
    /// <see cref="MinimumContrast"/> with a little to spare (a middle grey or a saturated middle tone), the background is lightened under dark
    /// ink or darkened under white, by as little as it takes. White text keeps a dark outline; dark ink needs none.
    /// </summary>
    public static RowColours For(Rgba drawn)
    {
        var background = Clamp(drawn with { A = 1f });
        var ink = Palette.Ink with { A = 1f };
        var white = Rgba.White;
        var onInk = ContrastRatio(ink, background);
        var onWhite = ContrastRatio(white, background);
        var useInk = onInk >= onWhite;
        if (Math.Max(onInk, onWhite) < Target)
        {
            background = useInk ? Shift(background, Rgba.White, ink) : Shift(background, Rgba.Black, white);
        }
        return useInk ? new RowColours(background, ink, Rgba.Clear) : new RowColours(background, white, Palette.TextOutline);
    }

    /// <summary>WCAG 2 contrast ratio of two opaque colours, from 1 (the same) to 21 (black on white).</summary>
    public static float ContrastRatio(Rgba a, Rgba b)
    {
        var la = RelativeLuminance(a);
        var lb = RelativeLuminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>WCAG 2 relative luminance of an sRGB colour (alpha ignored).</summary>
    public static float RelativeLuminance(Rgba c) =>
        (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

    private static float Linear(float channel)
    {
        var c = Math.Clamp(channel, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    /// <summary>The least step from <paramref name="from"/> towards <paramref name="towards"/> that lets <paramref name="text"/> read.</summary>
    private static Rgba Shift(Rgba from, Rgba towards, Rgba text)
    {
        float low = 0f, high = 1f;
        for (var i = 0; i < 24; i++)
        {
            var mid = (low + high) / 2f;
            if (ContrastRatio(text, Rgba.Lerp(from, towards, mid) with { A = 1f }) >= Target)
            {
                high = mid;
            }
            else
            {
                low = mid;
            }
        }
        return Rgba.Lerp(from, towards, high) with { A = 1f };
    }

    private static Rgba Clamp(Rgba c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), c.A);
}
