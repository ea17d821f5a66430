using System.Globalization;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Scenes;
using Zandrel.Services.Ads;

namespace Zandrel.Replays;

/// <summary>
/// Plays a recorded run: the play screen is built from the run's starting state, at the run's clock and seeds, and
/// every step gets the recorded input in place of the live one. Live input is dropped; an Escape of the player is
/// noted (<see cref="EscapePressed"/>) for the host to stop on. The run's end is watched as it was recorded.
/// </summary>
public sealed class ReplayPlayback : IStepInput, IDisposable
{
    private readonly GameEngine _engine;
    private readonly Replay _replay;
    private readonly RecordedVideoAds _ads;
    private readonly RunWatch _watch;
    private int _next;

    private ReplayPlayback(GameEngine engine, Replay replay, RecordedVideoAds ads)
    {
        _engine = engine;
        _replay = replay;
        _ads = ads;
        _watch = new RunWatch(engine);
    }

    /// <summary>The version replays carry and are checked against: the game's build.</summary>
    public static string GameVersion { get; } = GameOptions.BuildVersion(typeof(Replay).Assembly);

    public Replay Replay => _replay;

    /// <summary>The steps played since the run's start.</summary>
    public int Step => _engine.FrameCount - _watch.StartFrame;

    /// <summary>True once the step the run ended in has been played.</summary>
    public bool Finished => Step >= _replay.Outcome.EndStep;

    /// <summary>What the playback reached at the recorded end step; null before it.</summary>
    public ReplayOutcome? Reached => _watch.LastEnd is { } end && end.EndStep == _replay.Outcome.EndStep ? end : _watch.LastEnd;

    /// <summary>True when the playback reached what was recorded.</summary>
    public bool Matches => _watch.LastEnd is { } end && end.SameAs(_replay.Outcome);

    public bool EscapePressed { get; private set; }

    /// <summary>The game options of the playback: the host's, with the run's start scene, mode and autoplay.</summary>
    public static GameOptions OptionsFor(GameOptions basis, Replay replay)
    {
        ArgumentNullException.ThrowIfNull(basis);
        ArgumentNullException.ThrowIfNull(replay);
        return new GameOptions
        {
            StartScene = ZandrelGame.PanScene,
            AutoplayAccuracy = replay.Start.AutoplayAccuracy,
            Debug = basis.Debug,
            Seed = replay.Start.RunSeed,
            AdsEnabled = !replay.Start.AdsOff,
            Mode = replay.Start.Mode,
            Version = basis.Version,
        };
    }

    /// <summary>The replay's version, when this game cannot play it; null when it can.</summary>
    public static string? Refusal(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        return replay.GameVersion == GameVersion ? null : $"it was recorded by version {replay.GameVersion}, this is version {GameVersion}";
    }

    /// <summary>
    /// Starts the playback on a registered game that has not started (in place of <see cref="ZandrelGame.Start"/>),
    /// with a random source made from <see cref="SeededRandom"/>.
    /// </summary>
    public static ReplayPlayback Start(GameEngine engine, Replay replay)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(replay);
        if (engine.Random is not SeededRandom random)
        {
            throw new InvalidOperationException("A replay needs a seeded random source.");
        }
        var s = replay.Start;
        engine.ResumeClock(s.ClockSeconds, s.ClockSteps);
        random.Reseed(s.RunSeed);
        var ads = RecordedVideoAds.Playing(s.AdsOff);
        engine.Services.Set<IVideoAdService>(ads);
        var playback = new ReplayPlayback(engine, replay, ads);
        engine.StepInput = playback;
        ZandrelGame.Start(engine, ZandrelGame.PanScene);
        if (GameManager.singleton is { } gm)
        {
            gm.mode = s.Mode;
            gm.istimeAttack = s.TimeAttack;
            gm.currentStage = s.Stage;
            gm.hiStage = s.HiStage;
            gm.isMusicOn = s.MusicOn;
            gm.timeForQuestion = s.TimeForQuestion;
        }
        engine.FindLiveComponent<Autoplayer>()?.Reseed(s.AutoplaySeed);
        playback._watch.Begin(s.ClockSteps);
        engine.Log.Info("Replay : " + ReplayStore.KeyOf(s) + ", " + replay.Events.Count.ToString(CultureInfo.InvariantCulture)
            + " events, " + replay.Outcome.EndStep.ToString(CultureInfo.InvariantCulture) + " steps, recorded score "
            + replay.Outcome.Score.ToString(CultureInfo.InvariantCulture));
        return playback;
    }

    public void BeforeInput(GameEngine engine)
    {
        var input = engine.Input;
        EscapePressed |= input.IsQueued(Key.Escape);
        input.DiscardQueued();
        engine.PendingFocus = null;
        var step = Step;
        var events = _replay.Events;
        while (_next < events.Count && events[_next].Step < step)
        {
            // Events of steps already gone by (none in a well-formed replay) are dropped.
            _next++;
        }
        for (; _next < events.Count && events[_next].Step == step; _next++)
        {
            var e = events[_next];
            switch (e.Kind)
            {
                case ReplayEventKind.Key:
                    input.QueueKey((Key)e.Value);
                    break;
                case ReplayEventKind.PointerDown:
                    input.QueuePointerDown(e.X, e.Y);
                    break;
                case ReplayEventKind.PointerUp:
                    input.QueuePointerUp(e.X, e.Y);
                    break;
                case ReplayEventKind.Text:
                    input.QueueText(e.Text);
                    break;
                case ReplayEventKind.Wheel:
                    input.QueueWheel(e.X);
                    break;
                case ReplayEventKind.Focus:
                    engine.PendingFocus = e.Value != 0;
                    break;
                case ReplayEventKind.AdReady:
                    _ads.SetReady(e.Text, e.Value != 0);
                    break;
                case ReplayEventKind.AdResult:
                    _ads.Deliver((ShowResult)e.Value);
                    break;
                default:
                    break;
            }
        }
    }

    public void InputTaken(GameEngine engine)
    {
    }

    public void Dispose()
    {
        if (_engine.StepInput == this)
        {
            _engine.StepInput = null;
        }
        _watch.Dispose();
    }
}
