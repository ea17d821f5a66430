/*
 * Turns failures that reach the middleware into JSON answers with a status, code and message.
 * Thrown exceptions are mapped to a status first, while responses that already carry an error
 * status but no body keep theirs. Both paths take their wording from ApiErrors.Describe.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;

namespace Zandrel.Backend.Api;

/// <summary>
/// Makes every error answer JSON: failures inside handlers, bare statuses (404, 405, ...) and requests the client
/// broke (<see cref="ClientFaults"/>).
/// </summary>
internal static class JsonErrorPipeline
{
    public static void UseJsonErrors(this IApplicationBuilder app)
    {
        // Middleware added first is outermost, so this handler also catches what the two below it
        // throw.
        app.UseExceptionHandler(new ExceptionHandlerOptions { ExceptionHandler = HandleExceptionAsync });
        app.UseStatusCodePages(new StatusCodePagesOptions { HandleAsync = HandleBareStatusAsync });
        app.UseClientFaults();
    }

    private static Task HandleExceptionAsync(HttpContext context)
    {
        var failure = context.Features.Get<IExceptionHandlerFeature>()?.Error;
        var status = failure switch
        {
            BackendUnavailableException => StatusCodes.Status503ServiceUnavailable,
            BadHttpRequestException bad => bad.StatusCode,
            _ => StatusCodes.Status500InternalServerError,
        };
        var (error, message) = ApiErrors.Describe(status);
        // This exception's message reaches the client verbatim; other exceptions' texts are
        // replaced by the general wording.
        if (failure is BackendUnavailableException) message = failure.Message;
        return ApiErrors.WriteAsync(context, status, error, message);
    }

    private static Task HandleBareStatusAsync(StatusCodeContext status)
    {
        var context = status.HttpContext;
        var (error, message) = ApiErrors.Describe(context.Response.StatusCode);
        return ApiErrors.WriteAsync(context, context.Response.StatusCode, error, message);
    }
}
