using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Zandrel.Backend.Api;

/// <summary>
/// Requests that fail because of the client rather than the server: a body that comes too slowly, chunk framing
/// that cannot be read, a connection dropped before the request was complete. Each is one warning line without a
/// stack trace, and gets its documented error answer if the client is still there to read it. Everything else goes
/// on to the exception handler, which keeps stack traces for the server's own faults.
/// </summary>
internal static partial class ClientFaults
{
    public const string Category = "Zandrel.Backend.ClientFaults";

    // Kestrel's text when the request stream ends before the body it announced (its reason code is not public).
    private const string EndedEarlyMessage = "Unexpected end of request content";

    private enum Fault
    {
        TooSlow,
        TooLarge,
        Malformed,
        HungUp,
    }

    /// <summary>Inside the exception handler and the status pages, so the answers here are final.</summary>
    public static void UseClientFaults(this IApplicationBuilder app)
    {
        var logger = app.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger(Category);
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context).ConfigureAwait(false);
            }
            catch (Exception ex) when (Classify(ex, context) is { } fault)
            {
                await AnswerAsync(context, fault, logger).ConfigureAwait(false);
            }
        });
    }

    private static Fault? Classify(Exception ex, HttpContext context) => ex switch
    {
        BadHttpRequestException { StatusCode: StatusCodes.Status408RequestTimeout } => Fault.TooSlow,
        BadHttpRequestException { StatusCode: StatusCodes.Status413PayloadTooLarge } => Fault.TooLarge,
        BadHttpRequestException bad when context.RequestAborted.IsCancellationRequested
            || bad.Message.StartsWith(EndedEarlyMessage, StringComparison.Ordinal) => Fault.HungUp,
        BadHttpRequestException { StatusCode: >= 400 and < 500 } => Fault.Malformed,
        OperationCanceledException or IOException when context.RequestAborted.IsCancellationRequested => Fault.HungUp,
        _ => null,
    };

    private static async Task AnswerAsync(HttpContext context, Fault fault, ILogger logger)
    {
        var (status, error, message, said) = fault switch
        {
            Fault.TooSlow => (StatusCodes.Status408RequestTimeout, ErrorCodes.RequestTimeout,
                "The request body arrived too slowly.", "the request body arrived too slowly; answered 408 RequestTimeout"),
            Fault.TooLarge => (StatusCodes.Status413PayloadTooLarge, ErrorCodes.RequestTooLarge,
                "The request body is too large.", "the request body is too large; answered 413 RequestTooLarge"),
            Fault.Malformed => (StatusCodes.Status400BadRequest, ErrorCodes.InvalidJson,
                "The request body's chunk framing is malformed.", "the request body's chunk framing is malformed; answered 400 InvalidJson"),
            _ => (StatusCodes.Status499ClientClosedRequest, "", "", "the client closed the connection before the request was complete"),
        };
        Refused(logger, AccessLog.Method(context), AccessLog.Path(context), said);

        if (context.Response.HasStarted) return;
        // Nothing more is to be written for this request, not even a status page.
        if (context.Features.Get<IStatusCodePagesFeature>() is { } pages) pages.Enabled = false;
        context.Response.Clear();
        if (fault == Fault.HungUp)
        {
            context.Response.StatusCode = status;
            return;
        }
        try
        {
            await ApiErrors.WriteAsync(context, status, error, message).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is OperationCanceledException or IOException)
        {
            // The client left while the answer was on its way.
        }
    }

    [LoggerMessage(EventId = 1, EventName = "ClientFault", Level = LogLevel.Warning, Message = "{Method} {Path}: {Fault}")]
    private static partial void Refused(ILogger logger, string method, string path, string fault);
}
