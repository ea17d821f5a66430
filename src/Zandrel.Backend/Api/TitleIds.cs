/*
 * Compares a caller's title id with the configured one, case-sensitively and with null never
 * matching, and builds the 403 for a mismatch.
 */
using Microsoft.AspNetCore.Http;

namespace Zandrel.Backend.Api;

internal static class TitleIds
{
    public static bool Match(string? titleId, BackendOptions options) =>
        titleId is not null && string.Equals(titleId, options.TitleId, StringComparison.Ordinal);

    public static IResult Refusal() =>
        ApiErrors.Result(StatusCodes.Status403Forbidden, ErrorCodes.InvalidTitleId, "The title id is not the one this backend serves.");
}
