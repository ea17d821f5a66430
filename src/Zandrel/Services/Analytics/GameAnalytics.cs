namespace Zandrel.Services.Analytics;

/// <summary>
/// The names the game's analytics go by: its own identity pool and app id, at its own backend in the default region,
/// and the attribute that carries the device's identity id (an empty value is filled in by the client when it sends).
/// </summary>
public static class GameAnalytics
{
    public const string IdentityPoolId = AnalyticsRegionEndpoint.DefaultName + ":zandrel";

    public const string AppId = "zandrel";

    public const string IdentityAttribute = "PlayerIdentity";
}
