/*
 * Answers a login with the player id, a session ticket and the ticket's lifetime in seconds.
 */
namespace Zandrel.Backend.Wire;

internal sealed record LoginResult(string PlayerId, string SessionTicket, bool NewlyCreated, int SessionTicketExpiresInSeconds)
{
    /// <summary>
    /// The generated record text would print the ticket.
    /// </summary>
    public override string ToString() =>
        $"LoginResult {{ PlayerId = {PlayerId}, SessionTicket = <hidden>, NewlyCreated = {NewlyCreated}, SessionTicketExpiresInSeconds = {SessionTicketExpiresInSeconds} }}";
}
