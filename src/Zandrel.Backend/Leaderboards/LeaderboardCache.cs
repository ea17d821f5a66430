using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Leaderboards;

/// <summary>
/// The leading rows of every known statistic, updated from each committed write batch of this instance and, with
/// a shared database, read again by <see cref="LeaderboardRefreshService"/> so other instances' posts show here.
/// </summary>
internal sealed class LeaderboardCache
{
    private readonly Dictionary<string, CachedBoard> boards;

    /// <param name="refreshed">Whether other instances write to the same database, so the boards are re-read.</param>
    public LeaderboardCache(BackendOptions options, bool refreshed = false)
    {
        boards = KnownStatistics.AllBoards.ToDictionary(name => name, _ => new CachedBoard(options.LeaderboardCacheSize, refreshed), StringComparer.Ordinal);
    }

    /// <summary>Fills every board from <paramref name="readLeading"/> (statistic name, row count: the leading rows).</summary>
    public async Task LoadAsync(Func<string, int, CancellationToken, Task<IReadOnlyList<LeaderboardRow>>> readLeading, CancellationToken ct)
    {
        foreach (var (name, board) in boards)
        {
            board.Load(await readLeading(name, board.Capacity, ct).ConfigureAwait(false));
        }
    }

    /// <summary>Reads every board again from a shared database, keeping local commits the read may have missed.</summary>
    public async Task RefreshAsync(Func<string, int, CancellationToken, Task<IReadOnlyList<LeaderboardRow>>> readLeading, CancellationToken ct)
    {
        foreach (var (name, board) in boards)
        {
            var before = board.ChangeCount;
            board.Refresh(await readLeading(name, board.Capacity, ct).ConfigureAwait(false), before);
        }
    }

    public bool TryRead(string statisticName, int start, int count, out IReadOnlyList<LeaderboardRow> page)
    {
        if (boards.TryGetValue(statisticName, out var board)) return board.TryRead(start, count, out page);
        page = [];
        return false;
    }

    /// <summary>See <see cref="CachedBoard.Snapshot"/>; null for a board the cache does not hold.</summary>
    public object? SnapshotOf(string statisticName) => boards.TryGetValue(statisticName, out var board) ? board.Snapshot : null;

    /// <summary>See <see cref="CachedBoard.TryFindRank"/>.</summary>
    public bool TryFindRank(string statisticName, string playerId, out RankedRow? ranked)
    {
        ranked = null;
        return boards.TryGetValue(statisticName, out var board) && board.TryFindRank(playerId, out ranked);
    }

    /// <summary>Called by the writer loop after a batch has committed, before any of its posts is answered.</summary>
    public void Apply(IReadOnlyList<PlayerWriteOutcome> outcomes)
    {
        foreach (var outcome in outcomes)
        {
            if (outcome.Failure is not null) continue;
            if (outcome.NewDisplayName is { } name)
            {
                foreach (var board in boards.Values) board.Rename(outcome.PlayerId, name);
            }
            foreach (var change in outcome.Changes)
            {
                if (boards.TryGetValue(change.StatisticName, out var board)) board.Apply(change.Row);
            }
        }
    }
}
