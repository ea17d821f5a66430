/*
 * Checks the banner from its settings to its place on the screen. The first tests feed ids to
 * AdIdRules and settings to a started game, where a wrong form must give one error and no banner.
 * The later ones wait in ShowingStrip until the strip has its creatives, then change scenes, add a
 * second loader, measure the strip or let it rotate. Loader and strip live on kept roots, which
 * outlast a scene change, so these tests look for exactly one of each. The last test turns ads off
 * and expects neither banner nor video ad.
 */
using Zandrel.Ads;
using Zandrel.Desktop.Services.Ads;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Widgets;
using Zandrel.Services.Ads;

namespace Zandrel.Tests.Ads;

/// <summary>The bottom banner: its settings' forms, one strip for the whole run, and where it sits.</summary>
[Collection("Engine statics")]
public sealed class BannerTests
{
    /// <summary>
    /// A good id has 11 + 16 + 1 + 10 = 38 characters. The bad rows have 37, 39, a space in place
    /// of the tilde, and a non-ASCII last character that brings the length to 38 again, so counting
    /// characters alone is not enough.
    /// </summary>
    public static TheoryData<string, bool> AppIds => new()
    {
        { AdSettings.DefaultBannerAppId, true },
        { "ca-app-pub-0000000000000000~0000000000", true },
        { "ca-app-pub-7205318846213095~482715039", false },
        { "ca-app-pub-7205318846213095~48271503961", false },
        { "ca-app-pub-7205318846213095 4827150396", false },
        { "ca-app-pub-7205318846213095~482715039\u00e9", false },
        { "", false },
    };

    /// <summary>
    /// The bad rows are lower case, 31 digits, 33 digits, 32 characters with a G among them, and
    /// empty.
    /// </summary>
    public static TheoryData<string, bool> TestDeviceIds => new()
    {
        { AdSettings.DefaultTestDeviceId, true },
        { "0123456789ABCDEF0123456789ABCDEF", true },
        { "0123456789abcdef0123456789abcdef", false },
        { "0123456789ABCDEF0123456789ABCDE", false },
        { "0123456789ABCDEF0123456789ABCDEF0", false },
        { "0123456789ABCDEG0123456789ABCDEF", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(AppIds))]
    public void AppAndAdUnitIdsAreThirtyEightVisibleCharacters(string id, bool good)
    {
        Assert.Equal(good, AdIdRules.IsAppId(id));
        // An ad unit id has the same form with a slash for the tilde, so the same rows serve both
        // rules. Rows without a tilde pass through unchanged and must fail here too.
        Assert.Equal(good, AdIdRules.IsAdUnitId(id.Replace('~', '/')));
    }

    [Theory]
    [MemberData(nameof(TestDeviceIds))]
    public void TestDeviceIdsAreThirtyTwoUpperCaseHexDigits(string id, bool good) => Assert.Equal(good, AdIdRules.IsTestDeviceId(id));

    [Fact]
    public void TheShippedSettingsHaveTheRightForms()
    {
        using var game = new GameHarness();
        var settings = AdSettings.Load(game.Engine.Resources, game.Host.Log);
        Assert.Null(AdIdRules.Problem(settings));
        // The shipped file and the defaults in the class have to agree, so a value changed in one
        // must be changed in the other.
        Assert.Equal(new AdSettings(), settings);
    }

