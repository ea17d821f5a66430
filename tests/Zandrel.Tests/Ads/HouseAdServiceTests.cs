/*
 * Shows house ads through an AdStage and checks how each show ends: Finished, Skipped or Failed,
 * always in a later frame than the call. Show gives the frame of the call, and AwaitResult steps
 * the game until an answer arrives and gives the result with its frame. Answers gather in the
 * stage's Results, so a test with several shows clears that list before it waits again. Other
 * tests cover when a placement is ready, the order of the creatives, and the input and sound
 * withheld from the game beneath.
 */
using Zandrel.Ads;
using Zandrel.Engine;
using Zandrel.Services.Ads;

namespace Zandrel.Tests.Ads;

/// <summary>The desktop house-ad service: the four ways a show can end, and what the game under the ad gets meanwhile.</summary>
[Collection("Engine statics")]
public sealed class HouseAdServiceTests
{
    [Theory]
    [InlineData(AdPlacements.Video)]
    [InlineData(AdPlacements.RewardedVideo)]
    public void AnAdWatchedToItsEndIsFinished_InALaterFrame_AndLeavesTheScreen(string placement)
    {
        using var stage = new AdStage().Loaded();
        Assert.True(stage.Ads.isReady(placement));
        // The frame number of the call is kept to measure both the delay and the length of the
        // show.
        var shown = stage.Show(placement);
        var seconds = stage.Overlay!.Creative.Seconds;
        Assert.True(stage.Engine.FindNode(AdOverlay.NodeName) is { ActiveSelf: true });

        var (result, frame) = stage.AwaitResult();

        Assert.Equal(ShowResult.Finished, result);
        Assert.True(frame > shown);
        // Frames times the frame step is the time played. With a step of 0.02 second and a
        // 10-second ad, the answer must come 500 to 550 frames after the call.
        Assert.InRange((frame - shown) * stage.Host.FrameStep, seconds, seconds + 1f);
        Assert.Null(stage.Engine.FindNode(AdOverlay.NodeName));
        Assert.False(AdOverlay.IsShowingOn(stage.Engine));
    }

    [Fact]
    public void ARewardedVideoOffersCloseAtOnce_AndClosingIsSkipped()
    {
        using var stage = new AdStage().Loaded();
        var shown = stage.Show(AdPlacements.RewardedVideo);
        // Checked before any frame is stepped, so there is no waiting time at all for this
        // placement.
        Assert.True(stage.Overlay!.CanClose);

        stage.Host.Click(AdOverlay.NodeName + "/Close");
        var (result, frame) = stage.AwaitResult(seconds: 1f);

        Assert.Equal(ShowResult.Skipped, result);
        Assert.True(frame > shown);
        Assert.Null(stage.Engine.FindNode(AdOverlay.NodeName));
    }

    [Fact]
    public void AVideoOffersCloseOnlyAfterItsFirstSeconds_ThenEscapeClosesIt()
    {
        using var stage = new AdStage().Loaded();
        stage.Show(AdPlacements.Video);
        var overlay = stage.Overlay!;
        // Stops one second short of the delay, and the 1.1 seconds further down pass it: with a
        // delay of 5 seconds, Escape is tried at about 4 and again just after 5.
        stage.Host.Advance(new AdSettings().VideoCloseAfterSeconds - 1f);

        stage.Host.PressKey(Key.Escape);
        Assert.False(overlay.CanClose);
        Assert.False(stage.Host.Node(AdOverlay.NodeName + "/Close").ActiveSelf);
        // The early Escape neither closed the ad nor put another in its place.
        Assert.Same(overlay, stage.Overlay);

        stage.Host.Advance(1.1f);
        Assert.True(stage.Host.Node(AdOverlay.NodeName + "/Close").ActiveSelf);
        stage.Host.PressKey(Key.Escape);

        Assert.Equal(ShowResult.Skipped, stage.AwaitResult(seconds: 1f).Result);
        // Neither Escape was also handed to the game as a Back press, not even the one that closed
        // the ad.
        Assert.Equal(0, stage.Backs);
    }

    [Fact]
    public void WithoutTheCreativeFilesNoPlacementIsReady_AndAShowFailsInALaterFrame()
    {
        var empty = TempFolder.Create("zandrel-noads-");
        try
        {
            // Declared inside the try, so the stage is disposed before the finally block deletes
            // the folder it reads from.
            using var stage = new AdStage(empty).Loaded();
            Assert.False(stage.Ads.isReady(AdPlacements.Video));
            Assert.False(stage.Ads.isReady(AdPlacements.RewardedVideo));
            // Showing a placement that is not ready does not throw; the caller learns of it
            // through the usual later answer.
            var shown = stage.Show(AdPlacements.RewardedVideo);
            var (result, frame) = stage.AwaitResult(seconds: 1f);
            Assert.Equal(ShowResult.Failed, result);
            Assert.True(frame > shown);
            Assert.Null(stage.Engine.FindNode(AdOverlay.NodeName));
        }
        finally
        {
            TempFolder.Delete(empty);
        }
    }

    [Fact]
    public void NoPlacementIsReadyWhileTheCreativesLoad()
    {
        using var stage = new AdStage();
        // No frame has run: whatever the background load has done, its results have not reached the game yet.
        Assert.True(stage.Ads.IsLoading);
        Assert.False(stage.Ads.isReady(AdPlacements.Video));
        Assert.False(stage.Ads.isReady(AdPlacements.RewardedVideo));
    }

