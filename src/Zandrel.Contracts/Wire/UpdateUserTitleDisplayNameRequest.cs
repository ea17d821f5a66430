namespace Zandrel.Contracts.Wire;

/// <summary>POST /Client/UpdateUserTitleDisplayName: the name as the player wrote it; the backend checks it.</summary>
public sealed record UpdateUserTitleDisplayNameRequest
{
    public string? DisplayName { get; init; }
}
