using Zandrel.Engine;

namespace Zandrel.Services.Analytics;

/// <summary>
/// The analytics service of one game run: it runs its background work beside a scene node, hands out identity-pool
/// credentials and keeps one analytics client per app id for the whole run. The host sets it; the game's analytics
/// reporter opens its client through it when it starts.
/// </summary>
public interface IAnalyticsPlatform
{
    /// <summary>Runs the platform beside the node: when the node leaves, the platform stops and keeps its queue.</summary>
    void Initialize(SceneNode node);

    /// <summary>The anonymous credentials of an identity pool in a region.</summary>
    IIdentityCredentials CreateCredentials(string identityPoolId, AnalyticsRegionEndpoint region);

    /// <summary>The client of the app id: made the first time, the same one for the rest of the run.</summary>
    IAnalyticsClient GetOrCreateClient(string appId, IIdentityCredentials credentials, AnalyticsRegionEndpoint region);
}
