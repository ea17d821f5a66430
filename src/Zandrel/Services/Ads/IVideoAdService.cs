using Zandrel.Services.Ads;

namespace Zandrel.Services.Ads;

/// <summary>How a video ad ended.</summary>
public enum ShowResult
{
    /// <summary>No ad was shown.</summary>
    Failed,
    /// <summary>Shown but closed before its end.</summary>
    Skipped,
    /// <summary>Watched to the end.</summary>
    Finished,
}

/// <summary>
/// Full-screen video ads by placement ("video", "rewardedVideo"). The result callback comes once, on the main thread,
/// in a later frame than the call to <see cref="show"/>.
/// </summary>
public interface IVideoAdService
{
    bool isReady(string placement);

    void show(string placement, Action<ShowResult> resultCallback);

    /// <summary>
    /// Shows the ad with what the game tells the player around it (<see cref="AdOffer"/>); a service that draws
    /// nothing of its own shows the ad as <see cref="show(string, Action{ShowResult})"/> does.
    /// </summary>
    void show(string placement, Action<ShowResult> resultCallback, AdOffer offer) => show(placement, resultCallback);

    /// <summary>True when the player has switched ads off: no ad will ever be ready, however long the game waits.</summary>
    bool IsSwitchedOff => false;
}

/// <summary>The placements the game shows.</summary>
public static class AdPlacements
{
    public const string Video = "video";
    public const string RewardedVideo = "rewardedVideo";
}

/// <summary>The ad service with ads switched off: no ad is ever ready. A show reports failed, later.</summary>
public sealed class NoAdService(Zandrel.Engine.GameEngine engine) : IVideoAdService
{
    public bool IsSwitchedOff => true;

    public bool isReady(string placement) => false;

    public void show(string placement, Action<ShowResult> resultCallback)
    {
        ArgumentNullException.ThrowIfNull(resultCallback);
        engine.Post(() => resultCallback(ShowResult.Failed));
    }
}
