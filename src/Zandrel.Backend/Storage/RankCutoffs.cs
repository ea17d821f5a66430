using System.Collections.Concurrent;
using System.Diagnostics;

namespace Zandrel.Backend.Storage;

/// <summary>
/// Where each board's <see cref="PlayerBest.RankCountLimit"/>-th row stands (its value and achievement number),
/// read again at most once a second. A player ranked below that row has at least the limit above it, so its place
/// is left out without counting the rows above (a walk of ten thousand index entries for nearly every player of a
/// large board). A cut-off read a second ago is still sound: kept values only grow and rows are never removed, so
/// every row at or above it then is at or above it now.
/// </summary>
internal sealed class RankCutoffs(Func<string, CancellationToken, Task<(long Value, long Sequence)?>> readCutoff)
{
    private static readonly long Lifetime = Stopwatch.Frequency;

    private readonly ConcurrentDictionary<string, (long ReadAt, Lazy<Task<(long Value, long Sequence)?>> Cutoff)> kept = new(StringComparer.Ordinal);

    /// <summary>Whether at least the limit of rows rank above (<paramref name="value"/>, <paramref name="sequence"/>) on the board.</summary>
    public async Task<bool> IsBeyondAsync(string statistic, long value, long sequence, CancellationToken ct)
    {
        var now = Stopwatch.GetTimestamp();
        if (!kept.TryGetValue(statistic, out var entry) || now - entry.ReadAt > Lifetime || IsFailed(entry.Cutoff))
        {
            // Requests arriving while one reads share its read; the read is not cut short by one of them giving up.
            var fresh = (now, new Lazy<Task<(long Value, long Sequence)?>>(() => readCutoff(statistic, CancellationToken.None)));
            var seen = entry.ReadAt;
            entry = kept.AddOrUpdate(statistic, fresh, (_, old) => old.ReadAt == seen ? fresh : old);
        }
        var cutoff = await entry.Cutoff.Value.WaitAsync(ct).ConfigureAwait(false);
        return cutoff is var (cutValue, cutSequence) && (value < cutValue || (value == cutValue && sequence > cutSequence));
    }

    private static bool IsFailed(Lazy<Task<(long Value, long Sequence)?>> cutoff) => cutoff.IsValueCreated && (cutoff.Value.IsFaulted || cutoff.Value.IsCanceled);
}
