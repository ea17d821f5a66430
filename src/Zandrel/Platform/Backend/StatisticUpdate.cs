namespace Zandrel.Platform.Backend;

/// <summary>One statistic value to post; <see cref="Version"/> is normally left unset.</summary>
public sealed record StatisticUpdate
{
    public string StatisticName { get; init; } = "";
    public int Value { get; init; }
    public int? Version { get; init; }
}
