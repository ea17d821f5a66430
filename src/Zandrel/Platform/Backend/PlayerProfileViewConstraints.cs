namespace Zandrel.Platform.Backend;

/// <summary>Which parts of a player's profile each leaderboard entry carries.</summary>
public sealed record PlayerProfileViewConstraints
{
    public bool ShowDisplayName { get; init; }
    public bool ShowLocations { get; init; }
}
