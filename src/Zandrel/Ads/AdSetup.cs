using Zandrel.Engine;
using Zandrel.Services.Ads;

namespace Zandrel.Ads;

/// <summary>
/// The game's part of its ads: the one kept node that carries <see cref="BannerAdLoader"/>, made when the host has
/// set a banner service. The ad services themselves are the host's: a video ad service always (with ads off, one
/// that never has an ad ready), a banner service only while ads are on.
/// </summary>
public static class AdSetup
{
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Services.Find<IBannerAdService>() is not null)
        {
            BannerAdLoader.Attach(engine);
        }
    }
}
