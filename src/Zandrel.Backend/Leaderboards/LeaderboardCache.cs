using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Leaderboards;

/// <summary>The leading rows of every known statistic, updated from each committed write batch.</summary>
internal sealed class LeaderboardCache
{
    private readonly Dictionary<string, CachedBoard> boards;

    public LeaderboardCache(BackendOptions options)
    {
        boards = KnownStatistics.All.ToDictionary(name => name, _ => new CachedBoard(options.LeaderboardCacheSize), StringComparer.Ordinal);
    }

    /// <summary>Fills every board from <paramref name="readLeading"/> (statistic name, row count: the leading rows).</summary>
    public async Task LoadAsync(Func<string, int, CancellationToken, Task<IReadOnlyList<LeaderboardRow>>> readLeading, CancellationToken ct)
    {
        foreach (var (name, board) in boards)
        {
            board.Load(await readLeading(name, board.Capacity, ct).ConfigureAwait(false));
        }
    }

    public bool TryRead(string statisticName, int start, int count, out IReadOnlyList<LeaderboardRow> page)
    {
        if (boards.TryGetValue(statisticName, out var board)) return board.TryRead(start, count, out page);
        page = [];
        return false;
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
