namespace Zandrel.Engine;

public enum WaitKind : byte
{
    /// <summary>Resume in the routine phase of the next frame.</summary>
    NextFrame,
    /// <summary>Resume once this many seconds of game time have passed (at the earliest in the next frame).</summary>
    Seconds,
    /// <summary>Resume at the end of the current frame, after everything has been drawn.</summary>
    EndOfFrame,
}

/// <summary>What a <see cref="TimedRoutine"/> waits for. A small value type: yielding one allocates nothing.</summary>
public readonly record struct Wait(WaitKind Kind, float Duration)
{
    public static readonly Wait NextFrame = new(WaitKind.NextFrame, 0f);
    public static readonly Wait EndOfFrame = new(WaitKind.EndOfFrame, 0f);

    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);
}
