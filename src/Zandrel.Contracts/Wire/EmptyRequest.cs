namespace Zandrel.Contracts.Wire;

/// <summary>The body "{}" of calls that take no fields (POST /Identity/AnalyticsId).</summary>
public sealed record EmptyRequest;
