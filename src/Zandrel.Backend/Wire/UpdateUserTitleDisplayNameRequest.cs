/*
 * Carries the wanted display name, null when the JSON omits it.
 */
namespace Zandrel.Backend.Wire;

internal sealed record UpdateUserTitleDisplayNameRequest
{
    public string? DisplayName { get; init; }
}
