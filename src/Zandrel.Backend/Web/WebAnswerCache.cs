using System.Collections.Concurrent;

namespace Zandrel.Backend.Web;

/// <summary>
/// Every answer of the pages and the read API is made at most once a second per request shape (path, query and,
/// for pages, language): requests in that second share it, however many clients poll. Requests that arrive while it
/// is being made wait for it. The clock is the backend's, so tests move time by hand.
/// </summary>
internal sealed class WebAnswerCache(BackendOptions options)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(1);

    /// <summary>Shapes kept at once; past this, the expired ones go, and if none has expired, all of them.</summary>
    private const int MaxEntries = 4096;

    private readonly ConcurrentDictionary<string, Entry> entries = new(StringComparer.Ordinal);

    public async Task<WebAnswer> GetAsync(string key, Func<Task<WebAnswer>> make)
    {
        var now = options.Clock.GetUtcNow();
        if (entries.TryGetValue(key, out var kept) && kept.IsGood(now))
        {
            return await kept.Answer.Value.ConfigureAwait(false);
        }
        if (entries.Count >= MaxEntries) Prune(now);
        var made = new Entry(new Lazy<Task<WebAnswer>>(make), now + Lifetime);
        var entry = entries.AddOrUpdate(key, made, (_, old) => old.IsGood(now) ? old : made);
        try
        {
            return await entry.Answer.Value.ConfigureAwait(false);
        }
        catch
        {
            entries.TryRemove(new KeyValuePair<string, Entry>(key, entry));
            throw;
        }
    }

    private void Prune(DateTimeOffset now)
    {
        foreach (var (key, entry) in entries)
        {
            if (entry.Expires <= now) entries.TryRemove(new KeyValuePair<string, Entry>(key, entry));
        }
        if (entries.Count >= MaxEntries) entries.Clear();
    }

    private sealed record Entry(Lazy<Task<WebAnswer>> Answer, DateTimeOffset Expires)
    {
        public bool IsGood(DateTimeOffset now) => Expires > now && !(Answer.IsValueCreated && Answer.Value.IsFaulted);
    }
}
