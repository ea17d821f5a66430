using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Texts;

namespace Zandrel.Scenes;

/// <summary>
/// A key hint that names the buttons of what the player used last: the game pad's when a pad was used last, the
/// keyboard's otherwise. It follows the game's language too. Pictures of keys beside it (arrows) are hidden while
/// it names the pad's buttons.
/// </summary>
public sealed class DeviceHint(Localized keys, Localized pad, params SceneNode[] keyboardOnly) : LanguageFollower, IFrameTick
{
    private bool _showsPad;

    protected override void Created()
    {
        _showsPad = Engine.Input.LastDevice == InputDevice.Pad;
        base.Created();
    }

    public void FrameTick(float dt)
    {
        var pad = Engine.Input.LastDevice == InputDevice.Pad;
        if (pad != _showsPad)
        {
            _showsPad = pad;
            Apply(Current);
        }
    }

    protected override void Apply(Language language)
    {
        if (Node.Get<TextLabel>() is { } label)
        {
            label.Text = (_showsPad ? pad : keys).In(language);
        }
        foreach (var node in keyboardOnly)
        {
            node.SetActive(!_showsPad);
        }
    }
}
