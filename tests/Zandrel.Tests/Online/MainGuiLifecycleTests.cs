/*
 * Loads scenes around the kept leaderboard and checks that the same MainGui lives through them,
 * hidden after a change and still reachable for a score. Each load is followed by a few frames,
 * since the new scene is not expected to be ready at once.
 */
using Zandrel.Contracts.Wire;
using Zandrel.Core;
using Zandrel.Online;
using Zandrel.Services.Backend;

namespace Zandrel.Tests.Online;

/// <summary>The one kept leaderboard across scene changes: scene changes hide it, returns to the title never copy it.</summary>
[Collection("Engine statics")]
public sealed class MainGuiLifecycleTests
{
    /// <summary>
    /// Searches the kept roots and the scene roots alike, because a copy brought in by reloading
    /// the title could stand in either, while FindLiveComponent hands back just one.
    /// </summary>
    private static List<MainGui> LiveGuis(MainGuiHarness h) =>
        h.Engine.KeptRoots.Concat(h.Engine.SceneRoots)
            .SelectMany(r => r.SelfAndDescendants())
            .SelectMany(n => n.Components.OfType<MainGui>())
            .Where(g => g.IsLive)
            .ToList();

    [Theory]
    [InlineData(ZandrelGame.StageScene)]
    [InlineData(ZandrelGame.PanScene)]
    [InlineData(ZandrelGame.TitleScene)]
    public void EverySceneChangeHidesThePanel(string next)
    {
        using var h = new MainGuiHarness();
        GameManager.singleton!.showLeaderboard(true);
        h.Host.Step();
        Assert.True(h.PanelShown);

        h.Engine.LoadScene(next);
        h.Host.Step(2);

        Assert.Equal(next, h.Engine.ActiveSceneName);
        Assert.Equal(MainGui.HiddenPosition, h.PanelAt);
    }

    [Fact]
    public void AfterSeveralReturnsToTheTitleOneInstanceIsLiveAndNobodyIsSignedOut()
    {
        using var h = new MainGuiHarness();
        var first = h.Gui;
        h.Ready();

        // Reaches the title from two other scenes and, at the end, from the title itself.
        foreach (var scene in new[] { ZandrelGame.PanScene, ZandrelGame.TitleScene, ZandrelGame.StageScene, ZandrelGame.TitleScene, ZandrelGame.TitleScene })
        {
            h.Engine.LoadScene(scene);
            h.Host.Step(3);
            Assert.Equal([first], LiveGuis(h));
            Assert.Same(first, h.Engine.FindLiveComponent<ILeaderboardPanel>());
        }

        // One sign-in request and one login for the whole tour: a second instance starting up
        // would have raised these counts.
        Assert.Equal((1, 0), (h.SignIn.AuthenticateCalls, h.SignIn.SignOutCalls));
        Assert.Single(h.Backend.SentTo(BackendPaths.LoginWithGoogleAccount));
        Assert.Equal(1, h.Engine.KeptRoots.Count(r => r.Name == LeaderboardNode.NodeName));
        Assert.Equal(0, h.Engine.SceneRoots.Count(r => r.Name == LeaderboardNode.NodeName));
    }

    [Fact]
    public void TheGameOverPostOnThePlayScreenReachesTheKeptInstance()
    {
        using var h = new MainGuiHarness();
        h.Ready();
        h.Engine.LoadScene(ZandrelGame.PanScene);
        h.Host.Step(2);

        GameManager.singleton!.setMyScore(42, true);

        // Read without running a frame, so the post must go out within setMyScore itself.
        var post = h.Single(BackendPaths.UpdatePlayerStatistics).RequestAs<UpdatePlayerStatisticsRequest>();
        Assert.Equal(42, Assert.Single(post.Statistics!)!.Value);
    }
}
