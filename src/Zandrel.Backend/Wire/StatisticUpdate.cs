namespace Zandrel.Backend.Wire;

internal sealed record StatisticUpdate
{
    public string? StatisticName { get; init; }
    public int? Value { get; init; }
    /// <summary>Statistic version; only the current version 0 exists, so it may be absent or 0.</summary>
    public int? Version { get; init; }
}
