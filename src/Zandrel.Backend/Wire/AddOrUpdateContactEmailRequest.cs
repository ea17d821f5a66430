/*
 * Carries a contact e-mail address, null when the JSON omits it.
 */
namespace Zandrel.Backend.Wire;

internal sealed record AddOrUpdateContactEmailRequest
{
    public string? EmailAddress { get; init; }
}
