using Zandrel.Services.Analytics;

namespace Zandrel.Services.Analytics;

/// <summary>
/// Anonymous credentials from an identity pool: the device's analytics identity id, fetched from the identity service
/// once and kept. It is not the player's leaderboard account.
/// </summary>
public interface IIdentityCredentials
{
    string IdentityPoolId { get; }

    AnalyticsRegionEndpoint Region { get; }

    /// <summary>
    /// The device's identity id, or an empty text while the identity service has not answered yet (an id kept from
    /// an earlier run is known as soon as it has been read). Never waits.
    /// </summary>
    string GetIdentityId();

    /// <summary>Completes with the identity id once it is known.</summary>
    Task<string> WhenIdentityKnown { get; }
}
