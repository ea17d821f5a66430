namespace Zandrel.Platform.Backend;

/// <summary>A player location; the country code (ISO 3166-1 alpha-2, capitals) is null when not known.</summary>
public sealed record LocationModel
{
    public string? CountryCode { get; init; }
}
