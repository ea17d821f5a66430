/*
 * Pairs a statistic's name with an int value, compared by content.
 */
namespace Zandrel.Backend.Storage;

internal readonly record struct StatisticValue(string Name, int Value);
