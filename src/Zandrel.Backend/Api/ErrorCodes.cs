/*
 * Holds the fixed error strings that the handlers and the body reader pass to ApiErrors. Clients
 * receive the string values, so changing one alters the wire answer, while renaming a constant
 * does not.
 */
namespace Zandrel.Backend.Api;

/// <summary>The short codes in the "error" field of error answers.</summary>
internal static class ErrorCodes
{
    /// <summary>
    /// Covers empty, malformed and too deeply nested bodies as well as wrongly typed values; a
    /// readable body that breaks a field rule gets InvalidParams or a narrower code.
    /// </summary>
    public const string InvalidJson = "InvalidJson";
    public const string InvalidParams = "InvalidParams";
    /// <summary>
    /// Taken from the contracts' rule class, so both share one value.
    /// </summary>
    public const string InvalidDisplayName = Contracts.DisplayNameRules.ErrorCode;
    public const string InvalidEmailAddress = "InvalidEmailAddress";
    public const string InvalidCountry = "InvalidCountry";
    public const string UnknownStatistic = "UnknownStatistic";
    public const string ReplayRefused = "ReplayRefused";
    public const string InvalidTitleId = "InvalidTitleId";
    public const string InvalidCredential = "InvalidCredential";
    public const string InvalidServerAuthCode = "InvalidServerAuthCode";
    public const string AccountNotFound = "AccountNotFound";
    public const string NotAuthenticated = "NotAuthenticated";
    public const string InvalidSessionTicket = "InvalidSessionTicket";
    public const string SessionTicketExpired = "SessionTicketExpired";
    public const string RequestTimeout = "RequestTimeout";
    public const string RequestTooLarge = "RequestTooLarge";
    public const string UnsupportedMediaType = "UnsupportedMediaType";
    public const string TooManyRequests = "TooManyRequests";
    public const string NotFound = "NotFound";
    public const string MethodNotAllowed = "MethodNotAllowed";
    public const string ServiceUnavailable = "ServiceUnavailable";
    public const string InternalError = "InternalError";
}
