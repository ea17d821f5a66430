/*
 * Holds the endpoint paths as compile-time constants, grouped by the prefixes /Identity, /Client
 * and /Analytics. They start with a slash and name no host, so a caller joins them to a base
 * address. The compiler copies constants into the assemblies that use them, so after a path
 * changes, those must be rebuilt too.
 */
namespace Zandrel.Contracts.Wire;

/// <summary>The game backend's endpoints.</summary>
public static class BackendPaths
{
    public const string CreateDeviceAccount = "/Identity/CreateDeviceAccount";
    public const string GetServerAuthCode = "/Identity/GetServerAuthCode";
    public const string AnalyticsId = "/Identity/AnalyticsId";
    public const string LoginWithGoogleAccount = "/Client/LoginWithGoogleAccount";
    public const string UpdateUserTitleDisplayName = "/Client/UpdateUserTitleDisplayName";
    public const string AddOrUpdateContactEmail = "/Client/AddOrUpdateContactEmail";
    public const string UpdatePlayerStatistics = "/Client/UpdatePlayerStatistics";
    public const string GetLeaderboard = "/Client/GetLeaderboard";
    public const string SubmitReplay = "/Client/SubmitReplay";
    public const string AnalyticsEvents = "/Analytics/Events";
}
