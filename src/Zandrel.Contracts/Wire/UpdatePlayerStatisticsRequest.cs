/*
 * Carries a batch of statistic updates in one request.
 */
namespace Zandrel.Contracts.Wire;

/// <summary>POST /Client/UpdatePlayerStatistics: 1 to 10 values.</summary>
public sealed record UpdatePlayerStatisticsRequest
{
    /// <summary>
    /// Both the list and its entries may be null; check each.
    /// </summary>
    public List<StatisticUpdate?>? Statistics { get; init; } = [];
}
