namespace Zandrel.Contracts.Wire;

/// <summary>A player location; <see cref="CountryCode"/> is the ISO 3166-1 alpha-2 code (capitals), absent when not known.</summary>
public sealed record LocationModel
{
    public string? CountryCode { get; init; }
}
