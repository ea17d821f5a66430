/*
 * Builds the JSON error answers in two ways: as an IResult for an endpoint to return, or written
 * straight to the response by code that has no result to return, such as ClientFaults. The 400 and
 * 401 helpers end in Result, which puts the same status in the body and on the response. Describe
 * only maps a bare status to a code and a text; it writes nothing.
 */
using Microsoft.AspNetCore.Http;
using Zandrel.Contracts.Wire;

namespace Zandrel.Backend.Api;

/// <summary>Error answers: { "code": status, "error": short code, "errorMessage": readable text }.</summary>
internal static class ApiErrors
{
    public static IResult Result(int status, string error, string message) =>
        Results.Json(new ApiError(status, error, message), WireJsonContext.Default.ApiError, statusCode: status);

    public static IResult BadRequest(string error, string message) => Result(StatusCodes.Status400BadRequest, error, message);

    public static IResult InvalidParams(string message) => BadRequest(ErrorCodes.InvalidParams, message);

    public static IResult Unauthorized(string error, string message) => Result(StatusCodes.Status401Unauthorized, error, message);

    /// <summary>Writes the error answer, unless the client has already gone and nobody would read it.</summary>
    public static Task WriteAsync(HttpContext context, int status, string error, string message)
    {
        if (context.RequestAborted.IsCancellationRequested)
        {
            // The status can no longer be changed once the response has started, so 499 is set
            // only before that. No client reads it, but AccessLog takes its status from here.
            if (!context.Response.HasStarted) context.Response.StatusCode = StatusCodes.Status499ClientClosedRequest;
            return Task.CompletedTask;
        }
        // The status has to come before the body, because writing the body starts the response and
        // fixes the status. Callers must therefore get here before the response has started, as
        // ClientFaults does by checking HasStarted first.
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new ApiError(status, error, message), WireJsonContext.Default.ApiError, cancellationToken: context.RequestAborted);
    }

    /// <summary>The readable text and short code of a bare status (unknown route, wrong method, ...).</summary>
    public static (string Error, string Message) Describe(int status) => status switch
    {
        StatusCodes.Status404NotFound => (ErrorCodes.NotFound, "There is no such endpoint."),
        StatusCodes.Status405MethodNotAllowed => (ErrorCodes.MethodNotAllowed, "The endpoint takes POST only."),
        StatusCodes.Status408RequestTimeout => (ErrorCodes.RequestTimeout, "The request did not arrive in time."),
        StatusCodes.Status413PayloadTooLarge => (ErrorCodes.RequestTooLarge, "The request body is too large."),
        StatusCodes.Status415UnsupportedMediaType => (ErrorCodes.UnsupportedMediaType, "The request body must be application/json."),
        StatusCodes.Status429TooManyRequests => (ErrorCodes.TooManyRequests, "Too many requests; slow down and try again."),
        StatusCodes.Status503ServiceUnavailable => (ErrorCodes.ServiceUnavailable, "The backend is not available right now."),
        >= 500 => (ErrorCodes.InternalError, "The backend could not complete the request."),
        _ => (ErrorCodes.InvalidParams, "The request was refused."),
    };
}