    [Fact]
    public void ACreativeWhoseFrameVanishedFailsToShow_AndIsNotOfferedAgain()
    {
        // Works on a copy of the shipped ads, because the test deletes frame files.
        using var stage = new AdStage(copyShippedAds: true).Loaded();
        Assert.True(stage.Ads.isReady(AdPlacements.Video));
        var video = HouseAdCatalog.ReadManifest(stage.Engine.Resources, stage.Engine.Log).Where(c => c.ServesPlacement(AdPlacements.Video)).ToArray();
        foreach (var creative in video)
        {
            // Frames are numbered from zero, so the last of 24 is number 23. The manifest still
            // lists the creative, which is why the placement counts as ready until a show tries
            // it.
            File.Delete(Path.Combine(stage.AssetRoot, creative.FramePath(creative.FrameCount - 1) + ".png"));
        }

        // Each failed show takes one creative out of the turn, so after as many shows as there are
        // video creatives none is left to offer.
        for (var i = 0; i < video.Length; i++)
        {
            var shown = stage.Show(AdPlacements.Video);
            var (result, frame) = stage.AwaitResult(seconds: 1f);
            Assert.Equal(ShowResult.Failed, result);
            Assert.True(frame > shown);
            Assert.Null(stage.Engine.FindNode(AdOverlay.NodeName));
            // Without this the next wait would find the old answer instead of the new show's.
            stage.Results.Clear();
        }
        Assert.False(stage.Ads.isReady(AdPlacements.Video));
    }

    [Fact]
    public void TheGameUnderAnAdGetsNoTapsNoKeysAndNoSound()
    {
        using var stage = new AdStage().Loaded();
        // A volume other than 1 shows that the ad's end restores the earlier value and does not
        // simply set full volume.
        stage.Engine.MasterVolume = 0.8f;
        stage.Show(AdPlacements.Video);

        stage.Host.Tap(540, 960);
        // The second tap is 20 units above the bottom edge, to show that the ad covers the screen
        // down there too.
        stage.Host.Tap(540, global::Zandrel.Scenes.Ui.ScreenHeight - 20);
        stage.Host.PressKey(Key.Escape);
        stage.Host.PressKey(Key.Enter);
        Assert.Equal(0f, stage.Engine.MasterVolume);
        Assert.Equal((0, 0), (stage.Taps, stage.Backs));

        stage.AwaitResult();
        stage.Host.Tap(540, 960);
        stage.Host.PressKey(Key.Escape);
        Assert.Equal(0.8f, stage.Engine.MasterVolume);
        // Exactly one each: the input after the ad arrives, and that sent during it was dropped,
        // not kept for later.
        Assert.Equal((1, 1), (stage.Taps, stage.Backs));
    }

    [Fact]
    public void ASecondShowWhileAnAdIsUpFails_AndTheFirstAdRunsOn()
    {
        using var stage = new AdStage().Loaded();
        stage.Show(AdPlacements.RewardedVideo);
        var first = stage.Overlay;
        stage.Show(AdPlacements.Video);
        stage.Host.Step();

        // The only answer so far belongs to the second show, as the first ad is still running. It
        // is cleared so that the last wait gets the first ad's own answer.
        var (result, _) = Assert.Single(stage.Results);
        Assert.Equal(ShowResult.Failed, result);
        Assert.Same(first, stage.Overlay);
        stage.Results.Clear();
        Assert.Equal(ShowResult.Finished, stage.AwaitResult().Result);
    }

    [Fact]
    public void EachPlacementShowsItsCreativesInTurn()
    {
        using var stage = new AdStage().Loaded();
        var served = HouseAdCatalog.ReadManifest(stage.Engine.Resources, stage.Engine.Log)
            .Where(c => c.ServesPlacement(AdPlacements.RewardedVideo)).Select(c => c.Name).ToArray();
        // Two full rounds show both the order and the return to the start: creatives A and B must
        // appear as A, B, A, B.
        var seen = new List<string>();
        for (var i = 0; i < served.Length * 2; i++)
        {
            stage.Show(AdPlacements.RewardedVideo);
            seen.Add(stage.Overlay!.Creative.Name);
            // Works without a wait because this placement offers Close from the start.
            stage.Host.Click(AdOverlay.NodeName + "/Close");
            stage.AwaitResult(seconds: 1f);
            stage.Results.Clear();
        }
        Assert.Equal([.. served, .. served], seen);
    }

    [Fact]
    public void TheFlipBookLoopsForTheWholeAd_AndTheCountdownCountsDown()
    {
        using var stage = new AdStage().Loaded();
        stage.Show(AdPlacements.Video);
        var overlay = stage.Overlay!;
        var frames = new HashSet<string>();
        var countdown = new List<int>();
        // Frame and label are read before each step, so the last reading comes from the final
        // frame in which the ad is still up.
        while (AdOverlay.IsShowingOn(stage.Engine))
        {
            frames.Add(overlay.Frame!.Name);
            countdown.Add(int.Parse(stage.Host.Get<Zandrel.Engine.Widgets.TextLabel>(AdOverlay.NodeName + "/Countdown/SecondsLeft").Text, System.Globalization.CultureInfo.InvariantCulture));
            stage.Host.Step();
        }
        Assert.Equal(overlay.Creative.FrameCount, frames.Count);
        // Equal to its own descending sort means the number never rises; repeats are fine, as in
        // 5, 5, 4.
        Assert.Equal(countdown.OrderByDescending(c => c), countdown);
        Assert.Equal((int)overlay.Creative.Seconds, countdown[0]);
        // The last fraction of a second still reads 1, so the player never sees a 0.
        Assert.Equal(1, countdown[^1]);
    }
}
