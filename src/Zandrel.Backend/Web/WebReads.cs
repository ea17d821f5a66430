using System.Text.RegularExpressions;
using Zandrel.Backend.Leaderboards;
using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Web;

/// <summary>What the pages and the read API read: board pages (from the leaderboard cache where it holds them) and players.</summary>
internal sealed partial class WebReads(IBackendStore store, LeaderboardCache cache)
{
    /// <summary>Rows a page of the read API may hold; the pages show <see cref="PageRows"/>.</summary>
    public const int MaxCount = 100;

    /// <summary>Rows of each board on the leaderboards page, as many as the game's ranking panel shows.</summary>
    public const int PageRows = 20;

    public async Task<IReadOnlyList<LeaderboardRow>> BoardAsync(string statistic, int start, int count, CancellationToken ct)
    {
        if (cache.TryRead(statistic, start, count, out var rows)) return rows;
        return await store.ReadLeaderboardAsync(statistic, start, count, ct).ConfigureAwait(false);
    }

    /// <summary>The player's bests on the boards the server knows, in their order; null for no such player.</summary>
    public async Task<PlayerBests?> PlayerAsync(string playerId, CancellationToken ct)
    {
        if (store is not IPlayerBestsStore players) return null;
        return await players.ReadPlayerBestsAsync(playerId, Boards.All, ct).ConfigureAwait(false);
    }

    /// <summary>A player id as the backend makes them: 16 upper-case hex digits.</summary>
    public static bool IsPlayerId(string? value) => value is not null && PlayerIdPattern().IsMatch(value);

    [GeneratedRegex(@"^[0-9A-F]{16}\z", RegexOptions.CultureInvariant)]
    private static partial Regex PlayerIdPattern();
}
