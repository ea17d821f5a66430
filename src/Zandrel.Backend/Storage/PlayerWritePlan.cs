namespace Zandrel.Backend.Storage;

/// <summary>
/// A batch of player writes folded for set-based statements: the last display name of each player, and for each
/// player and statistic the highest value the batch names (in the order those values arrived). Each folded value
/// belongs to the write that named it first, and that write's outcome carries the change.
/// </summary>
internal sealed class PlayerWritePlan
{
    private readonly IReadOnlyList<PlayerWrite> writes;
    private readonly Dictionary<(string Name, string PlayerId), int> owners;

    private PlayerWritePlan(IReadOnlyList<PlayerWrite> writes, Dictionary<string, string> names,
        List<(string Name, string PlayerId, int Value)> statistics, Dictionary<(string Name, string PlayerId), int> owners)
    {
        this.writes = writes;
        this.owners = owners;
        Names = names;
        Statistics = statistics;
        PlayerIds = writes.Select(w => w.PlayerId).Distinct(StringComparer.Ordinal).ToArray();
    }

    public string[] PlayerIds { get; }

    /// <summary>Player id to the display name it has after the batch.</summary>
    public IReadOnlyDictionary<string, string> Names { get; }

    /// <summary>One entry per player and statistic, in arrival order.</summary>
    public IReadOnlyList<(string Name, string PlayerId, int Value)> Statistics { get; }

    public static PlayerWritePlan Make(IReadOnlyList<PlayerWrite> writes)
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        var best = new Dictionary<(string Name, string PlayerId), (int Value, int Owner, int Arrival)>();
        var arrival = 0;
        for (var i = 0; i < writes.Count; i++)
        {
            var write = writes[i];
            if (write.DisplayName is not null) names[write.PlayerId] = write.DisplayName;
            foreach (var statistic in write.Statistics)
            {
                var key = (statistic.Name, write.PlayerId);
                if (!best.TryGetValue(key, out var kept) || statistic.Value > kept.Value) best[key] = (statistic.Value, i, arrival);
                arrival++;
            }
        }
        var statistics = best.OrderBy(b => b.Value.Arrival).Select(b => (b.Key.Name, b.Key.PlayerId, b.Value.Value)).ToList();
        var owners = best.ToDictionary(b => b.Key, b => b.Value.Owner);
        return new PlayerWritePlan(writes, names, statistics, owners);
    }

    /// <summary>
    /// One outcome per write, in order: a write whose player is not in <paramref name="existingPlayers"/> failed;
    /// the others carry the display name they set and the changed rows they own.
    /// </summary>
    public IReadOnlyList<PlayerWriteOutcome> Outcomes(IReadOnlySet<string> existingPlayers, IEnumerable<(string Name, LeaderboardRow Row)> changedRows)
    {
        var changes = new List<StatisticChange>[writes.Count];
        foreach (var (name, row) in changedRows)
        {
            if (!owners.TryGetValue((name, row.PlayerId), out var owner)) continue;
            (changes[owner] ??= []).Add(new StatisticChange(name, row));
        }
        var outcomes = new PlayerWriteOutcome[writes.Count];
        for (var i = 0; i < writes.Count; i++)
        {
            var write = writes[i];
            outcomes[i] = existingPlayers.Contains(write.PlayerId)
                ? new PlayerWriteOutcome(write.PlayerId, null, write.DisplayName, (IReadOnlyList<StatisticChange>?)changes[i] ?? [])
                : PlayerWriteOutcome.Failed(write.PlayerId, new KeyNotFoundException($"Player {write.PlayerId} does not exist."));
        }
        return outcomes;
    }
}
