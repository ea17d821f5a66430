namespace Zandrel.Contracts.Wire;

/// <summary>One statistic value to post.</summary>
public sealed record StatisticUpdate
{
    public string? StatisticName { get; init; }
    public int? Value { get; init; }
    /// <summary>Statistic version; only the current version 0 exists, so it is normally left out.</summary>
    public int? Version { get; init; }
}
