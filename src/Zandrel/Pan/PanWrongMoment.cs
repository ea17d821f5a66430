using Zandrel.Engine;
using Zandrel.Engine.Animation;

namespace Zandrel.Pan;

/// <summary>
/// Makes a wrong answer read as wrong at a glance, alongside the wrong mark: the combo burst of the broken run goes
/// at once, the dancer shudders and turns pale, the screen flashes red and the time bar shows the part it lost. It
/// hears of the wrong answer from the controller and changes no game state.
/// </summary>
public sealed class PanWrongMoment : Component
{
    public PanUIManager? pui;
    public AnimationPlayer? flash;
    public AnimationPlayer? sad;
    public TimeBarLoss? loss;

    protected override void Created() => pui?.AnsweredWrong += Play;

    protected override void Removed() => pui?.AnsweredWrong -= Play;

    public void Play()
    {
        // The run is broken: its combo is no longer true, so it leaves the screen at once.
        pui?.hitText?.Text = string.Empty;
        flash?.Restart(PanSceneMoments.WrongState);
        sad?.Restart(PanSceneMoments.SadState);
        loss?.Show();
    }
}
