using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Zandrel.Backend.Api;

internal static class JsonEndpoints
{
    /// <summary>
    /// Maps a POST endpoint that reads its JSON body (bounded, strict) into <typeparamref name="TRequest"/> and hands
    /// it to a method of the singleton <typeparamref name="TApi"/>. Bad bodies get their error answer here.
    /// </summary>
    public static RouteHandlerBuilder MapJsonPost<TApi, TRequest>(
        this IEndpointRouteBuilder routes,
        string pattern,
        JsonTypeInfo<TRequest> typeInfo,
        Func<TApi, TRequest, HttpContext, Task<IResult>> handle,
        Func<BackendOptions, int>? bodyLimit = null)
        where TApi : notnull
        where TRequest : class
    {
        return routes.MapPost(pattern, async (HttpContext context) =>
        {
            var options = context.RequestServices.GetRequiredService<BackendOptions>();
            var limit = bodyLimit?.Invoke(options) ?? options.MaxBodyBytes;
            var (request, error) = await JsonBody.ReadAsync(context, typeInfo, limit).ConfigureAwait(false);
            if (error is not null) return error;
            var api = context.RequestServices.GetRequiredService<TApi>();
            return await handle(api, request!, context).ConfigureAwait(false);
        });
    }

    /// <summary>The /Client/ calls after login: session ticket required, rate-limited per ticket.</summary>
    public static RouteGroupBuilder MapClientGroup(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/Client");
        group.AddEndpointFilter<SessionTicketFilter>();
        group.RequireRateLimiting(RateLimits.PlayerPolicy);
        return group;
    }

    public static IResult Ok<T>(T value, JsonTypeInfo<T> typeInfo) => Results.Json(value, typeInfo, statusCode: StatusCodes.Status200OK);
}
