namespace Zandrel.Backend.Storage;

/// <summary>
/// A run whose replay the server played again and found to reach its score. <see cref="Mode"/> is the lower-case
/// mode name ("addition", "subtraction", "multiplication", "division", "mix"); <see cref="Stage"/> is the stage the
/// run started on (1 for time attack), <see cref="FinalStage"/> the one it ended on.
/// </summary>
internal sealed record VerifiedRun(string PlayerId, string Mode, bool TimeAttack, int Stage, int Score, int FinalStage, string GameVersion, DateTimeOffset VerifiedAt);

/// <summary>The runs the server has proven, with their replays.</summary>
internal interface IVerifiedRunStore
{
    /// <summary>Keeps the run and its replay file.</summary>
    Task RecordVerifiedRunAsync(VerifiedRun run, byte[] replay, CancellationToken ct);

    /// <summary>The player's last <paramref name="count"/> verified runs, the newest first.</summary>
    Task<IReadOnlyList<VerifiedRun>> RecentVerifiedRunsAsync(string playerId, int count, CancellationToken ct);

    /// <summary>
    /// The best verified score of each player on one stage of one mode (stage play, not time attack), highest first;
    /// of equal scores, the one verified earlier first. At most <paramref name="count"/> players.
    /// </summary>
    Task<IReadOnlyList<VerifiedRun>> StageBestsAsync(string mode, int stage, int count, CancellationToken ct);
}

/// <summary>
/// A replay the server refused, kept for inspection: who sent it, for which statistic and value, when, and why
/// (the reason stays on the server; the client only ever hears one generic refusal).
/// </summary>
internal sealed record RefusedReplay(string PlayerId, string StatisticName, int PostedValue, DateTimeOffset ReceivedAt, string Reason, byte[] Replay);

/// <summary>Refused replays, for whoever runs the server to look into.</summary>
internal interface IRefusedReplayStore
{
    Task RecordRefusedReplayAsync(RefusedReplay refused, CancellationToken ct);

    /// <summary>The last <paramref name="count"/> refused replays, the newest first.</summary>
    Task<IReadOnlyList<RefusedReplay>> RecentRefusedReplaysAsync(int count, CancellationToken ct);
}
