using Zandrel.Services.Ads;

namespace Zandrel.Services.Ads;

/// <summary>How wide and tall a banner is: the full width of the screen, with a height the service picks.</summary>
public enum BannerSize
{
    FullWidth,
}

/// <summary>Where on the screen a banner sits.</summary>
public enum BannerPosition
{
    Bottom,
    Top,
}

/// <summary>A banner slot on the screen; it shows once an ad has arrived for the request loaded into it.</summary>
public interface IBannerView
{
    string AdUnitId { get; }

    /// <summary>True while an ad is on the screen in this slot.</summary>
    bool IsShowing { get; }

    void load(BannerAdRequest request);
}

/// <summary>
/// The banner ad network: initialised once with the app id, then banners are created by ad-unit id, size and
/// position and an ad request is loaded into each. Banner events (loaded, failed, opened, closed) are the service's.
/// </summary>
public interface IBannerAdService
{
    void initialise(string appId);

    IBannerView createBanner(string adUnitId, BannerSize size, BannerPosition position);
}
