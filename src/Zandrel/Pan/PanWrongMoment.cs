using Zandrel.Effects;
using Zandrel.Engine;
using Zandrel.Engine.Animation;

namespace Zandrel.Pan;

/// <summary>
/// Makes a wrong answer read as wrong at a glance, alongside the wrong mark: the combo burst of the broken run goes
/// at once, the dancer stops dancing, shudders and turns pale for a moment, the screen flashes red and the time bar
/// shows the part it lost. It hears of the wrong answer from the controller and changes no game state.
/// </summary>
public sealed class PanWrongMoment : Component, IFrameTick
{
    public PanUIManager? pui;
    public AnimationPlayer? flash;
    public AnimationPlayer? sad;
    public TimeBarLoss? loss;

    private Playback? _frozen;
    private float _frozenFor;
    private int _sadDance = -1;

    protected override void Created() => pui?.AnsweredWrong += Play;

    protected override void Removed() => pui?.AnsweredWrong -= Play;

    public void Play()
    {
        // The run is broken: its combo is no longer true, so it leaves the screen at once.
        pui?.hitText?.Text = string.Empty;
        flash?.Restart(PanSceneMoments.WrongState);
        sad?.Restart(PanSceneMoments.SadState);
        _sadDance = pui?.upperSequenceId ?? -1;
        loss?.Show();
        Freeze();
    }

    public void FrameTick(float dt)
    {
        if (sad is { IsFinished: false, CurrentState: PanSceneMoments.SadState } && pui is not null && pui.upperSequenceId != _sadDance)
        {
            // The next right answer has brought a new dance: the sad look belonged to the one before.
            sad.Seek(PanSceneMoments.SadLength);
        }
        if (_frozen is null)
        {
            return;
        }
        _frozenFor -= dt;
        if (_frozenFor > 0f)
        {
            return;
        }
        // Only a dance still held here goes on: one the next egg has stopped (and swapped) stays stopped.
        if (_frozen.IsPaused)
        {
            _frozen.Pause(false);
        }
        _frozen = null;
    }

    /// <summary>Holds the dance on screen for the moment of the shudder.</summary>
    private void Freeze()
    {
        if (pui is not { upperSequenceId: >= 0 and var d, sequenceUIGo: { } players } || d >= players.ChildCount)
        {
            return;
        }
        if (players.GetChild(d).Get<Playback>() is { IsPlaying: true } dance)
        {
            dance.Pause(true);
            _frozen = dance;
        }
        if (_frozen is not null)
        {
            _frozenFor = PanSceneMoments.SadSeconds;
        }
    }
}
