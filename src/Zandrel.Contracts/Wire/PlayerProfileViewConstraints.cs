namespace Zandrel.Contracts.Wire;

/// <summary>Which parts of a player's profile each leaderboard entry carries. Other Show... flags a client sends are ignored.</summary>
public sealed record PlayerProfileViewConstraints
{
    public bool ShowDisplayName { get; init; }
    public bool ShowLocations { get; init; }
}
