using Zandrel.Backend.Tests.Faults;
using Zandrel.Backend.Tests.Support;
using Zandrel.Contracts.Wire;
using Zandrel.Core;
using Zandrel.Desktop.Services.Backend;
using Zandrel.Engine;
using Zandrel.Online;
using Zandrel.Quiz;

namespace Zandrel.Backend.Tests;

/// <summary>
/// The whole road of a proven score: a player signs in to the embedded server, plays a time-attack run with keys,
/// the game over posts the score and then the run's replay, the server plays it again in its checker and the board
/// shows the row verified. On a server that shows proven scores only, another player's bare post stays off it.
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class ProvenScoreStoryTests
{
    private const int Frames = 60 * 60 * 20;

    [Fact]
    public async Task A_run_played_posted_and_proven_shows_verified_and_a_bare_post_beside_it_does_not_rank()
    {
        await using var game = await OnlineGame.StartAsync(accuracy: null, seed: 13, configure: o =>
        {
            ReplayChecker.Use(o);
            o.OnlyVerifiedScores = true;
        });
        Assert.True(game.StepUntil(() => game.Engine.Services.Find<Services.Backend.IGameBackend>()?.IsLoggedIn == true, Frames), "the game never logged in");
        using var http = new HttpClient { BaseAddress = game.Backend!.BaseAddress };
        var bragger = await BackendHost.SignUpAsync(new GameBackendHttpClient(http, Desktop.Services.SignIn.DesktopGameServices.DefaultTitleId), "Bragger");
        await bragger.PostAsync(99_999);

        // Recorded as the desktop game records its runs. The run follows the game's log on the thread that steps the
        // game, which from here on is this one (no await until the run is proven).
        using var recorder = Zandrel.Replays.RunRecorder.Attach(game.Engine, new Zandrel.Replays.ReplayStore(game.Engine.UserDataFolder, game.Log));
        var gm = GameManager.singleton!;
        gm.istimeAttack = true;
        game.Engine.LoadScene(ZandrelGame.PanScene);
        game.Step(40);
        for (var answered = 0; !Logged(game, "====GAME OVER====") && answered < 500; answered++)
        {
            var truth = MathsAndAnswerScript.instance?.intTrueOrFalse ?? 1;
            game.Engine.Input.QueueKey((truth == 1) == (answered < 7) ? Key.O : Key.X);
            game.Step(40);
        }
        var score = gm.hiScore;
        Assert.True(score > 0);
        Assert.True(game.StepUntil(() => Logged(game, MainGui.ReplayVerifiedLine + score), Frames),
            "the replay was never proven: " + string.Join(" | ", game.Log.Captured.Where(l => l.Level != LogLevel.Info || l.Text.Contains("eplay") || l.Text.Contains("statistics")).Select(l => l.Text)));

        var board = await bragger.Client.GetLeaderboardAsync(new GetLeaderboardRequest { StatisticName = "HighScore_ta", IncludeCallerEntry = true });
        Assert.True(board.Succeeded, board.ToString());
        var row = Assert.Single(board.Value.Leaderboard);
        Assert.Equal((score, true), (row.StatValue, row.Verified));
        Assert.Null(board.Value.CallerEntry);
        Assert.DoesNotContain(game.Log.Captured, l => l.Level == LogLevel.Error);
    }

    private static bool Logged(OnlineGame game, string text) => game.Log.Captured.Any(l => l.Text == text);
}
