using Zandrel.Ads;
using Zandrel.Desktop.Services.Ads;
using Zandrel.Desktop.Services.Analytics;
using Zandrel.Desktop.Services.Backend;
using Zandrel.Desktop.Services.Equations;
using Zandrel.Desktop.Services.Share;
using Zandrel.Desktop.Services.SignIn;
using Zandrel.Engine;
using Zandrel.Services.Ads;
using Zandrel.Services.Analytics;
using Zandrel.Services.Backend;
using Zandrel.Services.Equations;
using Zandrel.Services.Share;
using Zandrel.Services.SignIn;
using Zandrel.Share;

namespace Zandrel.Desktop.Services;

/// <summary>
/// The one place where a desktop game's services are made, before <see cref="ZandrelGame.Register"/>: the equation
/// database the game ships (SQLite, under the asset root), the ads (house ads and the banner strip, or with ads off
/// a video service that never has an ad ready and no banner), the online services (the backend client and the
/// device sign-in, over the backend's endpoint), the player's profile, the analytics, and sharing (the in-game share
/// panel, the system's clipboard tool and the opener of folders and web pages) and, with a shared server, its public
/// pages. A service set already, such as a test's double, is kept.
/// </summary>
public static class DesktopServices
{
    /// <param name="backend">Where the game backend answers; set as the engine's <see cref="IBackendEndpoint"/>. Without one,
    /// the engine's own endpoint service is used, and without that there is no backend in this run.</param>
    /// <param name="titleId">The title id the backend serves.</param>
    /// <param name="deviceAccountFile">The device account's file in the data folder: the embedded server's by default.</param>
    /// <param name="sharedServer">The shared server's address when the game talks to one (its public pages are linked
    /// from the ranking and the information panel); null for the server inside the game, which has no pages.</param>
    public static void Compose(GameEngine engine, GameOptions options, IBackendEndpoint? backend = null,
        string titleId = DesktopGameServices.DefaultTitleId, string deviceAccountFile = DeviceCredentialStore.FileName, Uri? sharedServer = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        var services = engine.Services;
        if (backend is not null)
        {
            services.Set(backend);
        }
        if (services.Find<IEquationDatabase>() is null)
        {
            var path = engine.Resources.ResolveFile(ZandrelGame.EquationDatabaseFile)
                ?? Path.Combine(engine.Resources.AssetRoot, ZandrelGame.EquationDatabaseFile);
            services.Set<IEquationDatabase>(new SqliteEquationDatabase(path));
        }
        ComposeAds(engine, options);
        DesktopGameServices.SetUp(engine, titleId, deviceAccountFile);
        if (services.Find<IPlayerProfileStore>() is null)
        {
            services.Set<IPlayerProfileStore>(new PlayerProfileStore(engine.UserDataFolder));
        }
        if (services.Find<IAnalyticsPlatform>() is null)
        {
            services.Set<IAnalyticsPlatform>(AnalyticsPlatform.For(engine));
        }
        if (services.Find<IShareBridge>() is null)
        {
            services.Set<IShareBridge>(new DesktopShareBridge(intent => SharePanelBuilder.Attach(engine).Show(intent)));
        }
        if (services.Find<IClipboard>() is null)
        {
            services.Set<IClipboard>(new DesktopClipboard(engine.Log));
        }
        if (services.Find<IFolderOpener>() is null)
        {
            services.Set<IFolderOpener>(new DesktopFolderOpener(engine.Log));
        }
        if (services.Find<IWebPageOpener>() is null)
        {
            // The same opener as the folders': web pages go to the browser the same safe way.
            services.Set<IWebPageOpener>(services.Find<IFolderOpener>() as DesktopFolderOpener ?? new DesktopFolderOpener(engine.Log));
        }
        if (sharedServer is not null && services.Find<PublicPages>() is null)
        {
            services.Set(new PublicPages(sharedServer));
        }
    }

    /// <summary>
    /// The ad settings ("config/ads.json"), the house-ad video service (or, with ads off by the option or the player's
    /// own setting, one that never has an ad ready) and, with ads on, the banner strip.
    /// </summary>
    private static void ComposeAds(GameEngine engine, GameOptions options)
    {
        var services = engine.Services;
        var on = options.AdsEnabled && AdPreference.Load(engine.UserDataFolder, engine.Log);
        var settings = services.Find<AdSettings>() ?? AdSettings.Load(engine.Resources, engine.Log);
        services.Set(settings);
        if (services.Find<IVideoAdService>() is null)
        {
            services.Set<IVideoAdService>(on ? new HouseAdService(engine, settings) : new NoAdService(engine));
        }
        if (!on)
        {
            engine.Log.Info("Ads are off: no video ad is ready and no banner is shown.");
            return;
        }
        if (services.Find<IBannerAdService>() is null)
        {
            services.Set<IBannerAdService>(new BannerStripService(engine, settings.BannerRotateSeconds));
        }
    }
}
