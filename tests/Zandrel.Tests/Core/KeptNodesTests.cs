/*
 * Starts the game in different scenes and checks that the game state, the leaderboard and the
 * banner each exist once, and stay the same objects as scenes change. Run builds a game whose
 * sign-in and backend are scripted, so a test decides when each request is answered.
 * AssertOneOfEach is the shared check, made after the start and again after each scene load. The
 * longer test also takes the leaderboard through sign-in, login and a posted score, to show that
 * the kept nodes work and are not merely present.
 */
using Zandrel.Ads;
using Zandrel.Contracts.Wire;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Online;
using Zandrel.Scenes;
using Zandrel.Services.Backend;
using Zandrel.Services.SignIn;
using Zandrel.Tests.Online;

namespace Zandrel.Tests.Core;

/// <summary>
/// The nodes kept across scenes (the game state, the leaderboard, the banner) are made once at the start of a run,
/// whichever scene it starts in, and the title's own copies never add a second one.
/// </summary>
[Collection("Engine statics")]
public sealed class KeptNodesTests
{
    private sealed class Run : IDisposable
    {
        public Run(string scene)
        {
            // The scripted services need the engine, which exists only once the harness calls
            // back, so they are caught in locals and moved to the properties afterwards.
            MainGuiScriptedSignIn? signIn = null;
            MainGuiScriptedBackend? backend = null;
            Game = new GameHarness(services: engine =>
            {
                signIn = new MainGuiScriptedSignIn(engine);
                backend = new MainGuiScriptedBackend(engine);
                engine.Services.Set<IGameServicesSignIn>(signIn);
                engine.Services.Set<IGameBackend>(backend);
            });
            SignIn = signIn!;
            Backend = backend!;
            // Started last, because the sign-in begins with the first scene and has to find the
            // scripted services in place.
            Game.Start(scene);
        }

        public GameHarness Game { get; }
        public GameEngine Engine => Game.Engine;
        public MainGuiScriptedSignIn SignIn { get; }
        public MainGuiScriptedBackend Backend { get; }

        /// <summary>
        /// Searches whole trees, kept and scene alike, each time it is enumerated, so it also finds
        /// a copy that hangs deep under another node.
        /// </summary>
        public IEnumerable<T> Live<T>() where T : Component =>
            Engine.KeptRoots.Concat(Engine.SceneRoots)
                .SelectMany(r => r.SelfAndDescendants())
                .SelectMany(n => n.Components.OfType<T>())
                .Where(c => c.IsLive);

        public void Dispose() => Game.Dispose();
    }

    private static void AssertOneOfEach(Run run)
    {
        Assert.Single(run.Engine.KeptRoots, r => r.Name == GameManagerNode.Name);
        Assert.Single(run.Engine.KeptRoots, r => r.Name == LeaderboardNode.NodeName);
        Assert.Single(run.Engine.KeptRoots, r => r.Name == BannerAdLoader.NodeName);
        // A copy brought by the title must be gone from the scene, not just left out of the kept
        // roots.
        Assert.DoesNotContain(run.Engine.SceneRoots, r => r.Name is GameManagerNode.Name or LeaderboardNode.NodeName or BannerAdLoader.NodeName);
        Assert.Single(run.Live<GameManager>());
        Assert.Single(run.Live<MainGui>());
        Assert.Single(run.Live<BannerAdLoader>());
    }

    [Theory]
    [InlineData(ZandrelGame.TitleScene)]
    [InlineData(ZandrelGame.StageScene)]
    [InlineData(ZandrelGame.PanScene)]
    public void WhateverTheFirstSceneTheKeptNodesExistOnceAndTheSignInStarts(string scene)
    {
        using var run = new Run(scene);

        Assert.Equal(scene, run.Engine.ActiveSceneName);
        AssertOneOfEach(run);
        // One sign-in attempt and no sign-out, whichever scene came first.
        Assert.Equal((1, 0), (run.SignIn.AuthenticateCalls, run.SignIn.SignOutCalls));
        Assert.Equal(MainGui.HiddenPosition, run.Live<MainGui>().Single().ListViewGo!.LocalPosition);
    }

    [Theory]
    [InlineData(ZandrelGame.StageScene)]
    [InlineData(ZandrelGame.PanScene)]
    public void AGameStartedPastTheTitleSignsInPostsItsScoreAndKeepsOneOfEachOnTheTitle(string scene)
    {
        using var run = new Run(scene);
        var gui = run.Live<MainGui>().Single();
        var manager = GameManager.singleton;

        // Each answer needs a frame before the next request appears: the sign-in leads to the
        // login, and the login to the leaderboard refresh.
        run.SignIn.Answer(true);
        run.Game.Host.Step();
        var login = Assert.Single(run.Backend.Waiting(BackendPaths.LoginWithGoogleAccount));
        run.Backend.Succeed(login, new LoginResult { PlayerId = MainGuiHarness.PlayerId, SessionTicket = "ticket" });
        run.Game.Host.Step();
        // Logged in: the silent leaderboard refresh went out.
        Assert.Single(run.Backend.Waiting(BackendPaths.GetLeaderboard));

        manager!.setMyScore(17, true);
        var post = Assert.Single(run.Backend.Waiting(BackendPaths.UpdatePlayerStatistics)).RequestAs<UpdatePlayerStatisticsRequest>();
        // The score set on the manager arrives in a request, so the manager found the kept
        // leaderboard without the title having been loaded.
        Assert.Equal(17, Assert.Single(post.Statistics!)!.Value);

        // The title comes twice with another scene between, so its copies are also turned away on
        // a return visit.
        foreach (var next in new[] { ZandrelGame.TitleScene, ZandrelGame.PanScene, ZandrelGame.TitleScene })
        {
            run.Engine.LoadScene(next);
            run.Game.Host.Step(3);
            Assert.Equal(next, run.Engine.ActiveSceneName);
            AssertOneOfEach(run);
            Assert.Same(gui, run.Live<MainGui>().Single());
            Assert.Same(manager, GameManager.singleton);
        }
        Assert.Equal((1, 0), (run.SignIn.AuthenticateCalls, run.SignIn.SignOutCalls));
        // SentTo counts answered requests as well, so this shows that no scene load logged in
        // again.
        Assert.Single(run.Backend.SentTo(BackendPaths.LoginWithGoogleAccount));
    }
}
