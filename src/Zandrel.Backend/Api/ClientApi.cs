/*
 * Serves login and two profile updates. Login trades a server auth code for a player and a new
 * session ticket; the updates take their player id from SessionTicketFilter, not from the request
 * body. Each handler checks its input before it touches the store, and answers refusals through
 * ApiErrors. Display names go through the PlayerWriteQueue, while contact e-mails go straight to
 * the store.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zandrel.Backend.Leaderboards;
using Zandrel.Backend.Security;
using Zandrel.Backend.Storage;
using Zandrel.Backend.Validation;
using Zandrel.Contracts;
using Zandrel.Contracts.Wire;

namespace Zandrel.Backend.Api;

/// <summary>Login with a server auth code, and the player's display name and contact e-mail.</summary>
internal sealed class ClientApi(IBackendStore store, PlayerWriteQueue writes, BackendOptions options)
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        // Login is mapped outside the client group with its own rate limit, since its caller is
        // only about to get a session ticket.
        routes.MapJsonPost<ClientApi, LoginWithGoogleAccountRequest>("/Client/LoginWithGoogleAccount",
                WireJsonContext.Default.LoginWithGoogleAccountRequest, (api, request, context) => api.LoginAsync(request, context))
            .RequireRateLimiting(RateLimits.IdentityPolicy);

        var client = routes.MapClientGroup();
        client.MapJsonPost<ClientApi, UpdateUserTitleDisplayNameRequest>("/UpdateUserTitleDisplayName",
            WireJsonContext.Default.UpdateUserTitleDisplayNameRequest, (api, request, context) => api.UpdateDisplayNameAsync(request, context));
        client.MapJsonPost<ClientApi, AddOrUpdateContactEmailRequest>("/AddOrUpdateContactEmail",
            WireJsonContext.Default.AddOrUpdateContactEmailRequest, (api, request, context) => api.UpdateContactEmailAsync(request, context));
    }

    public async Task<IResult> LoginAsync(LoginWithGoogleAccountRequest request, HttpContext context)
    {
        if (!TitleIds.Match(request.TitleId, options)) return TitleIds.Refusal();
        if (string.IsNullOrEmpty(request.ServerAuthCode)) return ApiErrors.InvalidParams("ServerAuthCode is required.");

        var ct = context.RequestAborted;
        var now = options.Clock.GetUtcNow();
        // A code longer than MaxSecretLength is neither hashed nor looked up; it becomes null and
        // gets the same 401 as an unknown, expired or used one.
        var accountId = request.ServerAuthCode.Length <= Secrets.MaxSecretLength
            ? await store.ConsumeAuthCodeAsync(Secrets.Hash(request.ServerAuthCode), now, ct).ConfigureAwait(false)
            : null;
        if (accountId is null)
        {
            return ApiErrors.Unauthorized(ErrorCodes.InvalidServerAuthCode, "The server auth code is not valid, has expired or was already used.");
        }

        // A missing CreateAccount counts as false. The auth code is already consumed here, so a
        // client that gets the 404 below needs a new code to try again.
        var player = await store.GetOrCreatePlayerAsync(accountId, request.CreateAccount ?? false, now, ct).ConfigureAwait(false);
        if (player is null)
        {
            return ApiErrors.Result(StatusCodes.Status404NotFound, ErrorCodes.AccountNotFound,
                "No player exists for this account; log in with CreateAccount set to make one.");
        }

        var ticket = Secrets.NewSecret();
        // The store gets only the ticket's hash; the ticket itself leaves in the result below and
        // cannot be read back later.
        await store.CreateSessionAsync(Secrets.Hash(ticket), player.PlayerId, now + options.SessionTicketLifetime, ct).ConfigureAwait(false);
        // The cast drops fractions of a second: a lifetime of 90.5 s is reported as 90, not longer
        // than the stored expiry allows.
        var result = new LoginResult
        {
            PlayerId = player.PlayerId,
            SessionTicket = ticket,
            NewlyCreated = player.NewlyCreated,
            SessionTicketExpiresInSeconds = (int)options.SessionTicketLifetime.TotalSeconds,
        };
        return JsonEndpoints.Ok(result, WireJsonContext.Default.LoginResult);
    }

    public async Task<IResult> UpdateDisplayNameAsync(UpdateUserTitleDisplayNameRequest request, HttpContext context)
    {
        var check = DisplayNameRules.Check(request.DisplayName);
        // From here on the name is the one the check returned, not the request's text; the answer
        // carries it so the client sees what was stored.
        if (check.Name is not { } name) return ApiErrors.BadRequest(ErrorCodes.InvalidDisplayName, check.Message);

        var write = new PlayerWrite(SessionTicketFilter.PlayerId(context), name, []);
        var outcome = await writes.SubmitAsync(write, context.RequestAborted).ConfigureAwait(false);
        // A failed write arrives as a value in the outcome, so without this throw the client would
        // be told the name was stored.
        if (outcome.Failure is { } failure) throw new InvalidOperationException("The display name could not be stored.", failure);
        return JsonEndpoints.Ok(new UpdateUserTitleDisplayNameResult { DisplayName = name }, WireJsonContext.Default.UpdateUserTitleDisplayNameResult);
    }

    public async Task<IResult> UpdateContactEmailAsync(AddOrUpdateContactEmailRequest request, HttpContext context)
    {
        if (!EmailAddressRules.IsValid(request.EmailAddress, out var problem))
        {
            return ApiErrors.BadRequest(ErrorCodes.InvalidEmailAddress, problem);
        }
        await store.SetContactEmailAsync(SessionTicketFilter.PlayerId(context), request.EmailAddress!, context.RequestAborted).ConfigureAwait(false);
        return JsonEndpoints.Ok(new AddOrUpdateContactEmailResult(), WireJsonContext.Default.AddOrUpdateContactEmailResult);
    }
}
