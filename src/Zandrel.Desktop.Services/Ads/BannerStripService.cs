using System.Numerics;
using Zandrel.Engine;
using Zandrel.Services.Ads;

namespace Zandrel.Desktop.Services.Ads;

/// <summary>
/// The desktop banner service: a strip the full width of the logical screen, <see cref="BannerHeight"/> units tall,
/// kept across scenes above every screen (and below a full-screen ad), showing the game's own banner creatives in
/// turn. One strip per position: a banner created where one already is takes its place, so banners never pile up.
/// </summary>
public sealed class BannerStripService(GameEngine engine, float rotateSeconds = BannerStripService.DefaultRotateSeconds) : IBannerAdService
{
    public const float BannerHeight = 150f;
    public const float DefaultRotateSeconds = 10f;
    public const int SortOrder = 900;
    public const string NodeName = "BannerAd";

    private readonly Dictionary<BannerPosition, BannerStrip> _strips = [];

    /// <summary>The app id the service was initialised with; null before <see cref="initialise"/>.</summary>
    public string? AppId { get; private set; }

    public float RotateSeconds { get; } = rotateSeconds > 0f ? rotateSeconds : DefaultRotateSeconds;

    public GameEngine Engine { get; } = engine ?? throw new ArgumentNullException(nameof(engine));

    /// <summary>The strips on the screen now.</summary>
    public IEnumerable<BannerStrip> Strips => _strips.Values.Where(s => s.IsLive);

    public void initialise(string appId)
    {
        ArgumentException.ThrowIfNullOrEmpty(appId);
        AppId = appId;
    }

    public IBannerView createBanner(string adUnitId, BannerSize size, BannerPosition position)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        if (_strips.TryGetValue(position, out var old) && old.IsLive)
        {
            Engine.DestroyNode(old.Node);
        }
        var y = ((Scenes.Ui.ScreenHeight - BannerHeight) / 2f) * (position == BannerPosition.Bottom ? -1f : 1f);
        var node = new SceneNode(NodeName)
        {
            SortOrder = SortOrder,
            LocalPosition = new Vector3(0, y, 0),
            Size = new Vector2(Scenes.Ui.ScreenWidth, BannerHeight),
        };
        var strip = node.Add(new BannerStrip(this, adUnitId, size, position));
        strip.AddPlayButton();
        Engine.SpawnNode(new NodeTemplate(NodeName, () => node));
        Engine.KeepAcrossScenes(node);
        _strips[position] = strip;
        return strip;
    }
}
