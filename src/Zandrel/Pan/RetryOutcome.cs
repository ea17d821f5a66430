namespace Zandrel.Pan;

/// <summary>What a press of retry gives after a game over.</summary>
public enum RetryOutcome
{
    /// <summary>A new run at once, from 0.</summary>
    NewRun,

    /// <summary>The same run goes on at once (time attack with no ad ready).</summary>
    Continue,

    /// <summary>A video: watched to the end the run goes on, closed early a new run starts.</summary>
    VideoToContinue,

    /// <summary>A video, then a new run.</summary>
    VideoThenNewRun,
}
