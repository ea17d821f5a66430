using Zandrel.Services.Backend;

namespace Zandrel.Services.Backend;

/// <summary>
/// A refused or failed backend call. <see cref="Status"/> is the HTTP status, or 0 when no answer came
/// (connection refused, timeout, garbage answer, not logged in). Never holds a ticket, code or credential.
/// </summary>
public sealed record BackendError(int Status, string ErrorCode, string ErrorMessage, string Api)
{
    public const string NotLoggedIn = "NotLoggedIn";
    public const string ConnectionFailed = "ConnectionFailed";
    public const string Timeout = "Timeout";
    public const string Cancelled = "Cancelled";
    public const string InvalidResponse = "InvalidResponse";
    public const string NoBaseAddress = "NoBaseAddress";

    /// <summary>An error status without the backend's error report (from something in between, such as a proxy).</summary>
    public const string HttpError = "HttpError";

    /// <summary>One readable line for the log, e.g. "/Client/GetLeaderboard: MaxResultsCount must be 1 to 100. (InvalidParams, HTTP 400)".</summary>
    public string GenerateErrorReport() => Status > 0
        ? $"{Api}: {ErrorMessage} ({ErrorCode}, HTTP {Status})"
        : $"{Api}: {ErrorMessage} ({ErrorCode})";
}
