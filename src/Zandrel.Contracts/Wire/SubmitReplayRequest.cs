namespace Zandrel.Contracts.Wire;

/// <summary>
/// POST /Client/SubmitReplay: the replay file of a run whose score was posted, with the statistic and value it was
/// posted as. <see cref="Replay"/> is the file's bytes (base64 in the JSON).
/// </summary>
public sealed record SubmitReplayRequest
{
    public string? StatisticName { get; init; }
    public int? Value { get; init; }
    public byte[]? Replay { get; init; }
}
