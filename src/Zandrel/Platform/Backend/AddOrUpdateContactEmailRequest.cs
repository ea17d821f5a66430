/*
 * Carries the contact address to store; left unset, it serialises as empty text.
 */
namespace Zandrel.Platform.Backend;

public sealed record AddOrUpdateContactEmailRequest
{
    public string EmailAddress { get; init; } = "";
}
