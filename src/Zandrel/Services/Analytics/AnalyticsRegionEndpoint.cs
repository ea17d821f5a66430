using Zandrel.Services.Analytics;

namespace Zandrel.Services.Analytics;

/// <summary>
/// A region of the analytics and identity services, by its system name. The default region, "local", is the game's
/// own backend (the embedded server, or the one the desktop was pointed at); other regions are known to the
/// <see cref="AnalyticsPlatform"/> they are registered with.
/// </summary>
public sealed record AnalyticsRegionEndpoint(string SystemName)
{
    public const string DefaultName = "local";

    public static readonly AnalyticsRegionEndpoint Default = new(DefaultName);

    /// <summary>The region of that name (the default region for an empty name).</summary>
    public static AnalyticsRegionEndpoint GetBySystemName(string? systemName) =>
        string.IsNullOrWhiteSpace(systemName) || systemName.Trim() == DefaultName ? Default : new AnalyticsRegionEndpoint(systemName.Trim());

    public override string ToString() => SystemName;
}
