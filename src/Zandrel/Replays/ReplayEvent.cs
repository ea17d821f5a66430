namespace Zandrel.Replays;

/// <summary>What kind of outside event entered a step of a run.</summary>
public enum ReplayEventKind : byte
{
    /// <summary>A key went down (<see cref="ReplayEvent.Value"/> is the key).</summary>
    Key = 1,
    /// <summary>The pointer was pressed at <see cref="ReplayEvent.X"/>, <see cref="ReplayEvent.Y"/>.</summary>
    PointerDown = 2,
    /// <summary>The pointer was released at <see cref="ReplayEvent.X"/>, <see cref="ReplayEvent.Y"/>.</summary>
    PointerUp = 3,
    /// <summary>Characters were typed (<see cref="ReplayEvent.Text"/>).</summary>
    Text = 4,
    /// <summary>The wheel turned by <see cref="ReplayEvent.X"/>.</summary>
    Wheel = 5,
    /// <summary>The window gained (1) or lost (0) focus.</summary>
    Focus = 6,
    /// <summary>A video ad placement became ready (1) or stopped being ready (0); <see cref="ReplayEvent.Text"/> is the placement.</summary>
    AdReady = 7,
    /// <summary>The video ad on the screen ended with the result in <see cref="ReplayEvent.Value"/>.</summary>
    AdResult = 8,
}

/// <summary>One outside event of a run, at the step (counted from the run's start, the first step is 1) it entered.</summary>
public readonly record struct ReplayEvent(int Step, ReplayEventKind Kind, int Value = 0, float X = 0f, float Y = 0f, string Text = "");