    /// <summary>
    /// The first three rows spoil one setting each, the third only by its lower-case digits. The
    /// last spoils all three and must still give a single error line.
    /// </summary>
    public static TheoryData<AdSettings> BadSettings => new()
    {
        new AdSettings { BannerAppId = "ca-app-pub-1" },
        new AdSettings { BannerAdUnitId = "" },
        new AdSettings { TestDeviceId = "3f73e30d140f17a5ca91edec1b75f855" },
        new AdSettings { BannerAppId = "x", BannerAdUnitId = "y", TestDeviceId = "z" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void ASettingOfTheWrongFormIsOneErrorLineAndNoBanner(AdSettings settings)
    {
        // The settings are handed over through the services callback, so the game starts with them
        // in place of the shipped ones.
        using var game = new GameHarness(services: e => e.Services.Set(settings)).Start();
        game.Host.Step(5);
        var error = Assert.Single(game.Host.Errors);
        Assert.StartsWith("The banner settings in 'config/ads.json' are not usable", error, StringComparison.Ordinal);
        Assert.Null(game.Engine.FindNode(BannerStripService.NodeName));
    }

    [Fact]
    public void OneBannerServesTheWholeRun_HoweverOftenTheScenesChange()
    {
        using var game = new GameHarness().Start();
        var strip = ShowingStrip(game);
        // The title comes up twice more, each time after another scene, and the checks run after
        // every change, so a duplicate that appears for one scene only is caught as well.
        foreach (var scene in new[] { ZandrelGame.StageScene, ZandrelGame.PanScene, ZandrelGame.TitleScene, ZandrelGame.PanScene, ZandrelGame.TitleScene })
        {
            game.Engine.LoadScene(scene);
            game.Host.Step(3);
            Assert.Equal(scene, game.Engine.ActiveSceneName);
            Assert.Single(game.Engine.KeptRoots, n => n.Name == BannerStripService.NodeName);
            Assert.Single(game.Engine.KeptRoots, n => n.Get<BannerAdLoader>() is not null);
            Assert.Same(strip, game.Engine.FindLiveComponent<BannerStrip>());
            Assert.True(strip.IsShowing);
        }
        Assert.Same(strip, game.Engine.FindLiveComponent<BannerAdLoader>()!.bannerView);
        Assert.Equal([AdSettings.DefaultTestDeviceId], strip.Request!.TestDevices);
        Assert.Equal(AdSettings.DefaultBannerAppId, ((BannerStripService)game.Engine.Services.Get<IBannerAdService>()).AppId);
    }

    [Fact]
    public void ASecondLoaderRemovesItself_AndEveryLoaderStartRequestsABannerInTheOnePlace()
    {
        using var game = new GameHarness().Start();
        ShowingStrip(game);
        // The node is built beforehand and the template returns that same node, so the test can
        // ask it afterwards whether it was removed.
        var extra = new SceneNode("ExtraLoader");
        extra.Add(new BannerAdLoader());
        game.Engine.SpawnNode(new NodeTemplate("ExtraLoader", () => extra));
        game.Host.Step(2);
        Assert.True(extra.IsRemoved);

        // Asking the running loader again puts a new banner where the old one was, never a second strip.
        game.Engine.FindLiveComponent<BannerAdLoader>()!.RequestBanner();
        game.Host.Step(2);
        Assert.Single(game.Engine.KeptRoots, n => n.Name == BannerStripService.NodeName);
    }

    [Fact]
    public void TheBannerIsAFullWidthStripAtTheBottom_RotatingItsCreatives()
    {
        using var game = new GameHarness().Start();
        var strip = ShowingStrip(game);
        var rect = strip.Node.ScreenRect;
        // The strip's top is the screen height less the banner height, as y grows downwards.
        Assert.Equal((0f, global::Zandrel.Scenes.Ui.ScreenHeight - BannerStripService.BannerHeight, (float)global::Zandrel.Scenes.Ui.ScreenWidth, BannerStripService.BannerHeight),
            (rect.X, rect.Y, rect.Width, rect.Height));
        Assert.True(strip.Node.SortOrder < AdOverlay.SortOrder);

        var seen = new List<string>();
        // Four samples, one rotation period apart, cover three creatives and the return to the
        // first, as in A, B, C, A.
        for (var i = 0; i < 4; i++)
        {
            seen.Add(strip.Current!.Name);
            game.Host.Advance(new AdSettings().BannerRotateSeconds);
        }
        Assert.Equal(3, seen.Distinct().Count());
        Assert.Equal(seen[0], seen[3]);
    }

    [Theory]
    [InlineData(ZandrelGame.TitleScene)]
    [InlineData(ZandrelGame.StageScene)]
    [InlineData(ZandrelGame.PanScene)]
    public void NoControlOfAScreenLiesUnderTheBanner(string scene)
    {
        using var game = new GameHarness().Start(scene);
        game.Host.Step(2);
        var top = global::Zandrel.Scenes.Ui.ScreenHeight - BannerStripService.BannerHeight;
        foreach (var root in game.Engine.SceneRoots)
        {
            // Only active buttons count. A button may end exactly at the banner's top edge, but
            // not below it.
            foreach (var node in root.SelfAndDescendants().Where(n => n.ActiveInHierarchy && n.Get<ButtonView>() is not null))
            {
                var r = node.ScreenRect;
                Assert.True(r.Y + r.Height <= top, $"{node.Path} reaches down to {r.Y + r.Height}");
            }
        }
    }

    /// <summary>
    /// Either switch is enough: the game option off with no preference file, or the option on with
    /// a file that says off.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "{ \"Ads\": \"off\" }")]
    public void WithAdsOffNoVideoAdIsReadyAndNoBannerShows(bool adsOption, string? setting)
    {
        var folder = TempFolder.Create("zandrel-adsoff-");
        if (setting is not null)
        {
            File.WriteAllText(Path.Combine(folder, AdPreference.FileName), setting);
        }
        try
        {
            using var game = new GameHarness(new HeadlessOptions { DataFolder = folder }, new GameOptions { AdsEnabled = adsOption }).Start();
            // Thirty steps give a loader or a video ad time to appear, so their absence is not
            // just a matter of looking too early.
            game.Host.Step(30);
            var ads = game.Engine.Services.Get<IVideoAdService>();
            Assert.False(ads.isReady(AdPlacements.Video));
            Assert.False(ads.isReady(AdPlacements.RewardedVideo));
            Assert.Null(game.Engine.FindNode(BannerAdLoader.NodeName));
            Assert.Null(game.Engine.FindNode(BannerStripService.NodeName));
            Assert.True(game.Host.Logged("Ads are off: no video ad is ready and no banner is shown."));
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    /// <summary>The banner strip once its creatives have arrived (a background load; bounded wait).</summary>
    private static BannerStrip ShowingStrip(GameHarness game)
    {
        // Each pass steps the game and then sleeps a millisecond, because the creatives load on
        // real time in the background and steps alone could use up all 3000 passes first. The
        // strip is looked up anew each time, as it may not exist yet; a null one keeps the loop
        // going.
        BannerStrip? strip = null;
        for (var i = 0; i < 3000 && strip is not { IsShowing: true }; i++)
        {
            game.Host.Step();
            Thread.Sleep(1);
            strip = game.Engine.FindLiveComponent<BannerStrip>();
        }
        Assert.True(strip is { IsShowing: true }, "the banner never showed");
        return strip!;
    }
}
