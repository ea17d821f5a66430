namespace Zandrel.Contracts.Wire;

/// <summary>The profile parts asked for; <see cref="Locations"/> is absent when locations were not asked for.</summary>
public sealed record PlayerProfileModel
{
    public string PlayerId { get; init; } = "";
    public string? DisplayName { get; init; }
    public List<LocationModel>? Locations { get; init; }
}
