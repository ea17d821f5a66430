/*
 * Holds the shared colours, parsed once when the type is first used, and the helpers that derive
 * tints from them. Lighter and Darker go through Mix, while WithAlpha changes opacity alone.
 * Amounts are fractions from 0 to 1 and channels are bytes, so results are rounded and clamped.
 */
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>The game's colours. Every picture takes its colours from here so the set stays one style.</summary>
internal static class Palette
{
    public static readonly SKColor Sky = SKColor.Parse("#5BC0EB");
    public static readonly SKColor SkyLight = SKColor.Parse("#A8E2F7");
    public static readonly SKColor DeepSky = SKColor.Parse("#2E86C1");
    public static readonly SKColor Sunny = SKColor.Parse("#FDE74C");
    public static readonly SKColor SunnyLight = SKColor.Parse("#FFF3A0");
    public static readonly SKColor Yolk = SKColor.Parse("#FFB703");
    public static readonly SKColor YolkDark = SKColor.Parse("#E08E00");
    public static readonly SKColor Leaf = SKColor.Parse("#7AC74F");
    public static readonly SKColor LeafDark = SKColor.Parse("#3FA34D");
    public static readonly SKColor LeafDeep = SKColor.Parse("#2C7A39");
    public static readonly SKColor Tomato = SKColor.Parse("#E55934");
    public static readonly SKColor TomatoDark = SKColor.Parse("#C0392B");
    public static readonly SKColor TomatoDeep = SKColor.Parse("#962D22");
    public static readonly SKColor Orange = SKColor.Parse("#FA7921");
    public static readonly SKColor OrangeDark = SKColor.Parse("#D55E0E");
    public static readonly SKColor Purple = SKColor.Parse("#9B6BDB");
    public static readonly SKColor PurpleDark = SKColor.Parse("#6F45B0");
    public static readonly SKColor Pink = SKColor.Parse("#F78FB3");
    public static readonly SKColor PinkDark = SKColor.Parse("#D9608C");
    public static readonly SKColor Grey = SKColor.Parse("#AEB4C2");
    public static readonly SKColor GreyDark = SKColor.Parse("#7D8496");
    public static readonly SKColor Cream = SKColor.Parse("#FFF8E7");
    public static readonly SKColor CreamDark = SKColor.Parse("#F1DFB8");
    public static readonly SKColor Wood = SKColor.Parse("#D08A4E");
    public static readonly SKColor WoodDark = SKColor.Parse("#9C5B2E");
    public static readonly SKColor White = SKColors.White;
    public static readonly SKColor Ink = SKColor.Parse("#2D3142");
    public static readonly SKColor InkSoft = SKColor.Parse("#4A4F66");
    /// <summary>
    /// The last argument is alpha out of 255, so this black is about 18% opaque; six-digit hex
    /// colours parse as fully opaque.
    /// </summary>
    public static readonly SKColor Shadow = new(0, 0, 0, 46);
    public static readonly SKColor Blush = new(0xFF, 0x7A, 0x8A, 150);

    /// <summary>Mixes two colours; t = 0 gives a, t = 1 gives b.</summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // The subtraction is done in int, so a falling channel works: 200 to 100 at t = 0.25 gives
        // 175. The clamp stops a t outside 0 to 1 from wrapping the byte, as 310 becomes 255.
        static byte Lerp(byte x, byte y, float t) => (byte)Math.Clamp(MathF.Round(x + ((y - x) * t)), 0, 255);
        return new SKColor(Lerp(a.Red, b.Red, t), Lerp(a.Green, b.Green, t), Lerp(a.Blue, b.Blue, t), Lerp(a.Alpha, b.Alpha, t));
    }

    /// <summary>
    /// The white target carries c's own alpha, so mixing leaves the opacity unchanged; Darker does
    /// the same with black.
    /// </summary>
    public static SKColor Lighter(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(0, 0, 0, c.Alpha), t);

    /// <summary>
    /// Replaces the colour's alpha instead of multiplying it: 0.55 becomes 140 even if c was
    /// already translucent.
    /// </summary>
    public static SKColor WithAlpha(SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255));
}
