/*
 * Groups three shades of a colour under one name, so that painters can take a whole colour scheme
 * as a single argument.
 */
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>The three shades of one button colour: top of the face, bottom of the face, bevel and rim.</summary>
internal readonly record struct Tone(SKColor Light, SKColor Base, SKColor Deep)
{
    /// <summary>
    /// The order is light, base, deep. All three have the same type, so swapped arguments would
    /// still compile. Several tones borrow Palette colours, so a change there recolours them too. A
    /// malformed colour text makes Parse throw, which surfaces as a type initializer error at the
    /// first use of Tone.
    /// </summary>
    public static readonly Tone Green = new(SKColor.Parse("#9BE06A"), Palette.Leaf, Palette.LeafDeep);
    public static readonly Tone Orange = new(SKColor.Parse("#FFA552"), Palette.Orange, SKColor.Parse("#B84E0A"));
    public static readonly Tone Blue = new(SKColor.Parse("#7FD3F4"), SKColor.Parse("#3FA6DD"), SKColor.Parse("#1E5F8E"));
    public static readonly Tone Red = new(SKColor.Parse("#FF7D5C"), Palette.Tomato, Palette.TomatoDeep);
    public static readonly Tone Purple = new(SKColor.Parse("#C3A0F0"), Palette.Purple, SKColor.Parse("#5A3596"));
    public static readonly Tone Grey = new(SKColor.Parse("#D5D9E2"), Palette.Grey, SKColor.Parse("#6C7385"));
    public static readonly Tone Yellow = new(SKColor.Parse("#FFF38A"), SKColor.Parse("#FFD23F"), SKColor.Parse("#C98A00"));
    public static readonly Tone Pink = new(SKColor.Parse("#FFB3CC"), Palette.Pink, SKColor.Parse("#B2456F"));
    public static readonly Tone Cream = new(Palette.White, Palette.Cream, SKColor.Parse("#D9BC8C"));
    public static readonly Tone Gold = new(SKColor.Parse("#FFE98A"), SKColor.Parse("#FFC53D"), SKColor.Parse("#B97A00"));
}
