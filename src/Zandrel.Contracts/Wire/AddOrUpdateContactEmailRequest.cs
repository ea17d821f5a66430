namespace Zandrel.Contracts.Wire;

/// <summary>POST /Client/AddOrUpdateContactEmail: the address as the player wrote it; the backend checks it.</summary>
public sealed record AddOrUpdateContactEmailRequest
{
    public string? EmailAddress { get; init; }
}
