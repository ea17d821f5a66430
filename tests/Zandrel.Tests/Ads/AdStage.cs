using Zandrel.Ads;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;
using Zandrel.Services.Ads;

namespace Zandrel.Tests.Ads;

/// <summary>
/// The house-ad service in the headless host over a small screen: one button filling the screen (so a tap that gets
/// through is seen) and the screens' keyboard navigator (so an Escape that gets through is seen).
/// </summary>
internal sealed class AdStage : IDisposable
{
    public const string Scene = "Under";

    private readonly string? _ownedAssets;

    public AdStage(string? assetRoot = null, bool copyShippedAds = false)
    {
        if (copyShippedAds)
        {
            _ownedAssets = TempFolder.Create("zandrel-ads-");
            CopyFolder(Path.Combine(AppContext.BaseDirectory, "assets", "textures", "ads"), Path.Combine(_ownedAssets, "textures", "ads"));
            assetRoot = _ownedAssets;
        }
        Host = new HeadlessHost(new HeadlessOptions { AssetRoot = assetRoot, FrameStep = 0.05f });
        Engine.RegisterScene(Scene, ctx =>
        {
            var root = ctx.CreateRoot("Screen");
            root.Add(new ImageView { RaycastTarget = true });
            root.Add(new ButtonView()).OnClick(() => Taps++);
            root.Add(new KeyboardNavigator { Back = () => Backs++ });
        });
        Engine.Boot(Scene);
        Ads = new HouseAdService(Engine, new AdSettings());
        Engine.Services.Set<IVideoAdService>(Ads);
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public HouseAdService Ads { get; }
    public string AssetRoot => Engine.Resources.AssetRoot;

    /// <summary>Taps that reached the screen under the ads.</summary>
    public int Taps { get; private set; }

    /// <summary>Escapes that reached the screen's navigator.</summary>
    public int Backs { get; private set; }

    public List<(ShowResult Result, int Frame)> Results { get; } = [];

    public AdOverlay? Overlay => AdOverlay.CurrentOn(Engine);

    /// <summary>Runs frames until the creatives are read (a background load; bounded, never a timing check).</summary>
    public AdStage Loaded()
    {
        for (var i = 0; Ads.IsLoading && i < 3000; i++)
        {
            Host.Step();
            Thread.Sleep(1);
        }
        Assert.False(Ads.IsLoading, "the house ads never finished loading");
        return this;
    }

    /// <summary>Shows an ad of the placement from inside a frame, as a button would; returns that frame's number.</summary>
    public int Show(string placement)
    {
        var frame = -1;
        Engine.Post(() =>
        {
            frame = Engine.FrameCount;
            Ads.show(placement, r => Results.Add((r, Engine.FrameCount)));
        });
        Host.Step();
        return frame;
    }

    /// <summary>Steps until a result has come, at most <paramref name="seconds"/> of game time.</summary>
    public (ShowResult Result, int Frame) AwaitResult(float seconds = 30f)
    {
        for (var t = 0f; Results.Count == 0 && t < seconds; t += Host.FrameStep)
        {
            Host.Step();
        }
        return Assert.Single(Results);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownedAssets is not null)
        {
            TempFolder.Delete(_ownedAssets);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (var dir in Directory.GetDirectories(from))
        {
            CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
