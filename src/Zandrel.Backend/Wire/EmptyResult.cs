namespace Zandrel.Backend.Wire;

/// <summary>The answer "{}" of calls that return nothing but success.</summary>
internal sealed record EmptyResult;
