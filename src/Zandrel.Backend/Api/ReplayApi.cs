/*
 * Turns a posted replay into a proven leaderboard value or a stored refusal. SubmitAsync validates
 * the request, hands the replay to the ReplayCheckPool and awaits its verdict. An accepted verdict
 * must also match the posted statistic and value; then the run is stored and the board values go
 * through PlayerWriteQueue. A mismatch ends in RefuseAsync (422), a pool that cannot check ends in
 * Busy (503) and leaves no record. SessionTicketFilter must have run first, since the player is
 * taken from the ticket and not from the request.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Zandrel.Backend.Leaderboards;
using Zandrel.Backend.Replays;
using Zandrel.Backend.Storage;
using Zandrel.Contracts.Wire;

namespace Zandrel.Backend.Api;

/// <summary>
/// A run's replay, posted with (or after) its score: the server plays it again with the game's own simulation
/// (<see cref="ReplayCheckPool"/>), and a replay that holds, of the posted statistic's mode and reaching the posted
/// value, makes the value proven. A refused replay is kept with the reason; the client hears one generic refusal.
/// </summary>
internal sealed class ReplayApi(IBackendStore store, PlayerWriteQueue writes, ReplayCheckPool checks, BackendOptions options, ILogger<ReplayApi> log)
{
    public const string RefusedMessage = "The replay was not accepted.";
    /// <summary>
    /// Success always has the same body, so it is encoded once and the array shared by all
    /// requests; it must not be modified.
    /// </summary>
    private static readonly byte[] VerifiedAnswer = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new SubmitReplayResult { Verified = true }, WireJsonContext.Default.SubmitReplayResult);

    public static void Map(IEndpointRouteBuilder routes)
    {
        var client = routes.MapClientGroup();
        // The body limit allows for base64 and the other fields: a 16384-byte replay limit gives
        // 5462 * 4 + 1024 = 22872 bytes.
        client.MapJsonPost<ReplayApi, SubmitReplayRequest>("/SubmitReplay",
                WireJsonContext.Default.SubmitReplayRequest, (api, request, context) => api.SubmitAsync(request, context), o => o.MaxReplayBodyBytes)
            .RequireRateLimiting(RateLimits.ReplayPolicy);
    }

    public async Task<IResult> SubmitAsync(SubmitReplayRequest request, HttpContext context)
    {
        if (request.StatisticName is null) return ApiErrors.InvalidParams("StatisticName is required.");
        if (!KnownStatistics.IsKnown(request.StatisticName))
        {
            return ApiErrors.BadRequest(ErrorCodes.UnknownStatistic, "StatisticName is not a known statistic.");
        }
        // Value is nullable so that a missing value is told apart from a posted 0.
        if (request.Value is not { } value) return ApiErrors.InvalidParams("Value is required.");
        if (request.Replay is not { Length: > 0 } replay) return ApiErrors.InvalidParams("Replay is required.");
        // The body limit leaves some slack, so the exact limit is applied here to the decoded
        // bytes, before a checker is occupied.
        if (replay.Length > options.MaxReplayBytes)
        {
            return ApiErrors.Result(StatusCodes.Status413PayloadTooLarge, ErrorCodes.RequestTooLarge,
                $"Replay may hold at most {options.MaxReplayBytes} bytes.");
        }
        var playerId = SessionTicketFilter.PlayerId(context);
        var ct = context.RequestAborted;
        // False means the pool did not take the replay, so there is no task to await and the
        // client is told to retry.
        if (!checks.TryCheck(replay, ct, out var checking))
        {
            return Busy(context);
        }
        ReplayVerdict verdict;
        try
        {
            // An aborted request stops the wait here with a cancellation exception, so nothing is
            // recorded for it.
            verdict = await checking.WaitAsync(ct).ConfigureAwait(false);
        }
        catch (ReplayCheckUnavailableException)
        {
            return Busy(context);
        }

        var statistic = request.StatisticName;
        if (!verdict.Accepted) return await RefuseAsync(playerId, statistic, value, verdict.Reason, replay, ct).ConfigureAwait(false);
        // A sound replay proves only its own mode's statistic; without this test a run of one mode
        // could prove a value on another mode's board.
        if (KnownStatistics.ForMode(verdict.Mode) != statistic)
        {
            return await RefuseAsync(playerId, statistic, value, $"the replay is a run of {verdict.Mode}, posted as {statistic}", replay, ct).ConfigureAwait(false);
        }
        // The match is exact: a replay reaching 900 proves neither 800 nor 1000.
        if (verdict.Score != value)
        {
            return await RefuseAsync(playerId, statistic, value,
                string.Create(CultureInfo.InvariantCulture, $"the replay reaches {verdict.Score}, posted as {value}"), replay, ct).ConfigureAwait(false);
        }

        // Mode, score and stages come from the verdict, not from the request, so the stored run
        // holds what the simulation found.
        var run = new VerifiedRun(playerId, verdict.Mode, verdict.TimeAttack, verdict.Stage, verdict.Score, verdict.FinalStage, verdict.GameVersion, options.Clock.GetUtcNow());
        await store.RecordVerifiedRunAsync(run, replay, ct).ConfigureAwait(false);
        // The posted value and its proven board; the value is the one the game posted, so the board row it proves is there.
        var write = new PlayerWrite(playerId, null, [new StatisticValue(statistic, value), new StatisticValue(KnownStatistics.VerifiedOf(statistic), value)]);
        var outcome = await writes.SubmitAsync(write, ct).ConfigureAwait(false);
        // The queue reports a failed write in its outcome instead of throwing, so it is raised
        // here; otherwise the client would be told the value was verified.
        if (outcome.Failure is { } failure) throw new InvalidOperationException("The proven value could not be stored.", failure);
        return new Utf8JsonResult(VerifiedAnswer);
    }

    private async Task<IResult> RefuseAsync(string playerId, string statistic, int value, string reason, byte[] replay, CancellationToken ct)
    {
        // The detailed reason goes to the store and the log only; the answer carries the generic
        // message.
        await store.RecordRefusedReplayAsync(new RefusedReplay(playerId, statistic, value, options.Clock.GetUtcNow(), reason, replay), ct).ConfigureAwait(false);
        log.LogInformation("Replay refused for player {PlayerId} ({Statistic} {Value}): {Reason}", playerId, statistic, value, reason);
        return ApiErrors.Result(StatusCodes.Status422UnprocessableEntity, ErrorCodes.ReplayRefused, RefusedMessage);
    }

    private static IResult Busy(HttpContext context)
    {
        context.Response.Headers.RetryAfter = "5";
        return ApiErrors.Result(StatusCodes.Status503ServiceUnavailable, ErrorCodes.ServiceUnavailable, "Replays cannot be checked right now; try again later.");
    }
}
