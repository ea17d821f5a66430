/*
 * Validates statistic posts and hands them to the player write queue, and answers leaderboard
 * reads. A read takes its page from the in-memory cache when that can serve it and otherwise from
 * the store, then works out which rows are verified. Pages without a caller entry go through
 * LeaderboardAnswers, which can reuse encoded JSON; pages with one are encoded per request. Both
 * routes sit in the client group, whose session ticket filter runs first and lets the handlers ask
 * for the player id.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zandrel.Backend.Leaderboards;
using Zandrel.Backend.Storage;
using Zandrel.Contracts.Wire;

namespace Zandrel.Backend.Api;

/// <summary>
/// Posting statistic values and reading leaderboards. A board shows either every value, marking a row verified when
/// the player's proven value (<see cref="KnownStatistics.VerifiedOf"/>) equals it, or (with
/// <see cref="BackendOptions.OnlyVerifiedScores"/>) only proven values, every row verified.
/// </summary>
internal sealed class LeaderboardApi(IBackendStore store, PlayerWriteQueue writes, LeaderboardCache cache, LeaderboardAnswers answers, BackendOptions options)
{
    public const int MaxStatisticsPerPost = 10;
    /// <summary>
    /// Also sizes the prebuilt arrays in VerifiedMarks, which cover row counts from 0 up to this
    /// value.
    /// </summary>
    public const int MaxResultsCount = 100;
    /// <summary>
    /// Encoded once because the answer is the same for every successful post. The array is shared
    /// between requests and must not be modified.
    /// </summary>
    private static readonly byte[] EmptyAnswer = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new UpdatePlayerStatisticsResult(), WireJsonContext.Default.UpdatePlayerStatisticsResult);

    public static void Map(IEndpointRouteBuilder routes)
    {
        var client = routes.MapClientGroup();
        client.MapJsonPost<LeaderboardApi, UpdatePlayerStatisticsRequest>("/UpdatePlayerStatistics",
            WireJsonContext.Default.UpdatePlayerStatisticsRequest, (api, request, context) => api.UpdateStatisticsAsync(request, context));
        client.MapJsonPost<LeaderboardApi, GetLeaderboardRequest>("/GetLeaderboard",
            WireJsonContext.Default.GetLeaderboardRequest, (api, request, context) => api.GetLeaderboardAsync(request, context));
    }

    public async Task<IResult> UpdateStatisticsAsync(UpdatePlayerStatisticsRequest request, HttpContext context)
    {
        if (request.Statistics is not { Count: > 0 and <= MaxStatisticsPerPost } entries)
        {
            return ApiErrors.InvalidParams($"Statistics must hold 1 to {MaxStatisticsPerPost} entries.");
        }
        // All entries are checked before anything is submitted, so one bad entry rejects the whole
        // post and no value is written.
        var values = new List<StatisticValue>(entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            // The list itself may contain null, as in [null], so the entry is tested together with
            // its name.
            if (entry?.StatisticName is null) return ApiErrors.InvalidParams($"Statistics[{i}].StatisticName is required.");
            if (!KnownStatistics.IsKnown(entry.StatisticName)) return UnknownStatistic($"Statistics[{i}].StatisticName");
            if (entry.Value is not { } value) return ApiErrors.InvalidParams($"Statistics[{i}].Value is required.");
            if (entry.Version is not (null or 0)) return ApiErrors.InvalidParams($"Statistics[{i}].Version must be absent or 0.");
            values.Add(new StatisticValue(entry.StatisticName, value));
        }

        var outcome = await writes.SubmitAsync(new PlayerWrite(SessionTicketFilter.PlayerId(context), null, values), context.RequestAborted).ConfigureAwait(false);
        // The queue reports a failed write in its outcome instead of throwing, so it is raised
        // here; otherwise the client would be told the values were stored.
        if (outcome.Failure is { } failure) throw new InvalidOperationException("The statistics could not be stored.", failure);
        return new Utf8JsonResult(EmptyAnswer);
    }

    public async Task<IResult> GetLeaderboardAsync(GetLeaderboardRequest request, HttpContext context)
    {
        if (request.StatisticName is null) return ApiErrors.InvalidParams("StatisticName is required.");
        if (!KnownStatistics.IsKnown(request.StatisticName)) return UnknownStatistic("StatisticName");
        // Positions count from zero: start 20 with count 10 covers positions 20 to 29.
        var start = request.StartPosition ?? 0;
        if (start < 0) return ApiErrors.InvalidParams("StartPosition may not be negative.");
        var count = request.MaxResultsCount ?? GetLeaderboardRequest.DefaultMaxResultsCount;
        if (count is < 1 or > MaxResultsCount) return ApiErrors.InvalidParams($"MaxResultsCount must be 1 to {MaxResultsCount}.");
        if (request.Version is not (null or 0)) return ApiErrors.InvalidParams("Version must be absent or 0.");

        var onlyVerified = options.OnlyVerifiedScores == true;
        var statistic = request.StatisticName;
        // From here on, board is the one whose rows are shown, while statistic stays the requested
        // name that MarkAsync needs.
        var board = onlyVerified ? KnownStatistics.VerifiedOf(statistic) : statistic;
        var ct = context.RequestAborted;
        // False means the cache cannot answer for this range, not that the page is empty.
        if (!cache.TryRead(board, start, count, out var rows))
        {
            rows = await store.ReadLeaderboardAsync(board, start, count, ct).ConfigureAwait(false);
        }
        var marks = onlyVerified ? VerifiedMarks.All(rows.Count) : await MarkAsync(statistic, rows, ct).ConfigureAwait(false);
        if (request.IncludeCallerEntry is true)
        {
            var playerId = SessionTicketFilter.PlayerId(context);
            // A true result may still carry a null caller, meaning the player has no entry; only
            // false leads to the store.
            if (!cache.TryFindRank(board, playerId, out var caller))
            {
                caller = await store.ReadPlayerRankAsync(board, playerId, ct).ConfigureAwait(false);
            }
            // The caller may rank outside the page, so its mark is worked out separately, from a
            // one-row list whose single result is [0]. Without an entry the mark is false.
            var callerVerified = caller is not null && (onlyVerified || (await MarkAsync(statistic, [caller.Row], ct).ConfigureAwait(false))[0]);
            return new Utf8JsonResult(LeaderboardAnswers.Encode(start, rows, request.ProfileConstraints, marks, caller, callerVerified));
        }
        // Proven values can change while the shown rows stay the same, so the proven board's
        // snapshot goes along for the reuse check. With only verified scores the marks depend on
        // the row count alone, and null is enough.
        var marksFrom = onlyVerified ? null : cache.SnapshotOf(KnownStatistics.VerifiedOf(statistic));
        return new Utf8JsonResult(answers.Answer(board, start, count, rows, request.ProfileConstraints, marks, marksFrom));
    }

    /// <summary>
    /// Which rows hold the player's proven value. The proven board's cached top answers for nearly every row of the
    /// main board's top (a proven value is never above the player's kept one); one read by primary key answers for
    /// the rest.
    /// </summary>
    private async Task<bool[]> MarkAsync(string statistic, IReadOnlyList<LeaderboardRow> rows, CancellationToken ct)
    {
        var verified = KnownStatistics.VerifiedOf(statistic);
        var marks = new bool[rows.Count];
        List<int>? unknown = null;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // Equality decides: a row of 500 is marked when the proven value is 500, but not when
            // it is 480. A player the cache knows to have no proven value stays unmarked.
            if (cache.TryFindRank(verified, row.PlayerId, out var proven)) marks[i] = proven is not null && proven.Row.Value == row.Value;
            else (unknown ??= []).Add(i);
        }
        // Collected indexes keep this to one store read for all undecided rows, and none when the
        // cache settled them all.
        if (unknown is not null)
        {
            var values = await store.ReadValuesAsync(verified, [.. unknown.Select(i => rows[i].PlayerId)], ct).ConfigureAwait(false);
            // A player missing from the result has no proven value and stays unmarked.
            foreach (var i in unknown) marks[i] = values.TryGetValue(rows[i].PlayerId, out var value) && value == rows[i].Value;
        }
        return marks;
    }

    /// <summary>
    /// Takes the field's path, such as Statistics[2].StatisticName, so the message locates the
    /// fault without echoing the name the client sent.
    /// </summary>
    private static IResult UnknownStatistic(string field) =>
        ApiErrors.BadRequest(ErrorCodes.UnknownStatistic, $"{field} is not a known statistic.");
}
