namespace Zandrel.Backend.Wire;

/// <summary>A player location; <see cref="CountryCode"/> is the ISO 3166-1 alpha-2 code, absent when not known.</summary>
internal sealed record LocationModel(string? CountryCode);
