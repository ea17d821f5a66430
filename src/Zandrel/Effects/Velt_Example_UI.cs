using Zandrel.Engine;

namespace Zandrel.Effects;

/// <summary>
/// The controls next to a flip-book: play (showing the node that displays the frames and hiding its cover),
/// play again from the first frame, pause and stop. The answer buttons and the dances start their players here.
/// </summary>
public sealed class Velt_Example_UI : Component
{
    public const string PlayFromStartLine = "Load Sq and Play from Start==========";

    /// <summary>The player these controls drive.</summary>
    public Playback? p;
    /// <summary>Hidden when playing starts; may be unset.</summary>
    public SceneNode? hideGo;
    /// <summary>The node that displays the frames, shown when playing starts; may be unset.</summary>
    public SceneNode? myTextureGo;

    public void OnPlayButtonClick()
    {
        myTextureGo?.SetActive(true);
        Player()?.Play(0f);
        hideGo?.SetActive(false);
    }

    /// <summary>Reloads the player's own folder and plays it from its first frame, playing or not.</summary>
    public void PlayFromStart()
    {
        if (IsCreated)
        {
            Log.Info(PlayFromStartLine);
        }
        if (Player() is not { } player)
        {
            return;
        }
        player.LoadSequence(player.resourceFolder, false);
        player.delta = 0f;
        player.Play(0f);
    }

    public void OnPauseButtonClick()
    {
        if (Player() is { } player)
        {
            player.Pause(!player.isPaused);
        }
    }

    public void OnStopButtonClick() => Player()?.Stop();

    private Playback? Player()
    {
        if (p is null && IsCreated)
        {
            Log.Error($"{this}: no Playback is set to drive.");
        }
        return p;
    }
}
