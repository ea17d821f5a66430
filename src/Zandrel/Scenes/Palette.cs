/*
 * Fixed colours, set once when the type initialises; changing one recolours whatever reads it,
 * including the defaults in Ui and the contrast search in ModeChip.
 */
using Zandrel.Engine.Rendering;

namespace Zandrel.Scenes;

/// <summary>The game's colours, shared by every screen.</summary>
public static class Palette
{
    /// <summary>
    /// Default label colour, and the dark end of ModeChip.TagInk's blend, so it must stay readable
    /// on Cream.
    /// </summary>
    public static readonly Rgba Ink = Rgba.Hex("#2D3142");
    public static readonly Rgba Cream = Rgba.Hex("#FFF8E7");
    /// <summary>
    /// Ui.Image fills a picture's rectangle with this when its art is missing and no colour was
    /// passed.
    /// </summary>
    public static readonly Rgba Sky = Rgba.Hex("#5BC0EB");
    public static readonly Rgba DeepSky = Rgba.Hex("#2E86C1");
    public static readonly Rgba Sun = Rgba.Hex("#FDE74C");
    public static readonly Rgba Yolk = Rgba.Hex("#FFB703");
    public static readonly Rgba Leaf = Rgba.Hex("#3FA34D");
    public static readonly Rgba Tomato = Rgba.Hex("#E55934");
    public static readonly Rgba Orange = Rgba.Hex("#FA7921");
    public static readonly Rgba White = Rgba.White;
    public static readonly Rgba TextOutline = new(0.12f, 0.13f, 0.2f, 0.85f);
    /// <summary>
    /// Black at alpha 0.55: with ordinary alpha blending, what lies beneath keeps 45% of its
    /// brightness.
    /// </summary>
    public static readonly Rgba Dim = new(0f, 0f, 0f, 0.55f);
}
