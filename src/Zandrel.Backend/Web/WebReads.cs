using System.Text.RegularExpressions;
using Zandrel.Backend.Leaderboards;
using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Web;

/// <summary>
/// What the pages and the read API read: board pages (from the leaderboard cache where it holds them), players, and
/// the proven runs (each stage's best, a player's latest). The boards are the game's: with only proven scores shown
/// (<see cref="BackendOptions.OnlyVerifiedScores"/>) each board is its proven board, every row verified; otherwise
/// every score, a row verified when it is the player's proven value.
/// </summary>
internal sealed partial class WebReads(IBackendStore store, LeaderboardCache cache, BackendOptions options)
{
    /// <summary>Rows a page of the read API may hold; the pages show <see cref="PageRows"/>.</summary>
    public const int MaxCount = 100;

    /// <summary>Rows of each board on the leaderboards page, as many as the game's ranking panel shows.</summary>
    public const int PageRows = 20;

    /// <summary>Rows of a stage's board on the leaderboards page (and of the stage API when no count is given).</summary>
    public const int StageRows = 10;

    /// <summary>Proven runs on a player's page, and in the player API.</summary>
    public const int RecentRuns = 10;

    private bool OnlyVerified => options.OnlyVerifiedScores == true;

    public async Task<IReadOnlyList<(LeaderboardRow Row, bool Verified)>> BoardAsync(string statistic, int start, int count, CancellationToken ct)
    {
        var proven = KnownStatistics.VerifiedOf(statistic);
        var rows = await RowsAsync(OnlyVerified ? proven : statistic, start, count, ct).ConfigureAwait(false);
        if (OnlyVerified) return [.. rows.Select(row => (row, true))];
        // The proven board's cached top answers for nearly every row; one read by primary key for the rest.
        var marked = new (LeaderboardRow, bool)[rows.Count];
        List<int>? unknown = null;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (cache.TryFindRank(proven, row.PlayerId, out var ranked)) marked[i] = (row, ranked?.Row.Value == row.Value);
            else (unknown ??= []).Add(i);
        }
        if (unknown is not null)
        {
            var values = await store.ReadValuesAsync(proven, [.. unknown.Select(i => rows[i].PlayerId)], ct).ConfigureAwait(false);
            foreach (var i in unknown) marked[i] = (rows[i], values.TryGetValue(rows[i].PlayerId, out var value) && value == rows[i].Value);
        }
        return marked;
    }

    /// <summary>
    /// The player's bests on the boards the server knows, in their order, each saying whether it is proven; null for
    /// no such player. With only proven scores shown, the bests are the proven ones, ranked on the proven boards.
    /// </summary>
    public async Task<(PlayerBests Player, IReadOnlyList<(PlayerBest Best, bool Verified)> Bests)?> PlayerAsync(string playerId, CancellationToken ct)
    {
        var proven = Boards.All.Select(KnownStatistics.VerifiedOf).ToList();
        var found = await PlayerAsync(playerId, OnlyVerified ? proven : [.. Boards.All, .. proven], ct).ConfigureAwait(false);
        if (found is null) return null;
        var byName = found.Bests.ToDictionary(b => b.StatisticName, StringComparer.Ordinal);
        var bests = new List<(PlayerBest, bool)>();
        foreach (var statistic in Boards.All)
        {
            byName.TryGetValue(KnownStatistics.VerifiedOf(statistic), out var provenBest);
            if (OnlyVerified)
            {
                if (provenBest is not null) bests.Add((provenBest with { StatisticName = statistic }, true));
            }
            else if (byName.TryGetValue(statistic, out var best))
            {
                bests.Add((best, provenBest is not null && provenBest.Value == best.Value));
            }
        }
        return (found, bests);
    }

    /// <summary>
    /// The best proven score of each player on one stage of a mode, highest first, with each player's name and
    /// country as they are now (every row's player in one read by primary key).
    /// </summary>
    public async Task<IReadOnlyList<(VerifiedRun Run, string? DisplayName, string? Country)>> StageAsync(string mode, int stage, int count, CancellationToken ct)
    {
        var runs = await store.StageBestsAsync(mode, stage, count, ct).ConfigureAwait(false);
        if (runs.Count == 0 || store is not IPlayerBestsStore players) return [.. runs.Select(run => (run, (string?)null, (string?)null))];
        var names = await players.ReadPlayerNamesAsync([.. runs.Select(r => r.PlayerId).Distinct(StringComparer.Ordinal)], ct).ConfigureAwait(false);
        return [.. runs.Select(run => names.TryGetValue(run.PlayerId, out var found) ? (run, found.DisplayName, found.Country) : (run, null, null))];
    }

    /// <summary>The player's last proven runs, the newest first.</summary>
    public Task<IReadOnlyList<VerifiedRun>> RecentRunsAsync(string playerId, CancellationToken ct) =>
        store.RecentVerifiedRunsAsync(playerId, RecentRuns, ct);

    /// <summary>A player id as the backend makes them: 16 upper-case hex digits.</summary>
    public static bool IsPlayerId(string? value) => value is not null && PlayerIdPattern().IsMatch(value);

    private async Task<IReadOnlyList<LeaderboardRow>> RowsAsync(string board, int start, int count, CancellationToken ct)
    {
        if (cache.TryRead(board, start, count, out var rows)) return rows;
        return await store.ReadLeaderboardAsync(board, start, count, ct).ConfigureAwait(false);
    }

    private async Task<PlayerBests?> PlayerAsync(string playerId, IReadOnlyList<string> statistics, CancellationToken ct) =>
        store is IPlayerBestsStore players ? await players.ReadPlayerBestsAsync(playerId, statistics, ct).ConfigureAwait(false) : null;

    [GeneratedRegex(@"^[0-9A-F]{16}\z", RegexOptions.CultureInvariant)]
    private static partial Regex PlayerIdPattern();
}
