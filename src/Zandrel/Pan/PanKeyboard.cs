using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;

namespace Zandrel.Pan;

/// <summary>
/// The play screen's keys for a keyboard player: Left arrow or O presses the O button, Right arrow or X the X button,
/// Space the time button; on a game pad South (A), East (B) and West (X) do the same. They press the buttons themselves, so a key does exactly what a tap does; while a menu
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
        if (navigator is { AnyOpen: true })
        {
            return;
        }
        if (Pressed(input, Key.Left) | Pressed(input, Key.O) | Pressed(input, Key.PadSouth))
        {
            Press(oButton);
        }
        if (Pressed(input, Key.Right) | Pressed(input, Key.X) | Pressed(input, Key.PadEast))
        {
            Press(xButton);
        }
        if (Pressed(input, Key.Space) | Pressed(input, Key.PadWest))
        {
            Press(centerButton);
        }
    }

    private static bool Pressed(InputState input, Key key)
    {
        if (!input.IsKeyDown(key))
        {
            return false;
        }
        input.ConsumeKey(key);
        return true;
    }

    private void Press(ButtonView? button)
    {
        if (button is not null)
        {
            Engine.Click(button);
        }
    }
}
