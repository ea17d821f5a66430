using Zandrel.Ads;
using Zandrel.Core;
using Zandrel.Desktop.Services.Ads;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Widgets;
using Zandrel.Online;
using Zandrel.Services.Ads;
using Zandrel.Services.Backend;
using Zandrel.Stage;
using Zandrel.Tests.Pan;

namespace Zandrel.Tests.Ads;

/// <summary>
/// The buttons of the house ads in the whole game with the shipped creatives: each leads where its creative says
/// (time attack, the stage select screen, the title with the ranking open), from the full-screen ad and from the
/// banner alike; the ad before a stage says that it starts the stage, and does.
/// </summary>
[Collection("Engine statics")]
public sealed class HouseAdLinkTests : IDisposable
{
    private const string Action = AdOverlay.NodeName + "/" + AdOverlay.ActionName;
    private const string BannerPlay = BannerStripService.NodeName + "/" + BannerStrip.PlayButtonName;

    private readonly string _folder = PanPlay.NewDataFolder(new GameData(0, true, false, 31));
    private readonly List<ShowResult> _results = [];

    public void Dispose() => TempFolder.Delete(_folder);

    private GameHarness Launch(string scene = ZandrelGame.TitleScene)
    {
        var game = new GameHarness(new HeadlessOptions { DataFolder = _folder }, new GameOptions()).Start(scene);
        var ads = Assert.IsType<HouseAdService>(game.Engine.Services.Get<IVideoAdService>());
        for (var i = 0; (ads.IsLoading || Banner(game) is not { IsShowing: true }) && i < 3000; i++)
        {
            game.Host.Step();
            Thread.Sleep(1);
        }
        Assert.False(ads.IsLoading, "the house ads never finished loading");
        return game;
    }

    private static BannerStrip? Banner(GameHarness game) =>
        game.Engine.Services.Get<IBannerAdService>() is BannerStripService s ? s.Strips.FirstOrDefault() : null;

    private static bool RankingShown(GameHarness game) =>
        game.Engine.FindLiveComponent<ILeaderboardPanel>() is MainGui { IsLeaderboardShown: true };

    /// <summary>Where a link has taken the player: the scene, the mode, and whether the ranking is in view.</summary>
    private static (string Scene, bool TimeAttack, bool Ranking) Landed(GameHarness game)
    {
        game.Host.Step(3);
        return (game.Engine.ActiveSceneName, GameManager.singleton!.istimeAttack, RankingShown(game));
    }

    public static TheoryData<string, int, string, string, bool, bool> FullScreenLinks() => new()
    {
        // placement, ads of it shown before, creative, scene landed on, time attack, ranking open
        { AdPlacements.Video, 0, "timeattack", ZandrelGame.PanScene, true, false },
        { AdPlacements.Video, 1, "stages", ZandrelGame.StageScene, false, false },
        { AdPlacements.RewardedVideo, 0, "stages", ZandrelGame.StageScene, false, false },
        { AdPlacements.RewardedVideo, 1, "leaderboard", ZandrelGame.TitleScene, false, true },
    };

    [Theory]
    [MemberData(nameof(FullScreenLinks))]
    public void TheFullScreenAdsButtonLeadsWhereItsCreativeSays(string placement, int before, string creative, string scene, bool timeAttack, bool ranking)
    {
        using var game = Launch();
        var ads = game.Engine.Services.Get<IVideoAdService>();
        GameManager.singleton!.istimeAttack = false;
        for (var i = 0; i <= before; i++)
        {
            game.Engine.Post(() => ads.show(placement, _results.Add));
            game.Host.Step();
            if (i < before)
            {
                game.Host.Advance(AdOverlay.CurrentOn(game.Engine)!.SecondsLeft + 0.2f);
            }
        }
        var overlay = AdOverlay.CurrentOn(game.Engine)!;
        Assert.Equal(creative, overlay.Creative.Name);
        Assert.Equal(HouseAdDestinations.Label(overlay.Creative.Link), overlay.ActionLabel);

        game.Host.Click(Action);
        Assert.Equal((scene, timeAttack, ranking), Landed(game));
        Assert.Equal(ShowResult.Skipped, _results[^1]);
        Assert.False(AdOverlay.IsShowingOn(game.Engine));
        Assert.True(game.Host.Logged("House ad link: " + overlay.Creative.Link));
    }

    public static TheoryData<string, string, bool, bool> BannerLinks() => new()
    {
        // creative on the strip, scene landed on, time attack, ranking open
        { "banner_timeattack", ZandrelGame.PanScene, true, false },
        { "banner_stages", ZandrelGame.StageScene, false, false },
        { "banner_leaderboard", ZandrelGame.TitleScene, false, true },
    };

    [Theory]
    [MemberData(nameof(BannerLinks))]
    public void TheBannersPlayButtonLeadsWhereItsCreativeSays(string creative, string scene, bool timeAttack, bool ranking)
    {
        using var game = Launch();
        GameManager.singleton!.istimeAttack = false;
        for (var i = 0; Banner(game)!.Current?.Name != creative && i < 3; i++)
        {
            game.Host.Advance(BannerStripService.DefaultRotateSeconds);
        }
        Assert.Equal(creative, Banner(game)!.Current?.Name);
        game.Host.Click(BannerPlay);
        Assert.Equal((scene, timeAttack, ranking), Landed(game));
    }

    [Fact]
    public void TheAdBeforeAStageSaysItStartsThatStage_AndItsButtonDoesOnceClosingIsOffered()
    {
        using var game = Launch(ZandrelGame.StageScene);
        game.Host.Click("Canvas/Eggs/" + StageScene.EggName(7));
        Assert.True(game.Host.Logged("Short Ad is Ready"));
        var overlay = AdOverlay.CurrentOn(game.Engine)!;
        Assert.Equal("PLAY STAGE 7", overlay.ActionLabel?.English);
        Assert.Equal("PLAY STAGE 7", game.Host.Get<TextLabel>(Action + "/Label").Text);

        // Before the close button is offered the button waits too: a press does nothing.
        game.Host.Click(Action);
        game.Host.Step();
        Assert.True(AdOverlay.IsShowingOn(game.Engine));
        while (!overlay.CanClose)
        {
            game.Host.Step();
        }
        game.Host.Click(Action);
        game.Host.Step(2);
        Assert.True(game.Host.Logged("The ad was skipped before reaching the end, Loading Pan Scene"));
        Assert.Equal(ZandrelGame.PanScene, game.Engine.ActiveSceneName);
        Assert.False(GameManager.singleton!.istimeAttack);
        Assert.Equal(7, GameManager.singleton.currentStage);
    }
}
