using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;

namespace Zandrel.Share;

/// <summary>
/// The S key of a menu that offers the screenshot share: while the menu's node is shown, S presses the share
/// button, so the key does what a tap does. It waits while a text field has the keys or the share panel is open.
/// </summary>
public sealed class ShareScreenshotKey : Component, IFrameTick
{
    public ButtonView? shareButton;
    public Key key = KeyBindings.ShareScreenshot;

    public void FrameTick(float dt)
    {
        var input = Engine.Input;
        if (!input.IsKeyDown(key) || TextField.AnyFocused(Engine) || SharePanel.AnyOpen(Engine))
        {
            return;
        }
        input.ConsumeKey(key);
        if (shareButton is not null)
        {
            Engine.Click(shareButton);
        }
    }
}
