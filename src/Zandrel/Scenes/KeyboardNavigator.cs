using Zandrel.Engine;
using Zandrel.Engine.Widgets;

namespace Zandrel.Scenes;

/// <summary>
/// The keyboard's one rule on every screen: Escape closes the topmost open panel or menu; with none open it goes
/// back (on the title screen: asks whether to quit). Enter presses the main button of what is open (or of the screen).
/// Panels register in order from bottom to top; panels on nodes kept across scenes (the leaderboard) register
/// globally and count as above every screen's own.
/// <para>
/// A screen or panel that lists its buttons (<see cref="Buttons"/>, or the buttons of <see cref="AddPanel"/>) can be
/// walked with the arrow keys and Tab: the chosen button is drawn highlighted and Enter presses it instead of the
/// main button. The walk starts at the main button and wraps round; a change of the topmost panel starts it afresh.
/// The arrows are left alone while a text field has the focus, and on screens that list no buttons (the play screen
/// answers with them).
/// </para>
/// <para>
/// A game pad follows the same rule: Start and East (B on an Xbox pad) do what Escape does, South (A) what Enter
/// does, and the d-pad (or the left stick) moves the chosen button the way it points: among the listed buttons, or
/// on a screen that lists none among every button that could be tapped. On the play screen, with nothing open, the
/// face buttons answer instead (<see cref="PadPlays"/>).
/// </para>
/// </summary>
public sealed class KeyboardNavigator : Component, IFrameTick
{
    private static readonly Key[] PadUp = [Key.PadUp];
    private static readonly Key[] PadDown = [Key.PadDown];
    private static readonly Key[] PadLeft = [Key.PadLeft];
    private static readonly Key[] PadRight = [Key.PadRight];

    private static readonly List<Panel> GlobalPanels = [];
    private readonly List<Panel> _panels = [];
    private object? _walked;
    private ButtonView? _chosen;
    private float _pulse;

    /// <summary>With nothing open, the pad's face buttons and d-pad belong to the screen itself (the play screen's answers).</summary>
    public bool PadPlays { get; set; }

    /// <summary>What Escape does when nothing is open.</summary>
    public Action? Back { get; set; }

    /// <summary>The button Enter presses when nothing is open.</summary>
    public Func<ButtonView?>? MainButton { get; set; }

    /// <summary>The screen's buttons the arrow keys walk through when nothing is open, in order.</summary>
    public Func<IReadOnlyList<ButtonView?>>? Buttons { get; set; }

    /// <summary>The button the arrow keys have chosen, or null while the player has not used them.</summary>
    public ButtonView? Chosen => _chosen;

    /// <summary>Adds a panel of this screen: how to tell it is open, how to close it, its main button and the buttons the arrows walk.</summary>
    public KeyboardNavigator AddPanel(Func<bool> isOpen, Action close, Func<ButtonView?>? mainButton = null, Func<IReadOnlyList<ButtonView?>>? buttons = null)
    {
        _panels.Add(new Panel(null, isOpen, close, mainButton, buttons));
        return this;
    }

    /// <summary>Adds a panel that lives across scenes; it is dropped when its owner leaves.</summary>
    public static void AddGlobalPanel(Component owner, Func<bool> isOpen, Action close, Func<ButtonView?>? mainButton = null,
        Func<IReadOnlyList<ButtonView?>>? buttons = null)
    {
        GlobalPanels.RemoveAll(p => p.Owner is { IsLive: false });
        GlobalPanels.Add(new Panel(owner, isOpen, close, mainButton, buttons));
    }

    /// <summary>Takes the panels kept across scenes away (a playback's game runs without the player's), or puts them back.</summary>
    internal static object TakeGlobalPanels()
    {
        var taken = GlobalPanels.ToArray();
        GlobalPanels.Clear();
        return taken;
    }

    internal static void PutGlobalPanels(object taken)
    {
        GlobalPanels.Clear();
        GlobalPanels.AddRange((Panel[])taken);
    }

