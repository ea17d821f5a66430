using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Quiz;

namespace Zandrel.Pan;

/// <summary>
/// The part of the time bar a wrong answer took: drawn in red under the fill, from the fill the bar showed before
/// the answer down to what is left. It flashes, holds a moment, then shrinks away into the fill, and the bar's frame
/// blinks red with it. It reads the bar; it never changes it.
/// </summary>
public sealed class TimeBarLoss : Component, IFrameTick
{
    public static readonly Rgba LossColour = Rgba.Hex("#E8453C");

    /// <summary>Seconds the loss holds before it shrinks, and how long the frame blinks.</summary>
    public const float HoldSeconds = 0.3f;
    public const float BlinkSeconds = 0.45f;

    /// <summary>The slowest shrink, in bar fills per second.</summary>
    public const float MinShrinkPerSecond = 0.2f;

    public ImageView? fill;
    public ImageView? frame;

    private ImageView? _loss;
    private float _from;
    private float _hold;
    private float _blink;

    /// <summary>The fill the red part reaches up to; at or below the bar's fill nothing red shows.</summary>
    public float From => _from;

    /// <summary>True while the red part is on the bar.</summary>
    public bool IsShown => _loss is { Enabled: true };

    protected override void Created()
    {
        _loss = Node.Get<ImageView>();
        _loss?.Enabled = false;
    }

    /// <summary>
    /// Shows what the bar has just lost: the fill still drawn is the one before the answer (the bar redraws it in its
    /// next step), and the bar's amount is what is left.
    /// </summary>
    public void Show()
    {
        if (fill is null || TimerBarController.instance is not { } bar)
        {
            return;
        }
        var before = Math.Clamp(fill.FillAmount, 0f, 1f);
        if (before <= Math.Max(bar.currentAmount, 0f))
        {
            return;
        }
        _from = Math.Max(_from, before);
        _hold = HoldSeconds;
        _blink = BlinkSeconds;
        Apply();
    }

    public void FrameTick(float dt)
    {
        if (_from <= 0f && _blink <= 0f)
        {
            return;
        }
        var left = fill is null ? 0f : Math.Clamp(fill.FillAmount, 0f, 1f);
        if (_hold > 0f)
        {
            _hold -= dt;
        }
        else if (_from > left)
        {
            var gap = _from - left;
            _from -= Math.Max(MinShrinkPerSecond, gap * 4f) * dt;
        }
        if (_from <= left)
        {
            _from = 0f;
        }
        _blink = Math.Max(0f, _blink - dt);
        Apply();
    }

    private void Apply()
    {
        // Two blinks a second while it holds, steady red while it shrinks.
        var bright = _hold > 0f && ((int)(_hold * 8f) % 2 == 0);
        if (_loss is not null)
        {
            _loss.Enabled = _from > 0f;
            _loss.FillAmount = _from;
            _loss.Color = bright ? Rgba.Lerp(LossColour, Rgba.White, 0.45f) : LossColour;
        }
        if (frame is not null)
        {
            frame.Color = _blink > 0f ? Rgba.Lerp(Rgba.White, LossColour, 0.75f * (_blink / BlinkSeconds)) : Rgba.White;
        }
    }
}
