using Zandrel.Engine;
using Zandrel.Services.Ads;

namespace Zandrel.Ads;

/// <summary>
/// Requests the bottom banner when it starts: initialises the banner network with the app id, creates a banner of
/// the ad-unit id at the full width of the screen and at its bottom, and loads a request that registers the test
/// device. No banner event is handled, and nothing hides, reloads or removes the banner. The game puts the loader on
/// one node kept across scenes, made once at start; a second loader removes its own node, as a kept node does.
/// A banner setting of the wrong form is one error line and no banner.
/// </summary>
public sealed class BannerAdLoader : Component
{
    public const string NodeName = "BannerAdLoader";

    /// <summary>The banner that <see cref="RequestBanner"/> created; owned by this component.</summary>
    public IBannerView? bannerView;

    private IBannerAdService? _service;
    private AdSettings? _settings;

    /// <summary>Makes the loader's node and keeps it across scenes, unless a live loader exists already.</summary>
    public static BannerAdLoader Attach(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Services.Find<BannerAdLoader>() is { IsLive: true } live)
        {
            return live;
        }
        var node = new SceneNode(NodeName);
        var loader = node.Add(new BannerAdLoader());
        engine.SpawnNode(new NodeTemplate(NodeName, () => node));
        return loader;
    }

    protected override void Created()
    {
        if (Engine.Services.Find<BannerAdLoader>() is { IsLive: true } first && !ReferenceEquals(first, this))
        {
            Engine.DestroyNode(Node);
            return;
        }
        Engine.Services.Set(this);
        Engine.KeepAcrossScenes(Node);
    }

    protected override void Start()
    {
        _service = Engine.Services.Find<IBannerAdService>();
        _settings = Engine.Services.Find<AdSettings>() ?? AdSettings.Load(Engine.Resources, Log);
        if (_service is null)
        {
            return;
        }
        if (AdIdRules.Problem(_settings) is { } problem)
        {
            Log.Error(problem);
            return;
        }
        _service.initialise(_settings.BannerAppId);
        RequestBanner();
    }

    /// <summary>Creates the bottom banner, builds a request with the test device and loads it into the banner.</summary>
    public void RequestBanner()
    {
        if (_service is null || _settings is null)
        {
            return;
        }
        bannerView = _service.createBanner(_settings.BannerAdUnitId, BannerSize.FullWidth, BannerPosition.Bottom);
        var request = new BannerAdRequest.Builder().AddTestDevice(_settings.TestDeviceId).Build();
        bannerView.load(request);
    }
}
