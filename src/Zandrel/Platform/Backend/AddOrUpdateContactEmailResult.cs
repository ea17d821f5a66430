namespace Zandrel.Platform.Backend;

/// <summary>The answer "{}" of a stored contact e-mail.</summary>
public sealed record AddOrUpdateContactEmailResult;
