namespace Zandrel.Backend.Wire;

/// <summary><see cref="Stored"/> events were new; <see cref="Duplicates"/> had been stored before (or twice in the batch).</summary>
internal sealed record AnalyticsEventsResult(int Stored, int Duplicates);
