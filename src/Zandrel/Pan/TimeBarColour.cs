using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;

namespace Zandrel.Pan;

/// <summary>
/// Tints the time bar's fill by how much is left: green while there is plenty, yellow at a quarter, red near the
/// end, where it also pulses so an empty bar is hard to miss. Sits on the fill's node; reads the fill amount only.
/// </summary>
public sealed class TimeBarColour : Component, IFrameTick
{
    public static readonly Rgba Plenty = Rgba.Hex("#4CC35B");
    public static readonly Rgba Quarter = Rgba.Hex("#FFC93C");
    public static readonly Rgba Low = Rgba.Hex("#E8453C");

    /// <summary>At and above this fill the bar is all green.</summary>
    public const float PlentyFrom = 0.5f;
    public const float QuarterAt = 0.25f;
    /// <summary>At and below this fill the bar is all red.</summary>
    public const float LowFrom = 0.1f;

    private ImageView? _fill;

    /// <summary>The colour for a fill amount (outside [0, 1] as at the nearer end).</summary>
    public static Rgba ColourFor(float fill)
    {
        var f = Math.Clamp(fill, 0f, 1f);
        if (f >= PlentyFrom)
        {
            return Plenty;
        }
        if (f >= QuarterAt)
        {
            return Rgba.Lerp(Quarter, Plenty, (f - QuarterAt) / (PlentyFrom - QuarterAt));
        }
        if (f > LowFrom)
        {
            return Rgba.Lerp(Low, Quarter, (f - LowFrom) / (QuarterAt - LowFrom));
        }
        return Low;
    }

    protected override void Start() => _fill = Node.Get<ImageView>();

    public void FrameTick(float dt)
    {
        if (_fill is null)
        {
            return;
        }
        var colour = ColourFor(_fill.FillAmount);
        if (_fill.FillAmount <= LowFrom)
        {
            // A pulse of about three beats a second near the end.
            var beat = 0.5f + (0.5f * MathF.Sin((float)(Engine.Time * 19.0)));
            colour = Rgba.Lerp(colour, Rgba.White, 0.35f * beat);
        }
        _fill.Color = colour;
    }
}
