/*
 * Sends ready-encoded UTF-8 JSON as a 200 response, so an answer serialized once can serve many
 * requests.
 */
using Microsoft.AspNetCore.Http;

namespace Zandrel.Backend.Api;

/// <summary>A 200 answer whose JSON is already encoded, written with its length.</summary>
internal sealed class Utf8JsonResult(byte[] json) : IResult
{
    public const string ContentType = "application/json; charset=utf-8";

    public Task ExecuteAsync(HttpContext httpContext)
    {
        ArgumentNullException.ThrowIfNull(httpContext);
        var response = httpContext.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = ContentType;
        // Headers must be complete before the body write below, which starts the response.
        response.ContentLength = json.Length;
        return response.Body.WriteAsync(json, httpContext.RequestAborted).AsTask();
    }
}
