using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Leaderboards;

/// <summary>
/// The leading rows of one statistic in rank order: the top <c>capacity</c> rows, or every row while there are
/// fewer. Kept values only grow, so a player in the top stays in it, and a player outside it joins only by
/// passing the last cached row. With the database to itself the board is exactly the database's top after the
/// last commit. With a shared database it is a copy, read again every refresh and updated from this instance's
/// own commits in between; changes made while a refresh reads are kept and played onto what it read.
/// Readers take the current array without locking; the writer replaces it.
/// </summary>
internal sealed class CachedBoard
{
    /// <summary>More local changes than this between two refreshes (a database that stopped answering): the oldest go.</summary>
    private const int MaxRecentChanges = 10_000;

    private readonly int capacity;
    private readonly Lock gate = new();
    private readonly List<LocalChange>? recent;
    private LeaderboardRow[]? rows;
    private long changeCount;

    public CachedBoard(int capacity, bool refreshed = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.capacity = capacity;
        if (refreshed) recent = [];
    }

    public int Capacity => capacity;

    /// <summary>Rows held now; never more than <see cref="Capacity"/>.</summary>
    public int Count => Volatile.Read(ref rows)?.Length ?? 0;

    /// <summary>The rows now, as one object that a commit replaces: an answer made from it holds while it is the same.</summary>
    public object? Snapshot => Volatile.Read(ref rows);

    /// <summary>Starts from the database's leading rows (in rank order, at most <see cref="Capacity"/>).</summary>
    public void Load(IReadOnlyList<LeaderboardRow> leadingRows)
    {
        var sorted = Sorted(leadingRows);
        lock (gate)
        {
            Volatile.Write(ref rows, sorted);
        }
    }

    /// <summary>Marks the moment before a refresh reads the database; hand it to <see cref="Refresh"/>.</summary>
    public long ChangeCount
    {
        get
        {
            lock (gate) return changeCount;
        }
    }

    /// <summary>
    /// Replaces the rows by the database's leading rows, read after <paramref name="changeCountBeforeRead"/> was
    /// taken, and plays onto them the local changes made since (the read may or may not have seen them).
    /// </summary>
    public void Refresh(IReadOnlyList<LeaderboardRow> leadingRows, long changeCountBeforeRead)
    {
        if (recent is null) throw new InvalidOperationException("This board is not refreshed from a shared database.");
        var list = Sorted(leadingRows).ToList();
        lock (gate)
        {
            recent.RemoveAll(c => c.Number <= changeCountBeforeRead);
            foreach (var change in recent)
            {
                if (change.Row is { } row) Merge(list, row);
                else RenameIn(list, change.PlayerId, change.DisplayName!);
            }
            Volatile.Write(ref rows, list.ToArray());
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
        // Not "[]": beside an ArraySegment that would be a segment without an array, which cannot be enumerated.
        page = start >= snapshot.Length
            ? Array.Empty<LeaderboardRow>()
            : new ArraySegment<LeaderboardRow>(snapshot, start, Math.Min(count, snapshot.Length - start));
        return true;
    }

    /// <summary>
    /// The player's row and position when the cache can tell: the player is among the cached rows, or the cache holds
    /// every row of a board no other instance writes to (then a player not in it has no value: <paramref name="ranked"/>
    /// is null). False when only the database knows.
    /// </summary>
    public bool TryFindRank(string playerId, out RankedRow? ranked)
    {
        var snapshot = Volatile.Read(ref rows);
        ranked = null;
        if (snapshot is null) return false;
        var index = Array.FindIndex(snapshot, r => r.PlayerId == playerId);
        if (index >= 0)
        {
            ranked = new RankedRow(snapshot[index], index);
            return true;
        }
        return recent is null && snapshot.Length < capacity;
    }

    /// <summary>Takes in a committed row of a player whose kept value changed.</summary>
    public void Apply(LeaderboardRow row)
    {
        lock (gate)
        {
            Remember(new LocalChange(0, row, row.PlayerId, null));
            if (rows is null) return;
            var list = new List<LeaderboardRow>(rows);
            if (Merge(list, row)) Volatile.Write(ref rows, list.ToArray());
        }
    }

    /// <summary>Takes in a committed display-name change.</summary>
    public void Rename(string playerId, string displayName)
    {
        lock (gate)
        {
            Remember(new LocalChange(0, null, playerId, displayName));
            if (rows is null || Array.FindIndex(rows, r => r.PlayerId == playerId) < 0) return;
            var list = new List<LeaderboardRow>(rows);
            RenameIn(list, playerId, displayName);
            Volatile.Write(ref rows, list.ToArray());
        }
    }

    private LeaderboardRow[] Sorted(IReadOnlyList<LeaderboardRow> leadingRows)
    {
        var sorted = leadingRows.Take(capacity).ToArray();
        Array.Sort(sorted, LeaderboardRow.CompareRank);
        return sorted;
    }

    /// <summary>
    /// Puts the row in its place. A row no higher than the one the board has for its player is older news (another
    /// instance raised the value since) and is dropped. Returns whether the list changed.
    /// </summary>
    private bool Merge(List<LeaderboardRow> list, LeaderboardRow row)
    {
        var existing = list.FindIndex(r => r.PlayerId == row.PlayerId);
        if (existing >= 0)
        {
            if (list[existing].Value >= row.Value) return false;
            list.RemoveAt(existing);
        }
        else if (list.Count >= capacity && LeaderboardRow.CompareRank(row, list[^1]) > 0)
        {
            return false;
        }
        var at = list.BinarySearch(row, Comparer<LeaderboardRow>.Create(LeaderboardRow.CompareRank));
        list.Insert(at < 0 ? ~at : at, row);
        if (list.Count > capacity) list.RemoveAt(list.Count - 1);
        return true;
    }

    private static void RenameIn(List<LeaderboardRow> list, string playerId, string displayName)
    {
        var index = list.FindIndex(r => r.PlayerId == playerId);
        if (index >= 0) list[index] = list[index] with { DisplayName = displayName };
    }

    /// <summary>Counts every local change; a refreshed board keeps them until a refresh has read past them.</summary>
    private void Remember(LocalChange change)
    {
        changeCount++;
        if (recent is null) return;
        if (recent.Count >= MaxRecentChanges) recent.RemoveAt(0);
        recent.Add(change with { Number = changeCount });
    }

    /// <summary>A committed change of this instance: a row (<see cref="Row"/>) or a new display name.</summary>
    private sealed record LocalChange(long Number, LeaderboardRow? Row, string PlayerId, string? DisplayName);
}
