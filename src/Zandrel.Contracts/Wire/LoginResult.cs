using System.Text.Json.Serialization;

namespace Zandrel.Contracts.Wire;

/// <summary>A login. The client keeps the session ticket itself; nothing else needs to.</summary>
public sealed record LoginResult
{
    [JsonRequired]
    public string PlayerId { get; init; } = "";
    [JsonRequired]
    public string SessionTicket { get; init; } = "";
    public bool NewlyCreated { get; init; }
    public int SessionTicketExpiresInSeconds { get; init; }

    public override string ToString() =>
        $"LoginResult {{ PlayerId = {PlayerId}, SessionTicket = <hidden>, NewlyCreated = {NewlyCreated}, SessionTicketExpiresInSeconds = {SessionTicketExpiresInSeconds} }}";
}
