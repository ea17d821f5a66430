using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Zandrel.Backend.Api;

/// <summary>
/// One information line per request of the shared server: method, path, status and time taken, e.g.
/// "POST /Client/GetLeaderboard 200 0.4 ms". Never a body, a header, the query string or anything else a client
/// could hide a secret in. The game's embedded backend does not use it.
/// </summary>
internal static partial class AccessLog
{
    public const string Category = "Zandrel.Backend.Access";
    private const int MaxMethodLength = 16;
    private const int MaxPathLength = 200;

    /// <summary>First in the pipeline, so the line has the status the client finally got.</summary>
    public static void UseAccessLog(this IApplicationBuilder app)
    {
        var logger = app.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger(Category);
        app.Use(async (context, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            var completed = false;
            try
            {
                await next(context).ConfigureAwait(false);
                completed = true;
            }
            finally
            {
                var status = completed || context.Response.HasStarted ? context.Response.StatusCode : StatusCodes.Status500InternalServerError;
                Request(logger, Method(context), Path(context), status, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        });
    }

    /// <summary>The method, cut short if a client made up a long one.</summary>
    public static string Method(HttpContext context) => Cut(context.Request.Method, MaxMethodLength);

    /// <summary>The path as sent, percent-escaped (so no control character or line break reaches a log) and cut short; never the query.</summary>
    public static string Path(HttpContext context) => Cut(context.Request.Path.ToUriComponent(), MaxPathLength);

    private static string Cut(string text, int length) => text.Length <= length ? text : text[..length] + "...";

    [LoggerMessage(EventId = 1, EventName = "Request", Level = LogLevel.Information, Message = "{Method} {Path} {StatusCode} {ElapsedMilliseconds:0.0} ms")]
    private static partial void Request(ILogger logger, string method, string path, int statusCode, double elapsedMilliseconds);
}
