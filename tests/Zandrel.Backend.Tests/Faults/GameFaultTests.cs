using Xunit.Abstractions;
using Zandrel.Engine;

namespace Zandrel.Backend.Tests.Faults;

/// <summary>
/// The game online through a <see cref="FaultProxy"/>, playing by itself at accuracy 0 (a game over, and so a score
/// posted, every half minute of game time): the backend dropping connections, answering garbage or noise, stopped
/// mid-run, and holding an answer back. Through every fault the game plays on, each failed post is one error line,
/// and the first post after the fault is over goes through. The bench reports the longest frame meanwhile.
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class GameFaultTests(ITestOutputHelper output)
{
    private const string PostPath = "/Client/UpdatePlayerStatistics";
    private const string Posted = "User statistics updated : ";
    private const int FramesPerGame = 4_000; // a game at accuracy 0 lasts about 35 s, and the retry comes 5 s after

    public static TheoryData<string> Faults => ["drop", "garbage", "noise", "backend stopped"];

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Through_a_fault_the_game_plays_on_each_failed_post_is_one_error_line_and_the_next_post_works(string fault)
    {
        await using var game = await OnlineGame.StartAsync(accuracy: 0, seed: 12);
        Assert.True(game.StepUntil(() => Logged(game, 0, l => l.Text.StartsWith("Signed In as ", StringComparison.Ordinal)), 3_000), Tail(game));
        Assert.True(game.StepUntil(() => Logged(game, 0, IsPosted), FramesPerGame), "no score was posted before the fault\n" + Tail(game));

        var from = game.LineCount;
        await BreakAsync(game, fault);
        // Two games over with the fault on: both posts fail, each with exactly one line, and play goes on in between.
        Assert.True(game.StepUntil(() => Count(game, from, IsPostError) >= 2, 2 * FramesPerGame), $"{fault}: the posts did not fail\n" + Tail(game));
        var gamesOver = Count(game, from, l => l.Text == "====GAME OVER====");
        Assert.Equal(gamesOver, Count(game, from, IsPostError));
        Assert.Equal(0, Count(game, from, IsPosted));
        Assert.True(Count(game, from, l => l.Text == "Retry") >= 1, Tail(game));
        Assert.All(game.LinesFrom(from).Where(IsPostError), l => Assert.DoesNotContain('\n', l.Text));
        output.WriteLine($"{fault}: {game.LinesFrom(from).First(IsPostError).Text}");

        var mended = game.LineCount;
        await MendAsync(game, fault);
        Assert.True(game.StepUntil(() => Logged(game, mended, IsPosted), FramesPerGame), $"{fault}: no post went through after the fault\n" + Tail(game));
        Assert.Equal(0, Count(game, mended, IsPostError));
    }

    [Fact]
    public async Task While_an_answer_is_held_back_the_frames_go_on_and_the_answer_lands_later()
    {
        await using var game = await OnlineGame.StartAsync(accuracy: 0, seed: 13);
        Assert.True(game.StepUntil(() => Logged(game, 0, l => l.Text.StartsWith("Signed In as ", StringComparison.Ordinal)), 3_000), Tail(game));

        game.Proxy.Mode = FaultMode.Hold;
        var from = game.LineCount;
        Assert.True(game.StepUntil(() => game.Proxy.HeldAnswers > 0, FramesPerGame), "no request was made\n" + Tail(game));
        var frameHeld = game.Engine.FrameCount;
        var answersHeld = Count(game, from, IsJudged);
        // An answer already past the proxy when the hold began may still land in the frames that waited for the hold.
        var held = game.LineCount;

        // Ten seconds of game time while the answer stays with the proxy: the game answers, retries, and waits for nothing.
        game.Step(600);
        Assert.True(game.Proxy.HeldAnswers > 0, "the answer was not held any more");
        Assert.Equal(frameHeld + 600, game.Engine.FrameCount);
        // The game goes on with its own flow: answering, or (when the run ends in that time, as it can at this
        // accuracy depending on when the request went out) its game over and the autoplayer's retry.
        var wentOn = Count(game, from, IsJudged) >= answersHeld + 10
            || Count(game, from, l => l.Text == "====GAME OVER====") > 0 && Count(game, from, l => l.Text == "Retry") > 0;
        Assert.True(wentOn, "the game stopped while a request was out\n" + Tail(game));
        Assert.Equal(0, Count(game, held, IsPosted));

        var released = game.LineCount;
        game.Proxy.Release();
        game.Proxy.Mode = FaultMode.Pass;
        Assert.True(game.StepUntil(() => Logged(game, released, IsPosted), FramesPerGame), "the held answer never landed\n" + Tail(game));
        Assert.Equal(0, Count(game, from, IsPostError));
    }

    private static async Task BreakAsync(OnlineGame game, string fault)
    {
        switch (fault)
        {
            case "drop":
                game.Proxy.Mode = FaultMode.Drop;
                break;
            case "garbage":
                game.Proxy.Mode = FaultMode.Garbage;
                break;
            case "noise":
                game.Proxy.Mode = FaultMode.Noise;
                break;
            case "backend stopped":
                await game.StopBackendAsync();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(fault), fault, null);
        }
    }

    private static async Task MendAsync(OnlineGame game, string fault)
    {
        if (fault == "backend stopped")
        {
            await game.StartBackendAgainAsync();
        }
        game.Proxy.Mode = FaultMode.Pass;
    }

    private static bool IsPosted(LogLine l) => l.Text.StartsWith(Posted, StringComparison.Ordinal);

    private static bool IsPostError(LogLine l) => l.Level == LogLevel.Error && l.Text.StartsWith(PostPath, StringComparison.Ordinal);

    private static bool IsJudged(LogLine l) => l.Text.StartsWith("button : ", StringComparison.Ordinal);

    private static bool Logged(OnlineGame game, int from, Func<LogLine, bool> match) => game.LinesFrom(from).Any(match);

    private static int Count(OnlineGame game, int from, Func<LogLine, bool> match) => game.LinesFrom(from).Count(match);

    private static string Tail(OnlineGame game) =>
        string.Join('\n', game.Log.Captured.TakeLast(40).Select(l => $"{l.Frame}: {DebugLog.Format(l)}"));
}
