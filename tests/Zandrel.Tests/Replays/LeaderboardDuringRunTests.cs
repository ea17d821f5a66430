using Zandrel.Contracts.Wire;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Online;
using Zandrel.Replays;
using Zandrel.Services.Ads;
using Zandrel.Services.Backend;
using Zandrel.Tests.Online;

namespace Zandrel.Tests.Replays;

/// <summary>
/// A leaderboard answer comes whenever the network brings it, also in the middle of a run that went on after a
/// watched ad. Its rows' colours are drawn from a stream of their own, so the run's own draws (its questions) are
/// the same as when no answer comes, and the run plays again the same from its replay, where none comes.
/// </summary>
[Collection("Engine statics")]
public sealed class LeaderboardDuringRunTests
{
    private const int StepLimit = 60 * 60 * 5;

    /// <summary>A logged-in backend that takes every post at once and answers a leaderboard some frames late.</summary>
    private sealed class LateBoards(GameEngine engine, int lateFrames) : IGameBackend
    {
        public string TitleId => "ZANDREL-TEST";

        public bool IsLoggedIn => true;

        public int Answered { get; private set; }

        public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> resultCallback, Action<BackendError> errorCallback) =>
            engine.Post(() => resultCallback(new UpdatePlayerStatisticsResult()));

        public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> resultCallback, Action<BackendError> errorCallback) =>
            Later(lateFrames, () =>
            {
                Answered++;
                resultCallback(MainGuiHarness.Ranked(20));
            });

        private void Later(int frames, Action then) => engine.Post(() =>
        {
            if (frames <= 1)
            {
                then();
            }
            else
            {
                Later(frames - 1, then);
            }
        });

        public void LoginWithGoogleAccount(LoginWithGoogleAccountRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback)
        {
        }

        public void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult> resultCallback, Action<BackendError> errorCallback)
        {
        }

        public void AddOrUpdateContactEmail(AddOrUpdateContactEmailRequest request, Action<AddOrUpdateContactEmailResult> resultCallback, Action<BackendError> errorCallback)
        {
        }

        public void SubmitReplay(SubmitReplayRequest request, Action<SubmitReplayResult> resultCallback, Action<BackendError> errorCallback)
        {
        }
    }

    private static void Ads(GameEngine engine) => ScriptedAdService.Install(engine, AdPlacements.RewardedVideo).DelayFrames = 90;

    /// <summary>Records a continued time attack; its leaderboard answers come <paramref name="lateFrames"/> frames after each fetch.</summary>
    private static (Replay Replay, List<string> Lines, int Answered) Record(int lateFrames)
    {
        LateBoards? boards = null;
        var game = new GameOptions { Seed = 5, AutoplayAccuracy = 0.5 };
        using var harness = new GameHarness(new HeadlessOptions { Seed = game.Seed }, game, engine =>
        {
            Ads(engine);
            boards = new LateBoards(engine, lateFrames);
            engine.Services.Set<IGameBackend>(boards);
        });
        using var recorder = RunRecorder.Attach(harness.Engine, new ReplayStore(harness.DataFolder))!;
        harness.Start();
        for (var i = 0; i < StepLimit && harness.Host.CountLogged(RunWatch.GameOverLine) < 2; i++)
        {
            harness.Host.Step();
        }
        recorder.Store.Flush();
        return (recorder.LastReplay!, harness.Host.LogLines.ToList(), boards!.Answered);
    }

    [Fact]
    public void A_run_whose_ranking_answer_comes_after_its_continue_plays_again_the_same()
    {
        var (replay, lines, answered) = Record(lateFrames: 240);

        // The ranking's rows came in while the continued run was being played.
        var firstOver = lines.IndexOf(RunWatch.GameOverLine);
        var rows = lines.IndexOf("Scroll9 Count : 20");
        var secondOver = lines.LastIndexOf(RunWatch.GameOverLine);
        Assert.True(firstOver >= 0 && firstOver < rows && rows < secondOver, $"the rows came at line {rows}, the run ended at lines {firstOver} and {secondOver}");
        Assert.True(answered >= 1);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.AdResult && e.Value == (int)ShowResult.Finished);

        // Played again where no leaderboard answers, as the server plays it (the game's recording is over, so its
        // state no longer stands in the way): the same run.
        var check = ReplayVerifier.Verify(ReplayCodec.Encode(replay), (engine, options) => GameHarness.Compose(engine, options, Ads));

        Assert.True(check.Accepted, check.Refusal);
        Assert.Equal(replay.Outcome.Score, check.Score);
        Assert.Equal(lines.Count(l => l.StartsWith("button : ", StringComparison.Ordinal)), check.Answers);

        // And the same run recorded where the answer never came asks the same questions from start to end.
        var (quiet, quietLines, _) = Record(lateFrames: int.MaxValue);
        Assert.Equal(replay.Outcome.Score, quiet.Outcome.Score);
        Assert.Equal(Questions(lines), Questions(quietLines));
    }

    private static List<string> Questions(List<string> lines) =>
        [.. lines.Where(l => l.StartsWith("true a : ", StringComparison.Ordinal) || l.StartsWith("true b : ", StringComparison.Ordinal))];
}
