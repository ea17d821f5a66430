namespace Zandrel.Engine;

/// <summary>
/// What enters a step from outside the simulation passes here, at the start of every step: a recorder notes the
/// step's input once the engine has taken it over; a playback puts the recorded input in place of the live one.
/// </summary>
public interface IStepInput
{
    /// <summary>Before the queued input becomes the step's input (<see cref="GameEngine.FrameCount"/> is the new step's).</summary>
    void BeforeInput(GameEngine engine);

    /// <summary>After the step's input is taken over, before focus, clicks and everything else of the step.</summary>
    void InputTaken(GameEngine engine);
}
