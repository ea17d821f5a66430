namespace Zandrel.Replays;

/// <summary>How a recorded run ended.</summary>
public enum RunEnd : byte
{
    GameOver = 1,
    StageClear = 2,
}

/// <summary>
/// The game state a run starts from: everything the play screen reads when it starts, the game clock at that
/// moment, and the seeds of the game's draws and the autoplayer's.
/// </summary>
public sealed record ReplayStart
{
    public required Quiz.MathsType Mode { get; init; }
    public required bool TimeAttack { get; init; }
    public required int Stage { get; init; }
    public required int HiStage { get; init; }
    public required bool MusicOn { get; init; }
    public required float TimeForQuestion { get; init; }
    public required int RunSeed { get; init; }
    /// <summary>The seed of the autoplayer's draws, when the run played itself.</summary>
    public int AutoplaySeed { get; init; }
    /// <summary>The autoplayer's accuracy, when the run played itself; null for a player's run.</summary>
    public double? AutoplayAccuracy { get; init; }
    public required bool AdsOff { get; init; }
    /// <summary>The game clock (seconds) and step count when the run's screen was built.</summary>
    public required double ClockSeconds { get; init; }
    public required int ClockSteps { get; init; }
}

/// <summary>What the run reached, for checking a playback against.</summary>
public sealed record ReplayOutcome
{
    public required RunEnd End { get; init; }
    /// <summary>The step (from the run's start) in which the run ended.</summary>
    public required int EndStep { get; init; }
    public required int Score { get; init; }
    public required int FinalStage { get; init; }
    /// <summary>The answers judged in the run (one per "button : " line).</summary>
    public required int Answers { get; init; }
    /// <summary>SHA-256 of the run's judging lines, in order, one per line.</summary>
    public required byte[] JudgedDigest { get; init; }

    public bool SameAs(ReplayOutcome other) =>
        End == other.End && EndStep == other.EndStep && Score == other.Score && FinalStage == other.FinalStage
        && Answers == other.Answers && JudgedDigest.AsSpan().SequenceEqual(other.JudgedDigest);
}

/// <summary>A recorded run: the game's version, where it started, what entered it from outside and when, and what it reached.</summary>
public sealed record Replay
{
    public required string GameVersion { get; init; }
    public required ReplayStart Start { get; init; }
    public required IReadOnlyList<ReplayEvent> Events { get; init; }
    public required ReplayOutcome Outcome { get; init; }
}
