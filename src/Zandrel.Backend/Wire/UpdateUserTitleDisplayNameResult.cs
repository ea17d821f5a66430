/*
 * Answers a display name update with a name declared non-null.
 */
namespace Zandrel.Backend.Wire;

internal sealed record UpdateUserTitleDisplayNameResult(string DisplayName);
