using Zandrel.Effects;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;

namespace Zandrel.Pan;

/// <summary>
/// The flip-book over an answer button shows only while it plays: a finished sequence keeps its last frame on
/// its output, and a faint ring left over the button would look like a stuck press.
/// </summary>
public sealed class PanTapOverlay : Component, IFrameTick
{
    private Playback? _player;
    private TextureView? _view;

    protected override void Start()
    {
        _player = Node.Get<Playback>();
        _view = Node.Get<TextureView>();
        Apply();
    }

    public void FrameTick(float dt) => Apply();

    private void Apply()
    {
        if (_view is not null)
        {
            _view.Enabled = _player is { isPlaying: true };
        }
    }
}
