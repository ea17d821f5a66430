using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Texts;

namespace Zandrel.Scenes;

/// <summary>
/// A key hint that names the buttons of what the player used last: the game pad's when a pad was used last, the
/// keyboard's otherwise. It follows the game's language too. Pictures of keys beside it (arrows) are hidden while
/// it names the pad's buttons.
/// </summary>
public sealed class DeviceHint(Localized keys, Localized pad, params SceneNode[] keyboardOnly) : Component, IFrameTick
{
    private GameLanguage? _language;
    private bool _showsPad;

    protected override void Created()
    {
        _language = GameLanguage.Of(Engine);
        _language.Changed += OnLanguage;
        _showsPad = Engine.Input.LastDevice == InputDevice.Pad;
        Apply();
    }

    protected override void Removed()
    {
        _language?.Changed -= OnLanguage;
        _language = null;
    }

    public void FrameTick(float dt)
    {
        var pad = Engine.Input.LastDevice == InputDevice.Pad;
        if (pad != _showsPad)
        {
            _showsPad = pad;
            Apply();
        }
    }

    private void OnLanguage(Language language) => Apply();

    private void Apply()
    {
        if (_language is not null && Node.Get<TextLabel>() is { } label)
        {
            label.Text = (_showsPad ? pad : keys).In(_language.Current);
        }
        foreach (var node in keyboardOnly)
        {
            node.SetActive(!_showsPad);
        }
    }
}
