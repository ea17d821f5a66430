/*
 * Registers devices and trades their credential for short-lived login codes. A device first calls
 * CreateDeviceAccount, which answers with an id and a secret; it later presents both to
 * GetServerAuthCode. The store is given only hashes of credentials and codes, so the plain text
 * exists just in the answer that hands it out. Map puts the routes under one rate-limit policy,
 * and the analytics route needs neither an account nor the store.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zandrel.Backend.Security;
using Zandrel.Backend.Storage;
using Zandrel.Backend.Validation;
using Zandrel.Contracts.Wire;

namespace Zandrel.Backend.Api;

/// <summary>
/// The identity service: device accounts with a secret credential, one-time server auth codes for the login,
/// and anonymous analytics ids.
/// </summary>
internal sealed class IdentityApi(IBackendStore store, BackendOptions options)
{
    public const int MaxDeviceNameLength = 64;
    /// <summary>
    /// Shared by id creation and the format check at login: changing it makes existing ids of the
    /// old length fail before any lookup.
    /// </summary>
    private const int AccountIdHexLength = 32;

    // Compared against when the account is unknown, so both refusals take the same time.
    private static readonly byte[] NoAccountHash = Secrets.Hash(Secrets.NewSecret());

    public static void Map(IEndpointRouteBuilder routes)
    {
        var identity = routes.MapGroup("/Identity");
        identity.RequireRateLimiting(RateLimits.IdentityPolicy);
        identity.MapJsonPost<IdentityApi, CreateDeviceAccountRequest>("/CreateDeviceAccount",
            WireJsonContext.Default.CreateDeviceAccountRequest, (api, request, context) => api.CreateDeviceAccountAsync(request, context));
        identity.MapJsonPost<IdentityApi, GetServerAuthCodeRequest>("/GetServerAuthCode",
            WireJsonContext.Default.GetServerAuthCodeRequest, (api, request, context) => api.GetServerAuthCodeAsync(request, context));
        // Mapped without MapJsonPost because that helper refuses an empty body, which is allowed
        // here.
        identity.MapPost("/AnalyticsId", CreateAnalyticsIdAsync);
    }

    public async Task<IResult> CreateDeviceAccountAsync(CreateDeviceAccountRequest request, HttpContext context)
    {
        if (!TitleIds.Match(request.TitleId, options)) return TitleIds.Refusal();
        if (!TextRules.IsPrintable(request.DeviceName, MaxDeviceNameLength))
        {
            return ApiErrors.InvalidParams($"DeviceName must be 1 to {MaxDeviceNameLength} printable characters.");
        }
        // The normalized country is what gets stored, not the text the client sent.
        if (!CountryRules.TryNormalize(request.Country, out var country))
        {
            return ApiErrors.BadRequest(ErrorCodes.InvalidCountry, "Country must be a two-letter ISO 3166-1 code, empty, or absent.");
        }

        // The length is halved because two hex digits encode one byte: 32 digits come from 16
        // bytes. Lower case matters, since GetServerAuthCodeAsync looks up lower-case ids only.
        var accountId = Secrets.NewHexId(AccountIdHexLength / 2, upperCase: false);
        var credential = Secrets.NewSecret();
        var account = new DeviceAccount(accountId, Secrets.Hash(credential), request.DeviceName!, country, options.Clock.GetUtcNow());
        // Stored before answering, so a failed write throws and the client never holds credentials
        // for an account that was not saved.
        await store.CreateDeviceAccountAsync(account, context.RequestAborted).ConfigureAwait(false);
        return JsonEndpoints.Ok(new CreateDeviceAccountResult { AccountId = accountId, DeviceCredential = credential }, WireJsonContext.Default.CreateDeviceAccountResult);
    }

    public async Task<IResult> GetServerAuthCodeAsync(GetServerAuthCodeRequest request, HttpContext context)
    {
        if (request.AccountId is null || request.DeviceCredential is null)
        {
            return ApiErrors.InvalidParams("AccountId and DeviceCredential are required.");
        }
        // An id of the wrong form cannot have been issued here, so it counts as unknown without a
        // store read.
        var account = TextRules.IsLowerHex(request.AccountId, AccountIdHexLength)
            ? await store.FindDeviceAccountAsync(request.AccountId, context.RequestAborted).ConfigureAwait(false)
            : null;
        // Bounds the text given to the comparison, which still runs when the credential is too
        // long.
        var presented = request.DeviceCredential.Length <= Secrets.MaxSecretLength ? request.DeviceCredential : "";
        var matches = Secrets.Matches(presented, account?.CredentialHash ?? NoAccountHash);
        // Both cases share one answer, so the reply does not reveal whether the account exists.
        if (account is null || !matches)
        {
            return ApiErrors.Unauthorized(ErrorCodes.InvalidCredential, "The device account or its credential is not valid.");
        }

        var code = Secrets.NewSecret();
        var expiresAt = options.Clock.GetUtcNow() + options.AuthCodeLifetime;
        await store.StoreAuthCodeAsync(Secrets.Hash(code), account.AccountId, expiresAt, context.RequestAborted).ConfigureAwait(false);
        // The cast drops fractions, so a lifetime of 90.5 seconds is reported as 90, never longer
        // than the stored expiry allows.
        return JsonEndpoints.Ok(new GetServerAuthCodeResult { ServerAuthCode = code, ExpiresInSeconds = (int)options.AuthCodeLifetime.TotalSeconds }, WireJsonContext.Default.GetServerAuthCodeResult);
    }

    /// <summary>A fresh anonymous id. Nothing is stored: the id only groups the events a device sends.</summary>
    private static async Task<IResult> CreateAnalyticsIdAsync(HttpContext context, BackendOptions options)
    {
        // An empty body yields neither value nor error, so only the error is tested.
        var (_, error) = await JsonBody.ReadAsync(context, WireJsonContext.Default.EmptyRequest, options.MaxBodyBytes, allowEmpty: true).ConfigureAwait(false);
        if (error is not null) return error;
        return JsonEndpoints.Ok(new AnalyticsIdResult { IdentityId = Guid.NewGuid().ToString("D") }, WireJsonContext.Default.AnalyticsIdResult);
    }
}
