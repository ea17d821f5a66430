/*
 * Carries the new display name; only nulls are omitted, so an unset name is sent empty.
 */
namespace Zandrel.Platform.Backend;

public sealed record UpdateUserTitleDisplayNameRequest
{
    public string DisplayName { get; init; } = "";
}
