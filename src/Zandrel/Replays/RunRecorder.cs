using System.Globalization;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Scenes;
using Zandrel.Services.Ads;

namespace Zandrel.Replays;

/// <summary>
/// Records every run of the play screen: from the step its screen is built (with the game state, the clock and new
/// seeds for the game's and the autoplayer's draws) to its game over or cleared stage, what entered each step from
/// outside (keys, pointer presses and releases, typed text, the wheel, focus, the video ads' readiness and results).
/// A finished run is written to the <see cref="ReplayStore"/>. Input that reaches an ad on the screen is not part of
/// the run: the ad's result is. A quiet step costs a look at the ads' readiness and nothing else.
/// </summary>
public sealed class RunRecorder : IStepInput, IDisposable
{
    private readonly GameEngine _engine;
    private readonly ReplayStore _store;
    private readonly RecordedVideoAds _ads;
    private readonly RunWatch _watch;
    private readonly List<ReplayEvent> _events = [];
    private readonly Func<DateTime> _utcNow;
    private ReplayStart? _start;
    private string _runName = string.Empty;
    private int _runs;

    private RunRecorder(GameEngine engine, ReplayStore store, RecordedVideoAds ads, Func<DateTime> utcNow)
    {
        _engine = engine;
        _store = store;
        _ads = ads;
        _utcNow = utcNow;
        _watch = new RunWatch(engine);
        _watch.Ended += OnEnded;
        engine.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>The run being recorded, null between runs.</summary>
    public ReplayStart? Current => _start;

    /// <summary>The replay of the last run that ended.</summary>
    public Replay? LastReplay { get; private set; }

    public ReplayStore Store => _store;

    /// <summary>
    /// Records the runs of a game whose services are set (its video ads go through a <see cref="RecordedVideoAds"/>
    /// from now on). Call before <see cref="ZandrelGame.Start"/>. Null (with a warning) when the game's draws cannot
    /// be seeded again, which a replay needs.
    /// </summary>
    public static RunRecorder? Attach(GameEngine engine, ReplayStore store, Func<DateTime>? utcNow = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(store);
        if (engine.Random is not SeededRandom)
        {
            engine.Log.Warning("Runs are not recorded: the game's random draws cannot be seeded again.");
            return null;
        }
        var ads = RecordedVideoAds.Recording(engine.Services.Get<IVideoAdService>());
        engine.Services.Set<IVideoAdService>(ads);
        var recorder = new RunRecorder(engine, store, ads, utcNow ?? (() => DateTime.UtcNow));
        engine.StepInput = recorder;
        // The leaderboard finds the replay of a posted score through it, and the menus' "watch replay" the run just played.
        engine.Services.Set(recorder);
        return recorder;
    }

    private void OnSceneLoaded(string scene)
    {
        if (scene != ZandrelGame.PanScene || GameManager.singleton is not { } gm)
        {
            _start = null;
            _watch.Stop();
            return;
        }
        // Each run draws from seeds of its own, taken from the game's draws, so a replay needs no earlier history.
        var random = (SeededRandom)_engine.Random;
        var runSeed = random.Range(int.MinValue, int.MaxValue);
        var autoplaySeed = unchecked((runSeed * 31) + 0x41757470);
        random.Reseed(runSeed);
        var autoplayer = _engine.FindLiveComponent<Autoplayer>();
        autoplayer?.Reseed(autoplaySeed);
        _start = new ReplayStart
        {
            Mode = gm.mode,
            TimeAttack = gm.istimeAttack,
            Stage = gm.currentStage,
            HiStage = gm.hiStage,
            MusicOn = gm.isMusicOn,
            TimeForQuestion = gm.timeForQuestion,
            RunSeed = runSeed,
            AutoplaySeed = autoplaySeed,
            AutoplayAccuracy = autoplayer?.accuracy,
            AdsOff = _ads.IsSwitchedOff,
            ClockSeconds = _engine.Time,
            ClockSteps = _engine.FrameCount,
        };
        _events.Clear();
        _ads.AnnounceAll();
        _watch.Begin(_engine.FrameCount);
        _runs++;
        _runName = _utcNow().ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture) + "-" + _runs.ToString("D4", CultureInfo.InvariantCulture);
    }

    public void BeforeInput(GameEngine engine) =>
        _ads.Poll(_start is null ? null : _events, engine.FrameCount - _watch.StartFrame);

    public void InputTaken(GameEngine engine)
    {
        if (_start is null || _ads.AdRunning)
        {
            return;
        }
        var step = engine.FrameCount - _watch.StartFrame;
        var input = engine.Input;
        if (engine.PendingFocus is { } focus)
        {
            _events.Add(new ReplayEvent(step, ReplayEventKind.Focus, focus ? 1 : 0));
        }
        for (var i = 0; i < input.PointerEventCount; i++)
        {
            var (down, at) = input.PointerEventAt(i);
            _events.Add(new ReplayEvent(step, down ? ReplayEventKind.PointerDown : ReplayEventKind.PointerUp, X: at.X, Y: at.Y));
        }
        foreach (var key in input.KeysTaken)
        {
            _events.Add(new ReplayEvent(step, ReplayEventKind.Key, (int)key));
        }
        if (input.TypedText.Length > 0)
        {
            _events.Add(new ReplayEvent(step, ReplayEventKind.Text, Text: input.TypedText));
        }
        if (input.Wheel != 0f)
        {
            _events.Add(new ReplayEvent(step, ReplayEventKind.Wheel, X: input.Wheel));
        }
    }

    private void OnEnded(ReplayOutcome outcome)
    {
        if (_start is null)
        {
            return;
        }
        LastReplay = new Replay { GameVersion = ReplayPlayback.GameVersion, Start = _start, Events = [.. _events], Outcome = outcome };
        _store.SaveInBackground(LastReplay, _runName);
    }

    public void Dispose()
    {
        _engine.SceneLoaded -= OnSceneLoaded;
        if (_engine.StepInput == this)
        {
            _engine.StepInput = null;
        }
        _watch.Dispose();
    }
}
