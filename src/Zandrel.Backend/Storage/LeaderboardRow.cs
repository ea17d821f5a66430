namespace Zandrel.Backend.Storage;

/// <summary>
/// One player's value of a statistic. Rows rank by <see cref="Value"/> (highest first), then by
/// <see cref="Sequence"/>, the order in which values were reached (earlier first).
/// </summary>
internal sealed record LeaderboardRow(string PlayerId, int Value, long Sequence, string? DisplayName, string? Country)
{
    /// <summary>Negative when <paramref name="a"/> ranks above <paramref name="b"/>.</summary>
    public static int CompareRank(LeaderboardRow a, LeaderboardRow b)
    {
        var byValue = b.Value.CompareTo(a.Value);
        return byValue != 0 ? byValue : a.Sequence.CompareTo(b.Sequence);
    }
}
