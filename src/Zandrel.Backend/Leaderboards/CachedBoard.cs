using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Leaderboards;

/// <summary>
/// The leading rows of one statistic in rank order, exactly as the database has them after the last commit:
/// the top <c>capacity</c> rows, or every row while there are fewer. Kept values only grow, so a player in the
/// top stays in it, and a player outside it joins only by passing the last cached row.
/// Readers take the current array without locking; the writer replaces it.
/// </summary>
internal sealed class CachedBoard
{
    private readonly int capacity;
    private readonly Lock gate = new();
    private LeaderboardRow[]? rows;

    public CachedBoard(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.capacity = capacity;
    }

    public int Capacity => capacity;

    /// <summary>Rows held now; never more than <see cref="Capacity"/>.</summary>
    public int Count => Volatile.Read(ref rows)?.Length ?? 0;

    /// <summary>Starts from the database's leading rows (in rank order, at most <see cref="Capacity"/>).</summary>
    public void Load(IReadOnlyList<LeaderboardRow> leadingRows)
    {
        var sorted = leadingRows.Take(capacity).ToArray();
        Array.Sort(sorted, LeaderboardRow.CompareRank);
        lock (gate)
        {
            Volatile.Write(ref rows, sorted);
        }
    }

    /// <summary>The page from <paramref name="start"/>, when the cache holds every row the page needs.</summary>
    public bool TryRead(int start, int count, out IReadOnlyList<LeaderboardRow> page)
    {
        var snapshot = Volatile.Read(ref rows);
        var holdsEveryRow = snapshot is not null && snapshot.Length < capacity;
        if (snapshot is null || (!holdsEveryRow && (long)start + count > capacity))
        {
            page = [];
            return false;
        }
        page = start >= snapshot.Length ? [] : new ArraySegment<LeaderboardRow>(snapshot, start, Math.Min(count, snapshot.Length - start));
        return true;
    }

    /// <summary>Takes in a committed row of a player whose kept value changed.</summary>
    public void Apply(LeaderboardRow row)
    {
        lock (gate)
        {
            if (rows is null) return;
            var list = new List<LeaderboardRow>(rows);
            var existing = list.FindIndex(r => r.PlayerId == row.PlayerId);
            if (existing >= 0)
            {
                list.RemoveAt(existing);
            }
            else if (list.Count >= capacity && LeaderboardRow.CompareRank(row, list[^1]) > 0)
            {
                return;
            }
            var at = list.BinarySearch(row, Comparer<LeaderboardRow>.Create(LeaderboardRow.CompareRank));
            list.Insert(at < 0 ? ~at : at, row);
            if (list.Count > capacity) list.RemoveAt(list.Count - 1);
            Volatile.Write(ref rows, list.ToArray());
        }
    }

    /// <summary>Takes in a committed display-name change.</summary>
    public void Rename(string playerId, string displayName)
    {
        lock (gate)
        {
            if (rows is null) return;
            var index = Array.FindIndex(rows, r => r.PlayerId == playerId);
            if (index < 0) return;
            var copy = (LeaderboardRow[])rows.Clone();
            copy[index] = copy[index] with { DisplayName = displayName };
            Volatile.Write(ref rows, copy);
        }
    }
}
