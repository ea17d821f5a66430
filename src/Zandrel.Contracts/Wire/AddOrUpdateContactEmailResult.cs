namespace Zandrel.Contracts.Wire;

/// <summary>The answer "{}" of a stored contact e-mail.</summary>
public sealed record AddOrUpdateContactEmailResult;