    public void FrameTick(float dt)
    {
        if (_chosen is null && !Engine.Input.AnyKeyDown)
        {
            // Nothing chosen and no key down: the frame has nothing for the keys to do. Which panel is on top is
            // looked at again the next frame a key is down, before anything is chosen from it.
            return;
        }
        if (Ads.AdOverlay.IsShowingOn(Engine))
        {
            // A full-screen ad takes the keys; the screen under it gets none.
            return;
        }
        var input = Engine.Input;
        var top = TopOpen();
        if (!ReferenceEquals(top, _walked))
        {
            Choose(null);
            _walked = top;
        }
        if (_chosen is { } gone && !Usable(gone))
        {
            Choose(null);
        }
        Walk(input, top);
        // The pad: on the play screen with nothing open its face buttons answer, and Start alone pauses.
        var padMenus = !PadPlays || top is not null;
        if (padMenus)
        {
            PadWalk(input, top);
        }
        var back = Pressed(input, KeyBindings.Back) + Pressed(input, KeyBindings.PadBack(padMenus));
        if (back > 0)
        {
            if (top is not null)
            {
                top.Close();
            }
            else
            {
                Back?.Invoke();
            }
        }
        if (Pressed(input, KeyBindings.Press) + (padMenus ? Pressed(input, KeyBindings.PadPress) : 0) > 0)
        {
            top = TopOpen();
            var button = _chosen is { } chosen && ReferenceEquals(top, _walked) && Usable(chosen) ? chosen
                : top is not null ? top.MainButton?.Invoke() : MainButton?.Invoke();
            if (button is not null)
            {
                Engine.Click(button);
            }
        }
        if (_chosen is { } shown)
        {
            // A slow pulse, so the chosen button reads as chosen and not as a bigger one.
            _pulse = (_pulse + dt) % 1f;
            shown.HighlightedScale = 1.07f + (0.03f * MathF.Sin(_pulse * MathF.Tau));
        }
    }

    protected override void Removed() => Choose(null);

    /// <summary>True when any panel of this screen or a global one is open, or an ad is over the screen.</summary>
    public bool AnyOpen => Ads.AdOverlay.IsShowingOn(Engine) || TopOpen() is not null;

    private void Walk(InputState input, Panel? top)
    {
        var list = top is null ? Buttons?.Invoke() : top.Buttons?.Invoke();
        if (list is null || list.Count == 0 || TextField.AnyFocused(Engine))
        {
            return;
        }
        var step = 0;
        step -= Pressed(input, KeyBindings.ChoosePrevious);
        step += Pressed(input, KeyBindings.ChooseNext);
        if (step == 0)
        {
            return;
        }
        var usable = list.Where(b => b is not null && Usable(b)).Cast<ButtonView>().ToList();
        if (usable.Count == 0)
        {
            return;
        }
        var from = _chosen ?? (top is null ? MainButton?.Invoke() : top.MainButton?.Invoke());
        var at = from is null ? -1 : usable.IndexOf(from);
        var next = at < 0 ? (step > 0 ? 0 : usable.Count - 1) : ((at + step) % usable.Count + usable.Count) % usable.Count;
        Choose(usable[next]);
    }

    /// <summary>The d-pad: the first push chooses the main button (or the one nearest the middle), later ones the nearest button that way.</summary>
    private void PadWalk(InputState input, Panel? top)
    {
        PadFocus.Direction? way = Pressed(input, PadUp) > 0 ? PadFocus.Direction.Up
            : Pressed(input, PadDown) > 0 ? PadFocus.Direction.Down
            : Pressed(input, PadLeft) > 0 ? PadFocus.Direction.Left
            : Pressed(input, PadRight) > 0 ? PadFocus.Direction.Right
            : null;
        if (way is not { } direction || TextField.AnyFocused(Engine))
        {
            return;
        }
        var listed = top is null ? Buttons?.Invoke() : top.Buttons?.Invoke();
        var candidates = listed is { Count: > 0 }
            ? listed.Where(b => b is not null && Usable(b)).Cast<ButtonView>().ToList()
            : PadFocus.Candidates(Engine);
        if (candidates.Count == 0)
        {
            return;
        }
        if (_chosen is null)
        {
            var main = top is null ? MainButton?.Invoke() : top.MainButton?.Invoke();
            Choose(main is not null && candidates.Contains(main) ? main : PadFocus.NearestMiddle(Engine, candidates));
            return;
        }
        Choose(PadFocus.Next(_chosen, direction, candidates) ?? _chosen);
    }

    /// <summary>How many of the keys are down this frame; each is consumed.</summary>
    private static int Pressed(InputState input, Key[] keys)
    {
        var count = 0;
        foreach (var key in keys)
        {
            if (input.IsKeyDown(key))
            {
                input.ConsumeKey(key);
                count++;
            }
        }
        return count;
    }

    private void Choose(ButtonView? button)
    {
        if (ReferenceEquals(button, _chosen))
        {
            return;
        }
        _chosen?.IsHighlighted = false;
        _chosen = button;
        _pulse = 0f;
        button?.IsHighlighted = true;
    }

    private static bool Usable(ButtonView button) => button.IsLive && button.Interactable && button.Enabled && button.Node.ActiveInHierarchy;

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

    private sealed record Panel(Component? Owner, Func<bool> IsOpen, Action Close, Func<ButtonView?>? MainButton, Func<IReadOnlyList<ButtonView?>>? Buttons);
}
