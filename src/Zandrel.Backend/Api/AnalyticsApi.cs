using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zandrel.Backend.Storage;
using Zandrel.Backend.Validation;
using Zandrel.Contracts.Wire;

namespace Zandrel.Backend.Api;

/// <summary>Batches of analytics events, stored once per (identity, event id) however often they are sent.</summary>
internal sealed class AnalyticsApi(IBackendStore store, BackendOptions options)
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapJsonPost<AnalyticsApi, AnalyticsEventsRequest>("/Analytics/Events",
                WireJsonContext.Default.AnalyticsEventsRequest, (api, request, context) => api.StoreEventsAsync(request, context),
                bodyLimit: o => o.MaxAnalyticsBodyBytes)
            .RequireRateLimiting(RateLimits.IdentityPolicy);
    }

    public async Task<IResult> StoreEventsAsync(AnalyticsEventsRequest batch, HttpContext context)
    {
        var now = options.Clock.GetUtcNow();
        if (AnalyticsBatchRules.Problem(batch, now) is { } problem) return ApiErrors.InvalidParams(problem);

        // A GUID is the same in any letter case; stored as /Identity/AnalyticsId hands it out (lower case), so a
        // re-sent batch meets its events whatever case the client spelled the id in.
        var identity = Guid.ParseExact(batch.IdentityId!, "D").ToString("D");
        var events = batch.Events!.Select(e => new StoredAnalyticsEvent(
            identity,
            e!.EventId!,
            batch.AppId!,
            e.Name!,
            e.Timestamp!.Value,
            JsonSerializer.Serialize(e.Attributes ?? [], WireJsonContext.Default.DictionaryStringString),
            JsonSerializer.Serialize(e.Metrics ?? [], WireJsonContext.Default.DictionaryStringDouble))).ToList();
        var stored = await store.StoreAnalyticsEventsAsync(events, now, context.RequestAborted).ConfigureAwait(false);
        return JsonEndpoints.Ok(new AnalyticsEventsResult { Stored = stored, Duplicates = events.Count - stored }, WireJsonContext.Default.AnalyticsEventsResult);
    }
}
