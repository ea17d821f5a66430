using Zandrel.Engine;
using Zandrel.Ads;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Services.Ads;

namespace Zandrel.Desktop.Services.Ads;

/// <summary>
/// One banner on the screen: empty until a request is loaded and the banner creatives have been read in the
/// background, then showing them in turn, one every <see cref="BannerStripService.RotateSeconds"/>. Once showing it
/// catches the taps on its strip, as a banner view over the game would, and the PLAY button painted on the creative
/// (<see cref="PlayButtonName"/>, over its right end) takes the player where the creative's link leads
/// (<see cref="HouseAdDestinations"/>). A banner without creatives stays empty and leaves no trace.
/// </summary>
public sealed class BannerStrip : Engine.Widgets.Widget, IBannerView, IFrameTick
{
    public const string Placement = "banner";
    public const string PlayButtonName = "Play";

    /// <summary>The PLAY pill of the banner art (1080×150): its centre from the strip's centre, and its size.</summary>
    public const float PlayX = 410f, PlayY = -3f, PlayWidth = 200f, PlayHeight = 100f;

    private readonly BannerStripService _service;
    private IReadOnlyList<LoadedHouseAd> _ads = [];
    private int _current;
    private float _shownFor;
    private SceneNode? _play;

    internal BannerStrip(BannerStripService service, string adUnitId, BannerSize size, BannerPosition position)
    {
        _service = service;
        AdUnitId = adUnitId;
        BannerSize = size;
        BannerPosition = position;
    }

    public string AdUnitId { get; }
    public BannerSize BannerSize { get; }
    public BannerPosition BannerPosition { get; }

    /// <summary>The request loaded last, or null.</summary>
    public BannerAdRequest? Request { get; private set; }

    public bool IsShowing => IsLive && _ads.Count > 0;

    /// <summary>The creative on the strip now, or null.</summary>
    public HouseAdCreative? Current => IsShowing ? _ads[_current].Creative : null;

    public override bool BlocksPointer => IsShowing;

    /// <summary>Puts the PLAY button on the strip's node, before the node goes on the screen.</summary>
    internal void AddPlayButton()
    {
        _play = Node.CreateChild(PlayButtonName, PlayX, PlayY, PlayWidth, PlayHeight);
        _play.Add(new ButtonView()).OnClick(Play);
        _play.SetActive(false);
    }

    /// <summary>The PLAY button: follows the link of the creative on the strip now.</summary>
    public void Play()
    {
        if (Current is { } creative)
        {
            HouseAdDestinations.Go(_service.Engine, creative.Link);
        }
    }

    public void load(BannerAdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Request = request;
        if (_service.AppId is null)
        {
            // The network was never initialised: no ad arrives.
            return;
        }
        var engine = _service.Engine;
        var resources = engine.Resources;
        var log = engine.Log;
        Task.Run(() =>
        {
            var ads = HouseAdCatalog.ReadManifest(resources, log)
                .Where(c => c.ServesPlacement(Placement))
                .Select(c => HouseAdCatalog.LoadFrames(resources, log, c))
                .OfType<LoadedHouseAd>()
                .ToArray();
            engine.Post(() => Arrived(ads));
        });
    }

    private void Arrived(IReadOnlyList<LoadedHouseAd> ads)
    {
        if (!IsLive)
        {
            return;
        }
        _ads = ads;
        _current = 0;
        _shownFor = 0f;
        _play?.SetActive(ads.Count > 0);
    }

    public void FrameTick(float dt)
    {
        if (_ads.Count == 0)
        {
            return;
        }
        _shownFor += dt;
        if (_shownFor >= _service.RotateSeconds)
        {
            _shownFor -= _service.RotateSeconds;
            _current = (_current + 1) % _ads.Count;
        }
    }

    protected override void Draw(DrawList list, in RectF rect, float rotation)
    {
        if (_ads.Count == 0)
        {
            return;
        }
        var ad = _ads[_current];
        // The strip's words are baked into its art: the art of the game's language.
        var frame = ad.FramesIn(Texts.GameLanguage.Of(_service.Engine).Current)[ad.Creative.FrameAt(_shownFor)];
        list.Quad(frame, new RectF(0, 0, frame.Width, frame.Height), rect, Rgba.White, rotation);
    }
}
