using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;

namespace Zandrel.Pan;

/// <summary>
/// The play screen's keys for a keyboard player: Left arrow or O presses the O button, Right arrow or X the X button,
/// Space the time button; a game pad's South (A), East (B) and West (X) do the same. They press the buttons themselves, so a key does exactly what a tap does; while a menu
/// is open they do nothing, as its dimmer stops taps. Escape and Enter follow the screen's navigator.
/// </summary>
public sealed class PanKeyboard : Component, IFrameTick
{
    public ButtonView? oButton;
    public ButtonView? xButton;
    public ButtonView? centerButton;
    public KeyboardNavigator? navigator;

    public void FrameTick(float dt)
    {
        var input = Engine.Input;
        // Most frames no key goes down: nothing to press, and no menu to ask about.
        if (!input.AnyKeyDown || navigator is { AnyOpen: true })
        {
            return;
        }
        if (Pressed(input, KeyBindings.AnswerTrue))
        {
            Press(oButton);
        }
        if (Pressed(input, KeyBindings.AnswerFalse))
        {
            Press(xButton);
        }
        if (Pressed(input, KeyBindings.BuyTime))
        {
            Press(centerButton);
        }
    }

    /// <summary>True when any of the keys is down this frame; each that is down is consumed.</summary>
    private static bool Pressed(InputState input, Key[] keys)
    {
        var any = false;
        foreach (var key in keys)
        {
            if (input.IsKeyDown(key))
            {
                input.ConsumeKey(key);
                any = true;
            }
        }
        return any;
    }

    private void Press(ButtonView? button)
    {
        if (button is not null)
        {
            Engine.Click(button);
        }
    }
}
