using Zandrel.Engine;
using Zandrel.Engine.Widgets;

namespace Zandrel.Scenes;

/// <summary>
/// The keyboard's one rule on every screen: Escape closes the topmost open panel or menu; with none open it goes
/// back (on the title screen: quits). Enter presses the main button of what is open (or of the screen).
/// Panels register in order from bottom to top; panels on nodes kept across scenes (the leaderboard) register
/// globally and count as above every screen's own.
/// </summary>
public sealed class KeyboardNavigator : Component, IFrameTick
{
    private static readonly List<Panel> GlobalPanels = [];
    private readonly List<Panel> _panels = [];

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
        if (input.IsKeyDown(Key.Escape))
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
        if (input.IsKeyDown(Key.Enter))
        {
            input.ConsumeKey(Key.Enter);
            var button = TopOpen() is { } top ? top.MainButton?.Invoke() : MainButton?.Invoke();
            if (button is not null)
            {
                Engine.Click(button);
            }
        }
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
