/*
 * Runs whole games headlessly with the autoplayer switched on, steps a fixed number of frames,
 * then judges the play from the captured log, the active scene and the node tree. Each test owns
 * one harness per run and disposes it at the end. Log lines carry the frame they were written in,
 * so the distance between two lines measures game time, at 60 frames to the second. The shared
 * collection keeps xUnit from running these tests alongside others that touch the engine's static
 * state.
 */
using Zandrel.Engine.Hosting;
using Zandrel.Scenes;

namespace Zandrel.Tests.Scenes;

/// <summary>The game playing by itself from the title screen, as --autoplay runs it.</summary>
[Collection("Engine statics")]
public sealed class AutoplayTests
{
    private static GameHarness Autoplay(double accuracy, int seed = 5, bool ads = false) =>
        new GameHarness(new HeadlessOptions { Seed = seed }, new GameOptions { AutoplayAccuracy = accuracy, Seed = seed, AdsEnabled = ads }).Start();

    /// <summary>
    /// Keeps the log's order, so neighbouring entries are successive answers.
    /// </summary>
    private static int[] AnswerFrames(GameHarness game) =>
        [.. game.Host.Log.Captured.Where(l => l.Text.StartsWith("button : ", StringComparison.Ordinal)).Select(l => l.Frame)];

    [Fact]
    public void AtFullAccuracyItReachesTheNextStageWithinFifteenHundredFrames()
    {
        using var game = Autoplay(1);
        game.Host.Step(1500);
        Assert.Equal(ZandrelGame.PanScene, game.Engine.ActiveSceneName);
        Assert.True(game.Host.Logged("Next Stage!!!"));
        Assert.True(game.Host.CountLogged("Yes!!") >= 10);
        Assert.Equal(0, game.Host.CountLogged("Oh No !!"));
        Assert.NotNull(game.Engine.FindNode(Autoplayer.NodeName));
    }

    [Fact]
    public void ItAnswersHalfASecondOfGameTimeAfterEachQuestion()
    {
        using var game = Autoplay(1);
        game.Host.Step(400);
        var frames = AnswerFrames(game);
        Assert.True(frames.Length >= 8);
        // Pairs each answer with the next: frames 100, 130 and 160 give gaps 30 and 30, which
        // Distinct folds into one 30. A single uneven gap would leave a second value and fail the
        // test.
        var gaps = frames.Zip(frames.Skip(1), (a, b) => b - a).Distinct().ToArray();
        Assert.Equal([30], gaps);
    }

    [Fact]
    public void AtNoAccuracyEveryAnswerIsWrongAndItRetriesFiveSecondsAfterTheGameOver()
    {
        using var game = Autoplay(0);
        game.Host.Step(60 * 40);
        Assert.Equal(0, game.Host.CountLogged("Yes!!"));
        Assert.True(game.Host.CountLogged("Oh No !!") > 10);
        var over = game.Host.Log.Captured.First(l => l.Text == "====GAME OVER====").Frame;
        var retry = game.Host.Log.Captured.First(l => l.Text == "Retry").Frame;
        // Five seconds are 300 frames; one frame of slack is allowed on either side.
        Assert.InRange(retry - over, 299, 301);
        // With ads off no ad is ever ready: the retry starts a new run, and the answering goes on in it.
        Assert.True(game.Host.Logged("Short Ad is NOT YET Ready, Just Go"));
        Assert.True(game.Host.Logged("Ads are off: Retry starts a new run"));
        Assert.Contains(AnswerFrames(game), f => f > retry);
    }

    [Fact]
    public void WithHouseAdsItWatchesTheRetryAdToItsEndAndPlaysOn()
    {
        using var game = Autoplay(0, ads: true);
        game.Host.Step(60 * 80);
        var lines = game.Host.Log.Captured;
        var over = lines.First(l => l.Text == "====GAME OVER====").Frame;
        var goesOn = lines.First(l => l.Text == "The ad success. Continue TA!").Frame;
        // Looks only at the stretch from the game over to the ad's success, where exactly one
        // Retry may fall: a second would mean it pressed again while the ad ran.
        Assert.Equal(1, lines.Count(l => l.Text == "Retry" && l.Frame > over && l.Frame <= goesOn));
        Assert.DoesNotContain("The ad failed to be shown.", game.Host.Errors);
        Assert.Contains(AnswerFrames(game), f => f > goesOn);
    }

    [Fact]
    public void TheSameSeedPlaysTheSameGame()
    {
        // The harness is disposed when the local function returns, so the two runs with seed 11
        // never overlap. Accuracy 0.5 leaves each answer to chance; the checks for both outcomes
        // below keep the comparison from passing on a run of identical answers.
        string[] Run(int seed)
        {
            using var game = Autoplay(0.5, seed);
            game.Host.Step(900);
            return [.. game.Host.LogLines.Where(l => l.StartsWith("button : ", StringComparison.Ordinal) || l is "Yes!!" or "Oh No !!")];
        }
        var first = Run(11);
        Assert.Equal(first, Run(11));
        Assert.Contains("Yes!!", first);
        Assert.Contains("Oh No !!", first);
    }

    [Fact]
    public void ALostFocusDoesNotStopTheDemo()
    {
        using var game = Autoplay(1);
        game.Host.Step(200);
        game.Engine.SetFocus(false);
        game.Host.Step(120);
        // Counted 120 frames after the focus went, so that only answers given well into the
        // unfocused time can raise the number.
        var answers = game.Host.CountLogged("Yes!!");
        game.Host.Step(120);
        Assert.True(game.Host.CountLogged("Yes!!") > answers);
    }

    [Fact]
    public void WithoutTheOptionNobodyPlays()
    {
        using var game = new GameHarness().Start();
        game.Host.Step(200);
        Assert.Null(game.Engine.FindNode(Autoplayer.NodeName));
        Assert.Equal(ZandrelGame.TitleScene, game.Engine.ActiveSceneName);
    }
}
