using Zandrel.Engine;
using Zandrel.Engine.Audio;

namespace Zandrel.Stage;

/// <summary>Plays its node's sound once on request; quick presses overlap.</summary>
public sealed class PlayPopSound : Component
{
    public SoundPlayer? popButtonSound;

    protected override void Start() => popButtonSound = Node.Get<SoundPlayer>();

    public void playPopSound() => popButtonSound?.PlayOneShot(popButtonSound.Clip);
}
