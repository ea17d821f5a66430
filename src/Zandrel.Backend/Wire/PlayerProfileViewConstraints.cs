namespace Zandrel.Backend.Wire;

/// <summary>Which profile parts a leaderboard entry carries. Other Show... flags a client sends are ignored.</summary>
internal sealed record PlayerProfileViewConstraints
{
    public bool ShowDisplayName { get; init; }
    public bool ShowLocations { get; init; }
}
