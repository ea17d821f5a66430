using System.Text.RegularExpressions;
using Zandrel.Backend.Leaderboards;
using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Web;

/// <summary>
/// What the pages and the read API read: board pages (from the leaderboard cache where it holds them), players, and
/// the proven runs (each stage's best, a player's latest).
/// </summary>
internal sealed partial class WebReads(IBackendStore store, LeaderboardCache cache)
{
    /// <summary>Rows a page of the read API may hold; the pages show <see cref="PageRows"/>.</summary>
    public const int MaxCount = 100;

    /// <summary>Rows of each board on the leaderboards page, as many as the game's ranking panel shows.</summary>
    public const int PageRows = 20;

    /// <summary>Rows of a stage's board on the leaderboards page (and of the stage API when no count is given).</summary>
    public const int StageRows = 10;

    /// <summary>Proven runs on a player's page, and in the player API.</summary>
    public const int RecentRuns = 10;

    public async Task<IReadOnlyList<LeaderboardRow>> BoardAsync(string statistic, int start, int count, CancellationToken ct)
    {
        if (cache.TryRead(statistic, start, count, out var rows)) return rows;
        return await store.ReadLeaderboardAsync(statistic, start, count, ct).ConfigureAwait(false);
    }

    /// <summary>The player's bests on the boards the server knows, in their order; null for no such player.</summary>
    public Task<PlayerBests?> PlayerAsync(string playerId, CancellationToken ct) => PlayerAsync(playerId, Boards.All, ct);

    /// <summary>
    /// The best proven score of each player on one stage of a mode, highest first, with each player's name and
    /// country as they are now (read by the player's key, one short read a row).
    /// </summary>
    public async Task<IReadOnlyList<(VerifiedRun Run, string? DisplayName, string? Country)>> StageAsync(string mode, int stage, int count, CancellationToken ct)
    {
        var runs = await store.StageBestsAsync(mode, stage, count, ct).ConfigureAwait(false);
        var players = await Task.WhenAll(runs.Select(r => PlayerAsync(r.PlayerId, [], ct))).ConfigureAwait(false);
        return [.. runs.Select((run, i) => (run, players[i]?.DisplayName, players[i]?.Country))];
    }

    /// <summary>The player's last proven runs, the newest first.</summary>
    public Task<IReadOnlyList<VerifiedRun>> RecentRunsAsync(string playerId, CancellationToken ct) =>
        store.RecentVerifiedRunsAsync(playerId, RecentRuns, ct);

    private async Task<PlayerBests?> PlayerAsync(string playerId, IReadOnlyList<string> statistics, CancellationToken ct) =>
        store is IPlayerBestsStore players ? await players.ReadPlayerBestsAsync(playerId, statistics, ct).ConfigureAwait(false) : null;

    /// <summary>A player id as the backend makes them: 16 upper-case hex digits.</summary>
    public static bool IsPlayerId(string? value) => value is not null && PlayerIdPattern().IsMatch(value);

    [GeneratedRegex(@"^[0-9A-F]{16}\z", RegexOptions.CultureInvariant)]
    private static partial Regex PlayerIdPattern();
}
