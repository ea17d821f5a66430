/*
 * Gives each caller token buckets and answers 429 when one is empty. AddBackendRateLimits
 * registers a global limiter keyed by address and named policies that endpoints opt into, so a
 * request to such an endpoint needs a token from both. Bucket builds the partition for a key,
 * PlayerKey and Address derive the keys, and OnRejectedAsync writes the refusal. The limiter must
 * run after routing, which selects the policy, and after forwarded headers have set the remote
 * address.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;

namespace Zandrel.Backend.Api;

/// <summary>
/// Token buckets: every request per remote address; /Client/ calls per session ticket (that is, per logged-in
/// player); identity, login and analytics calls per remote address. A refused request gets 429 and Retry-After.
/// </summary>
internal static class RateLimits
{
    public const string PlayerPolicy = "player";
    public const string IdentityPolicy = "identity";
    public const string ReplayPolicy = "replay";

    public static IServiceCollection AddBackendRateLimits(this IServiceCollection services, BackendOptions options) =>
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = OnRejectedAsync;
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(
                context => Bucket("address:" + Address(context), options.AddressRateLimit));
            limiter.AddPolicy(PlayerPolicy, context => Bucket(PlayerKey(context), options.PlayerRateLimit));
            // Replay posts draw on a bucket of their own: with the default settings a ticket can
            // post 10 at once, then one every 6 seconds.
            limiter.AddPolicy(ReplayPolicy, context => Bucket("replay:" + PlayerKey(context), options.ReplayRateLimit));
            limiter.AddPolicy(IdentityPolicy, context => Bucket("identity:" + Address(context), options.IdentityRateLimit));
        });

    /// <summary>
    /// The factory runs only when the key has no bucket yet. With no queue, a request that finds no
    /// token is refused at once instead of waiting.
    /// </summary>
    private static RateLimitPartition<string> Bucket(string key, RateLimitSettings settings) =>
        RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = settings.TokenLimit,
            TokensPerPeriod = settings.TokensPerPeriod,
            ReplenishmentPeriod = settings.ReplenishmentPeriod,
            QueueLimit = 0,
            AutoReplenishment = true,
        });

    /// <summary>The ticket's hash, never the ticket; calls without a ticket share their address's bucket.</summary>
    private static string PlayerKey(HttpContext context) =>
        SessionTicketFilter.TicketHash(context) is { } hash ? "ticket:" + Convert.ToBase64String(hash) : "no-ticket:" + Address(context);

    /// <summary>
    /// Connections without a remote address all share the "unknown" bucket.
    /// </summary>
    private static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private static async ValueTask OnRejectedAsync(OnRejectedContext rejected, CancellationToken ct)
    {
        var response = rejected.HttpContext.Response;
        if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
        {
            // Rounded up so that a client waiting this long is not early, and never below 1: 0.2 s
            // becomes 1, 2.1 s becomes 3.
            response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        }
        await ApiErrors.WriteAsync(rejected.HttpContext, StatusCodes.Status429TooManyRequests, ErrorCodes.TooManyRequests,
            "Too many requests; slow down and try again.").ConfigureAwait(false);
    }
}
