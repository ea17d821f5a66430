using Zandrel.Backend.Tests.Faults;
using Zandrel.Core;
using Zandrel.Desktop.Services;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Quiz;
using Zandrel.Replays;

namespace Zandrel.Backend.Tests.Support;

/// <summary>
/// Runs played in the headless game as a player plays them, with keys: each question answered after
/// <c>gapSteps</c> steps, right for the first <c>rightAnswers</c> and then wrong until the run is over. Each
/// gives its replay file. The game keeps statics: the tests that play run in <see cref="GameInProcessCollection"/>.
/// </summary>
internal static class PlayedRuns
{
    private const int StepLimit = 60 * 60 * 20;

    public static (Replay Replay, byte[] File) Play(int seed, MathsType mode = MathsType.addition, bool timeAttack = true,
        int rightAnswers = 6, int gapSteps = 40, int stage = 1)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = seed, AssetRoot = OnlineGame.RepositoryAssets(), IsDevelopmentEnvironment = false });
        var options = new GameOptions { Seed = seed, AdsEnabled = false, Mode = mode };
        DesktopServices.Compose(host.Engine, options);
        ZandrelGame.Register(host.Engine, options);
        using var recorder = RunRecorder.Attach(host.Engine, new ReplayStore(host.DataFolder))
            ?? throw new InvalidOperationException("The run cannot be recorded.");
        ZandrelGame.Start(host.Engine);
        host.Step();
        var gm = GameManager.singleton ?? throw new InvalidOperationException("No game manager.");
        gm.mode = mode;
        gm.istimeAttack = timeAttack;
        if (!timeAttack)
        {
            gm.currentStage = stage;
        }
        host.Engine.LoadScene(ZandrelGame.PanScene);
        host.Step(gapSteps);
        for (var answered = 0; recorder.LastReplay is null && answered < StepLimit; answered++)
        {
            var truth = MathsAndAnswerScript.instance?.intTrueOrFalse ?? 1;
            var right = answered < rightAnswers;
            host.PressKey((truth == 1) == right ? Key.O : Key.X);
            for (var i = 0; i < gapSteps && recorder.LastReplay is null; i++)
            {
                host.Step();
            }
        }
        var replay = recorder.LastReplay ?? throw new InvalidOperationException("The run did not end.");
        recorder.Store.Flush();
        return (replay, ReplayCodec.Encode(replay));
    }
}
