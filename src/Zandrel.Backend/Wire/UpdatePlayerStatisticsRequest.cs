/*
 * Carries the statistic values to post; the list and its elements may be null.
 */
namespace Zandrel.Backend.Wire;

internal sealed record UpdatePlayerStatisticsRequest
{
    public List<StatisticUpdate?>? Statistics { get; init; }
}
