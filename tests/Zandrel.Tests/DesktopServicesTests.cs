/*
 * Checks which services DesktopServices.Compose puts into a headless engine and how the options
 * change that choice. Tests compose on a new host and look the services up, either through
 * ShareServices or directly in the engine's service table. One test registers a service beforehand
 * to show that composing and registering the game keep it. The last runs a whole game through
 * GameHarness and inspects the analytics file after disposal.
 */
using Zandrel.Desktop.Services;
using Zandrel.Desktop.Services.Ads;
using Zandrel.Desktop.Services.Analytics;
using Zandrel.Desktop.Services.Share;
using Zandrel.Engine.Hosting;
using Zandrel.Services.Ads;
using Zandrel.Services.Share;
using Zandrel.Share;
using Zandrel.Tests.Share;

namespace Zandrel.Tests;

/// <summary>The desktop's services, made in one place before the game registers.</summary>
[Collection("Engine statics")]
public sealed class DesktopServicesTests
{
    [Fact]
    public void TheDesktopSharesThroughThePanelTheClipboardToolAndTheFolderOpener()
    {
        using var host = new HeadlessHost();
        DesktopServices.Compose(host.Engine, new GameOptions());

        Assert.IsType<DesktopShareBridge>(ShareServices.Bridge(host.Engine));
        Assert.IsType<DesktopClipboard>(ShareServices.Clipboard(host.Engine));
        Assert.IsType<DesktopFolderOpener>(ShareServices.FolderOpener(host.Engine));
        // Both lookups must give the same instance, so code using either one shares a single
        // bridge.
        Assert.Same(ShareServices.Bridge(host.Engine), host.Engine.Services.Find<IShareBridge>());
        Assert.Equal(StoreLinks.None, ShareServices.Links(host.Engine));
    }

    [Fact]
    public void WebPagesOpenThroughTheFolderOpenerAndOnlyASharedServerHasPublicPages()
    {
        using (var host = new HeadlessHost())
        {
            DesktopServices.Compose(host.Engine, new GameOptions());
            Assert.Same(ShareServices.FolderOpener(host.Engine), host.Engine.Services.Find<Zandrel.Services.Share.IWebPageOpener>());
            Assert.Null(host.Engine.Services.Find<Zandrel.Services.Backend.PublicPages>());
        }
        // A second host is needed because services already set on the first would be kept by
        // another Compose.
        using (var host = new HeadlessHost())
        {
            DesktopServices.Compose(host.Engine, new GameOptions(), sharedServer: new Uri("http://lb.example:5080/"));
            Assert.Equal(new Uri("http://lb.example:5080/"), host.Engine.Services.Find<Zandrel.Services.Backend.PublicPages>()!.BaseAddress);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithAdsOnThereAreHouseAdsAndABannerAndWithAdsOffNeither(bool ads)
    {
        using var host = new HeadlessHost();
        DesktopServices.Compose(host.Engine, new GameOptions { AdsEnabled = ads });

        // GetType compares the exact class, so a subclass would not pass. The banner check below
        // is also false when no banner service is found, which is the expected outcome with ads
        // off.
        Assert.Equal(ads ? typeof(Zandrel.Ads.HouseAdService) : typeof(NoAdService), host.Engine.Services.Get<IVideoAdService>().GetType());
        Assert.Equal(ads, host.Engine.Services.Find<IBannerAdService>() is BannerStripService);
        Assert.Equal(!ads, host.Logged("Ads are off: no video ad is ready and no banner is shown."));
    }

    [Fact]
    public void AServiceTheHostSetFirstIsKept()
    {
        using var host = new HeadlessHost();
        var bridge = new ScriptedShareBridge();
        // Order matters: the bridge is set before Compose and Register, and both must leave it in
        // place.
        host.Engine.Services.Set<IShareBridge>(bridge);

        DesktopServices.Compose(host.Engine, new GameOptions());
        ZandrelGame.Register(host.Engine, new GameOptions());

        Assert.Same(bridge, ShareServices.Bridge(host.Engine));
    }

    [Fact]
    public void TheAnalyticsQueueIsWrittenToTheEndWhenTheGameIsDisposedSoItsFolderCanGoAtOnce()
    {
        var folder = Directory.CreateTempSubdirectory("zandrel-analytics-stop-").FullName;
        try
        {
            // The inner block ends before the file is read, because disposing the game is what
            // closes the session and completes the queue file.
            using (var game = new GameHarness(new HeadlessOptions { DataFolder = folder }, new GameOptions { AdsEnabled = false }))
            {
                game.Start();
                game.Host.Step(30);
            }

            // The usage period is closed and on disk before the host's dispose returned, not some time later.
            var queue = File.ReadAllText(Path.Combine(folder, AnalyticsQueueFile.FileName));
            Assert.Contains("_session.stop", queue, StringComparison.Ordinal);
            // Deleting at once, without waiting or retrying, checks that disposal left no writer
            // still busy in the folder.
            Directory.Delete(folder, recursive: true);
        }
        finally
        {
            // On success the folder is already gone, and deleting it again would throw; this
            // covers only an earlier failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
