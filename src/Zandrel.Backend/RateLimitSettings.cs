/*
 * Carries one token bucket's numbers and checks them only when asked: the setters accept any
 * value, and Problems reports the bad ones.
 */
namespace Zandrel.Backend;

/// <summary>One token bucket: at most <see cref="TokenLimit"/> requests at once, refilled by
/// <see cref="TokensPerPeriod"/> every <see cref="ReplenishmentPeriod"/>.</summary>
public sealed class RateLimitSettings
{
    public int TokenLimit { get; set; }
    public int TokensPerPeriod { get; set; }
    public TimeSpan ReplenishmentPeriod { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Leaves both counts at 0, which Problems reports until they are set.
    /// </summary>
    public RateLimitSettings() { }

    /// <summary>
    /// The period stays at one second, so (20, 5) refills 5 tokens a second.
    /// </summary>
    public RateLimitSettings(int tokenLimit, int tokensPerPeriod)
    {
        TokenLimit = tokenLimit;
        TokensPerPeriod = tokensPerPeriod;
    }

    /// <summary>
    /// Runs only as the result is enumerated; an empty sequence means valid, and (0, 5) yields just
    /// the TokenLimit message.
    /// </summary>
    internal IEnumerable<string> Problems(string name)
    {
        if (TokenLimit < 1) yield return $"{name}:TokenLimit must be at least 1.";
        if (TokensPerPeriod < 1) yield return $"{name}:TokensPerPeriod must be at least 1.";
        if (ReplenishmentPeriod <= TimeSpan.Zero) yield return $"{name}:ReplenishmentPeriod must be positive.";
    }
}
