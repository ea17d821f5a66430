using Zandrel.Core;
using Zandrel.Desktop.Services.Share;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;
using Zandrel.Services.Share;
using Zandrel.Share;

namespace Zandrel.Tests.Share;

/// <summary>
/// A small screen with the three share components on one node, a share button, a plain button under the share
/// panel's dimmer and the game state, in a headless host that by default plays the shipped game (not the
/// development environment). The share bridge is the scripted one unless the desktop's is asked for (the one that
/// shows the in-game share panel).
/// </summary>
internal sealed class ShareStage : IDisposable
{
    public const string SceneName = "ShareTest";
    public const string OtherScene = "OtherTest";
    public const string HostPath = "Canvas/Shares";
    public const string ShareButtonPath = "Canvas/ShareButton";
    public const string UnderButtonPath = "Canvas/UnderButton";

    public ShareStage(bool development = false, string? dataFolder = null, string? assetRoot = null,
        bool scriptedBridge = true, string? message = null)
    {
        Host = new HeadlessHost(new HeadlessOptions { IsDevelopmentEnvironment = development, DataFolder = dataFolder, AssetRoot = assetRoot });
        Engine.Services.Set<IShareBridge>(scriptedBridge ? Bridge : new DesktopShareBridge(intent => SharePanelBuilder.Attach(Engine).Show(intent)));
        Engine.Services.Set<IClipboard>(Clipboard);
        Engine.Services.Set<IFolderOpener>(Opener);
        Engine.RegisterScene(SceneName, ctx => Build(ctx, message));
        Engine.RegisterScene(OtherScene, ctx => ctx.CreateRoot("Other"));
        Host.Boot(SceneName);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public ScriptedShareBridge Bridge { get; } = new();
    public RecordingClipboard Clipboard { get; } = new();
    public RecordingFolderOpener Opener { get; } = new();
    public int UnderClicks { get; private set; }
    public int BackPresses { get; private set; }

    public ShareScreenScript Screenshot => Host.Get<ShareScreenScript>(HostPath);
    public NativeShareText ScoreShare => Host.Get<NativeShareText>(HostPath);
    public NativeShare Invitation => Host.Get<NativeShare>(HostPath);
    public SharePanel Panel => Engine.FindLiveComponent<SharePanel>() ?? throw new InvalidOperationException("No share panel is live.");

    /// <summary>The file a screenshot taken at the host's clock goes to.</summary>
    public string ShotPath => Path.Combine(Host.DataFolder, ShareScreenScript.FileNameFor(Host.Clock()));

    public string[] ShotFiles => Directory.Exists(Host.DataFolder) ? Directory.GetFiles(Host.DataFolder, "*.png") : [];

    public int ErrorCount => Host.Errors.Count();

    /// <summary>Steps frames, as the game would while it waits, until <paramref name="done"/> holds.</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < Patience, $"Waited {Patience.TotalSeconds} s for {what}. Log:\n" + string.Join("\n", Host.LogLines));
            Host.Step();
            Thread.Sleep(2);
        }
    }

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public void Dispose() => Host.Dispose();

    private void Build(SceneBuildContext ctx, string? message)
    {
        var gm = new SceneNode("GameManager");
        gm.Add(new GameManager());
        ctx.AddRoot(gm);
        var canvas = ctx.CreateRoot("Canvas");
        var shares = canvas.CreateChild("Shares");
        var screenshot = shares.Add(new ShareScreenScript { message = message });
        shares.Add(new NativeShareText());
        shares.Add(new NativeShare());
        Ui.Rect(canvas, "ShareButton", 0, -800, 200, 120, Palette.Sky, blocksPointer: true).Add(new ButtonView()).OnClick(screenshot.ButtonShare);
        Ui.Rect(canvas, "UnderButton", 0, 0, 300, 300, Palette.Leaf, blocksPointer: true).Add(new ButtonView()).OnClick(() => UnderClicks++);
        canvas.Add(new Zandrel.Scenes.KeyboardNavigator { Back = () => BackPresses++ });
    }
}
