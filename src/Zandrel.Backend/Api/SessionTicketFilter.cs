using Microsoft.AspNetCore.Http;
using Zandrel.Backend.Security;
using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Api;

/// <summary>
/// Lets a /Client/ call through only with the session ticket of a login in the X-Authorization header.
/// The ticket is looked up by its hash (in <see cref="SessionCache"/>, else in the store); the player it belongs
/// to is left for the handler.
/// </summary>
internal sealed class SessionTicketFilter(IBackendStore store, SessionCache cache, BackendOptions options) : IEndpointFilter
{
    public const string HeaderName = "X-Authorization";
    private const string PlayerIdItem = "Zandrel.Backend.PlayerId";
    private const string TicketHashItem = "Zandrel.Backend.TicketHash";

    /// <summary>The player whose ticket the filter accepted.</summary>
    public static string PlayerId(HttpContext context) =>
        context.Items[PlayerIdItem] as string ?? throw new InvalidOperationException("The call was not authenticated.");

    /// <summary>Hash of the presented ticket, or null when none was sent. Worked out once per request.</summary>
    public static byte[]? TicketHash(HttpContext context)
    {
        if (context.Items.TryGetValue(TicketHashItem, out var cached)) return cached as byte[];
        var values = context.Request.Headers[HeaderName];
        var presented = values.ToString();
        var hash = presented.Length == 0 ? null : Secrets.Hash(presented);
        context.Items[TicketHashItem] = hash;
        return hash;
    }

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var context = invocation.HttpContext;
        var hash = TicketHash(context);
        if (hash is null)
        {
            return ApiErrors.Unauthorized(ErrorCodes.NotAuthenticated, $"This call needs the session ticket of a login in the {HeaderName} header.");
        }
        var now = options.Clock.GetUtcNow();
        if (!cache.TryGet(hash, now, out var session))
        {
            var stored = await store.FindSessionAsync(hash, context.RequestAborted).ConfigureAwait(false);
            if (stored is null)
            {
                return ApiErrors.Unauthorized(ErrorCodes.InvalidSessionTicket, "The session ticket is not valid; log in again.");
            }
            if (stored.ExpiresAt <= now)
            {
                return ApiErrors.Unauthorized(ErrorCodes.SessionTicketExpired, "The session ticket has expired; log in again.");
            }
            cache.Add(hash, stored);
            session = stored;
        }
        context.Items[PlayerIdItem] = session.PlayerId;
        return await next(invocation).ConfigureAwait(false);
    }
}
