using Microsoft.Extensions.Configuration;

namespace Zandrel.Backend;

/// <summary>
/// Settings of the game backend, bound from the "Backend" configuration section
/// (appsettings.json, environment variables such as Backend__TitleId, command line --Backend:TitleId=...).
/// </summary>
public sealed class BackendOptions
{
    public const string SectionName = "Backend";

    /// <summary>The title id every login and device account must name. No default in code: appsettings.json gives it.</summary>
    public string TitleId { get; set; } = "";

    /// <summary>SQLite database file; a relative path is taken from the current directory.</summary>
    public string DatabasePath { get; set; } = "";

    /// <summary>Largest request body of the identity and /Client/ endpoints.</summary>
    public int MaxBodyBytes { get; set; } = 16 * 1024;

    /// <summary>Largest request body of POST /Analytics/Events.</summary>
    public int MaxAnalyticsBodyBytes { get; set; } = 128 * 1024;

    public TimeSpan SessionTicketLifetime { get; set; } = TimeSpan.FromHours(24);

    public TimeSpan AuthCodeLifetime { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>How many leading entries of each leaderboard are kept in memory.</summary>
    public int LeaderboardCacheSize { get; set; } = 100;

    /// <summary>Most player writes committed in one transaction by the writer loop.</summary>
    public int MaxWriteBatch { get; set; } = 512;

    /// <summary>Every request, per remote address.</summary>
    public RateLimitSettings AddressRateLimit { get; set; } = new(200, 100);

    /// <summary>/Client/ calls after login, per session ticket.</summary>
    public RateLimitSettings PlayerRateLimit { get; set; } = new(20, 20);

    /// <summary>Identity, login and analytics endpoints, per remote address.</summary>
    public RateLimitSettings IdentityRateLimit { get; set; } = new(20, 5);

    /// <summary>Clock for expiry checks. Not read from configuration; tools and tests may set it in code.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    internal static BackendOptions Load(IConfiguration configuration, Action<BackendOptions>? configure)
    {
        var options = new BackendOptions();
        configuration.GetSection(SectionName).Bind(options);
        configure?.Invoke(options);
        options.ThrowIfInvalid();
        return options;
    }

    internal void ThrowIfInvalid()
    {
        var problems = Problems().ToList();
        if (problems.Count > 0)
        {
            throw new InvalidOperationException("Backend configuration is not usable: " + string.Join(" ", problems));
        }
    }

    private IEnumerable<string> Problems()
    {
        if (string.IsNullOrWhiteSpace(TitleId)) yield return "Backend:TitleId is not set.";
        if (string.IsNullOrWhiteSpace(DatabasePath)) yield return "Backend:DatabasePath is not set.";
        if (MaxBodyBytes < 1024) yield return "Backend:MaxBodyBytes must be at least 1024.";
        if (MaxAnalyticsBodyBytes < 1024) yield return "Backend:MaxAnalyticsBodyBytes must be at least 1024.";
        if (SessionTicketLifetime <= TimeSpan.Zero) yield return "Backend:SessionTicketLifetime must be positive.";
        if (AuthCodeLifetime <= TimeSpan.Zero) yield return "Backend:AuthCodeLifetime must be positive.";
        if (LeaderboardCacheSize < 1) yield return "Backend:LeaderboardCacheSize must be at least 1.";
        if (MaxWriteBatch < 1) yield return "Backend:MaxWriteBatch must be at least 1.";
        if (Clock is null) yield return "Backend clock is not set.";
        foreach (var p in AddressRateLimit.Problems("Backend:AddressRateLimit")) yield return p;
        foreach (var p in PlayerRateLimit.Problems("Backend:PlayerRateLimit")) yield return p;
        foreach (var p in IdentityRateLimit.Problems("Backend:IdentityRateLimit")) yield return p;
    }
}
