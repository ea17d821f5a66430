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
}

/// <summary>The placements the game shows.</summary>
public static class AdPlacements
{
    public const string Video = "video";
    public const string RewardedVideo = "rewardedVideo";
}

/// <summary>An ad service with no ad ever ready (ads switched off, or no creatives). A show reports failed, later.</summary>
public sealed class NoAdService(Zandrel.Engine.GameEngine engine) : IVideoAdService
{
    public bool isReady(string placement) => false;

    public void show(string placement, Action<ShowResult> resultCallback)
    {
        ArgumentNullException.ThrowIfNull(resultCallback);
        engine.Post(() => resultCallback(ShowResult.Failed));
    }
}
