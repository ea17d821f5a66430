using Zandrel.Engine;
using Zandrel.Platform;

namespace Zandrel.Ads;

/// <summary>
/// Puts the game's ad services on an engine: the house-ad video service (or, with ads off, one that never has an ad
/// ready), the desktop banner service, and the one kept node that carries <see cref="BannerAdLoader"/>. Services a
/// host or a test has set already are left as they are.
/// </summary>
public static class AdSetup
{
    public static void Register(GameEngine engine, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        var on = options.AdsEnabled && AdPreference.Load(engine.UserDataFolder, engine.Log);
        var settings = engine.Services.Find<AdSettings>() ?? AdSettings.Load(engine.Resources, engine.Log);
        engine.Services.Set(settings);
        if (engine.Services.Find<IVideoAdService>() is null)
        {
            engine.Services.Set<IVideoAdService>(on ? new HouseAdService(engine, settings) : new NoAdService(engine));
        }
        if (!on)
        {
            engine.Log.Info("Ads are off: no video ad is ready and no banner is shown.");
            return;
        }
        if (engine.Services.Find<IBannerAdService>() is null)
        {
            engine.Services.Set<IBannerAdService>(new BannerStripService(engine, settings.BannerRotateSeconds));
        }
        BannerAdLoader.Attach(engine);
    }
}
