using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;

namespace Zandrel.Scenes;

/// <summary>
/// The keyboard's one rule on every screen: Escape closes the topmost open panel or menu; with none open it goes
/// back (on the title screen: quits). Enter presses the main button of what is open (or of the screen).
/// Panels register in order from bottom to top; panels on nodes kept across scenes (the leaderboard) register
/// globally and count as above every screen's own.
/// </summary>
/// <remarks>
/// A game pad follows the same rule: Start and East (B on an Xbox pad) do what Escape does, South (A) what Enter
/// does, and the d-pad (or the left stick) moves a visible focus from button to button, which South then presses.
/// On the play screen, with nothing open, the face buttons answer instead (<see cref="PadPlays"/>).
/// </remarks>
public sealed class KeyboardNavigator : Component, IFrameTick, IOverlayDrawer
{
    /// <summary>The focus ring's colour and thickness, in logical pixels.</summary>
    private static readonly Rgba RingColor = new(1f, 0.84f, 0.2f, 1f);
    private const float RingWidth = 10f;
    private const float RingGap = 8f;

    private static readonly List<Panel> GlobalPanels = [];
    private readonly List<Panel> _panels = [];
    private ButtonView? _focus;
    private float _clock;

    /// <summary>With nothing open, the pad's face buttons and d-pad belong to the screen itself (the play screen's answers).</summary>
    public bool PadPlays { get; set; }

    /// <summary>The button the pad's focus is on; null until the d-pad is used, and again when it leaves the screen.</summary>
    public ButtonView? Focus => _focus;

    /// <summary>What Escape does when nothing is open.</summary>
    public Action? Back { get; set; }

    /// <summary>The button Enter presses when nothing is open.</summary>
    public Func<ButtonView?>? MainButton { get; set; }

    /// <summary>Adds a panel of this screen: how to tell it is open, how to close it, and its main button.</summary>
    public KeyboardNavigator AddPanel(Func<bool> isOpen, Action close, Func<ButtonView?>? mainButton = null)
    {
        _panels.Add(new Panel(null, isOpen, close, mainButton));
        return this;
    }

    /// <summary>Adds a panel that lives across scenes; it is dropped when its owner leaves.</summary>
    public static void AddGlobalPanel(Component owner, Func<bool> isOpen, Action close, Func<ButtonView?>? mainButton = null)
    {
        GlobalPanels.RemoveAll(p => p.Owner is { IsLive: false });
        GlobalPanels.Add(new Panel(owner, isOpen, close, mainButton));
    }

    public void FrameTick(float dt)
    {
        if (Ads.AdOverlay.IsShowingOn(Engine))
        {
            // A full-screen ad takes the keys; the screen under it gets none.
            return;
        }
        var input = Engine.Input;
        _clock += dt;
        if (_focus is not null && !PadFocus.CanFocus(Engine, _focus))
        {
            _focus = null;
        }
        var padMenus = !PadPlays || AnyOpen;
        var back = Take(input, Key.PadStart) | (padMenus && Take(input, Key.PadEast));
        var enter = false;
        if (padMenus)
        {
            MoveFocus(input);
            if (Take(input, Key.PadSouth))
            {
                if (_focus is not null)
                {
                    Engine.Click(_focus);
                }
                else
                {
                    enter = true;
                }
            }
        }
        if (back || input.IsKeyDown(Key.Escape))
        {
            input.ConsumeKey(Key.Escape);
            if (TopOpen() is { } top)
            {
                top.Close();
            }
            else
            {
                Back?.Invoke();
            }
        }
        if (enter || input.IsKeyDown(Key.Enter))
        {
            input.ConsumeKey(Key.Enter);
            var button = TopOpen() is { } top ? top.MainButton?.Invoke() : MainButton?.Invoke();
            if (button is not null)
            {
                Engine.Click(button);
            }
        }
    }

    /// <summary>The focus ring around the focused button, over everything.</summary>
    public void Overlay(OverlayContext overlay)
    {
        if (_focus is null || Engine.Input.LastDevice != InputDevice.Pad)
        {
            return;
        }
        var r = _focus.Node.ScreenRect;
        var pulse = 0.75f + (0.25f * MathF.Sin(_clock * 6f));
        var color = RingColor with { A = pulse };
        var x = r.X - RingGap - RingWidth;
        var y = r.Y - RingGap - RingWidth;
        var w = r.Width + (2f * (RingGap + RingWidth));
        var h = r.Height + (2f * (RingGap + RingWidth));
        overlay.Target.Rect(new RectF(x, y, w, RingWidth), color);
        overlay.Target.Rect(new RectF(x, y + h - RingWidth, w, RingWidth), color);
        overlay.Target.Rect(new RectF(x, y + RingWidth, RingWidth, h - (2f * RingWidth)), color);
        overlay.Target.Rect(new RectF(x + w - RingWidth, y + RingWidth, RingWidth, h - (2f * RingWidth)), color);
    }

    private void MoveFocus(InputState input)
    {
        PadFocus.Direction? direction = Take(input, Key.PadUp) ? PadFocus.Direction.Up
            : Take(input, Key.PadDown) ? PadFocus.Direction.Down
            : Take(input, Key.PadLeft) ? PadFocus.Direction.Left
            : Take(input, Key.PadRight) ? PadFocus.Direction.Right
            : null;
        if (direction is not { } way)
        {
            return;
        }
        var candidates = PadFocus.Candidates(Engine);
        if (_focus is null)
        {
            // The first push shows the focus on the main button of what is open (or the one nearest the middle).
            var main = TopOpen() is { } top ? top.MainButton?.Invoke() : MainButton?.Invoke();
            _focus = PadFocus.CanFocus(Engine, main) ? main : PadFocus.NearestMiddle(Engine, candidates);
            return;
        }
        _focus = PadFocus.Next(_focus, way, candidates) ?? _focus;
    }

    private static bool Take(InputState input, Key key)
    {
        if (!input.IsKeyDown(key))
        {
            return false;
        }
        input.ConsumeKey(key);
        return true;
    }

    /// <summary>True when any panel of this screen or a global one is open, or an ad is over the screen.</summary>
    public bool AnyOpen => Ads.AdOverlay.IsShowingOn(Engine) || TopOpen() is not null;

    private Panel? TopOpen()
    {
        for (var i = GlobalPanels.Count - 1; i >= 0; i--)
        {
            var p = GlobalPanels[i];
            if (p.Owner is { IsLive: true } && p.IsOpen())
            {
                return p;
            }
        }
        for (var i = _panels.Count - 1; i >= 0; i--)
        {
            if (_panels[i].IsOpen())
            {
                return _panels[i];
            }
        }
        return null;
    }

    private sealed record Panel(Component? Owner, Func<bool> IsOpen, Action Close, Func<ButtonView?>? MainButton);
}
