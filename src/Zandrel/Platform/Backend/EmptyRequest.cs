namespace Zandrel.Platform.Backend;

/// <summary>The body "{}" of calls that take no fields.</summary>
internal sealed record EmptyRequest;
