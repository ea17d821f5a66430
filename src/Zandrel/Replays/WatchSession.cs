using System.Globalization;
using Zandrel.Engine;
using Zandrel.Texts;

namespace Zandrel.Replays;

/// <summary>
/// A recorded run watched inside the player's running game. The run plays in a game of its own: a new engine
/// with a data folder of its own (so no save file, progress file or replay of the player's changes), its own
/// services as the host composes them (its own backend, so nothing is posted or counted as the player's), its own
/// log (whose lines reach the player's log file but none of the player's game's listeners, so nothing of the
/// player's records it), no recorder, and the game's static state set aside and put back
/// (<see cref="SharedGameState"/>). The player's engine is not stepped while the session is open; after
/// <see cref="Dispose"/> it goes on where it was.
/// </summary>
public sealed class WatchSession : IDisposable
{
    public const string OpenedLine = "Replay : watching ";
    public const string ClosedLine = "Replay : back to the game";

    /// <summary>Marks the watched game's lines in the player's log.</summary>
    public const string EchoPrefix = "[replay] ";

    private readonly GameEngine _player;
    private readonly SharedGameState _shared;
    private readonly string _folder;
    private readonly float _playerVolume;
    private readonly Action<GameEngine>? _closing;
    private bool _disposed;

    private WatchSession(GameEngine player, SharedGameState shared, string folder, GameEngine engine, ReplayPlayback playback,
        PlaybackBar bar, Action<GameEngine>? closing)
    {
        _player = player;
        _shared = shared;
        _folder = folder;
        _playerVolume = player.MasterVolume;
        Engine = engine;
        Playback = playback;
        Bar = bar;
        _closing = closing;
    }

    /// <summary>The engine the watched run plays in.</summary>
    public GameEngine Engine { get; }

    public ReplayPlayback Playback { get; }

    public PlaybackBar Bar { get; }

    /// <summary>The data folder of the watched run (removed with the session).</summary>
    public string DataFolder => _folder;

    /// <summary>
    /// Opens a watch of <paramref name="replay"/> beside the player's game <paramref name="player"/>.
    /// </summary>
    /// <param name="makeEngine">Makes the watch's engine from its data folder, its log and its seed (with the player's resources, sound and screen).</param>
    /// <param name="compose">Sets the watch's services, as the host's composition does (a backend of the watch's own).</param>
    /// <param name="closing">Runs before the watch's engine goes (the host stops what it started for it).</param>
    /// <param name="speed">The bar's speed at the start: 1, 2 or 4.</param>
    public static WatchSession Open(GameEngine player, Replay replay, Func<string, DebugLog, int, GameEngine> makeEngine,
        Action<GameEngine, GameOptions> compose, Action<GameEngine>? closing = null, int speed = 1)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(makeEngine);
        ArgumentNullException.ThrowIfNull(compose);
        if (ReplayPlayback.Refusal(replay) is { } foreign)
        {
            throw new ReplayFormatException(foreign);
        }
        var folder = Directory.CreateTempSubdirectory("zandrel-watch-").FullName;
        var log = new DebugLog();
        var playerLog = player.Log;
        // The watched game's lines go to the player's log file marked as such, so no line reads as the player's.
        log.LineWritten += line => playerLog.Echo(line with { Text = EchoPrefix + line.Text });
        playerLog.Info(OpenedLine + ReplayStore.KeyOf(replay.Start) + ", recorded score " + replay.Outcome.Score.ToString(CultureInfo.InvariantCulture));
        var shared = SharedGameState.Take();
        GameEngine? engine = null;
        try
        {
            engine = makeEngine(folder, log, replay.Start.RunSeed);
            var language = GameLanguage.Of(player).Current;
            // The watch shows the player's language; a language button pressed in the run changes only the watch.
            engine.Services.Set(new GameLanguage(language));
            var options = ReplayPlayback.OptionsFor(player.Services.Find<GameOptions>() ?? new GameOptions(), replay);
            compose(engine, options);
            ZandrelGame.Register(engine, options);
            var playback = ReplayPlayback.Start(engine, replay);
            var bar = new PlaybackBar(playback, log, speed) { Language = language };
            return new WatchSession(player, shared, folder, engine, playback, bar, closing);
        }
        catch
        {
            if (engine is not null)
            {
                closing?.Invoke(engine);
                engine.Dispose();
            }
            shared.Restore();
            TryDelete(folder);
            throw;
        }
    }

    /// <summary>One step of time: the bar takes the player's input, then the run plays as many steps as the bar says.</summary>
    public int Step(float stepSeconds, Engine.Rendering.IRenderer? renderer = null)
    {
        Bar.TakeInput(Engine.Input);
        var steps = Bar.StepsFor(1);
        for (var i = 0; i < steps; i++)
        {
            if (Playback.Finished && Playback.Step >= Playback.Replay.Outcome.EndStep + ReplayLingerSteps)
            {
                // Past the run's end the screen rests on its last steps; the bar stays until the player leaves.
                break;
            }
            Engine.Step(stepSeconds, i == steps - 1 ? renderer : null);
        }
        NoteEnd();
        return steps;
    }

    /// <summary>The verdict on the watched run once it has reached its recorded end (logged once), else null.</summary>
    public ReplayCheck? Verdict { get; private set; }

    /// <summary>Once the run has reached its recorded end: judges it against the file and logs the verdict.</summary>
    public void NoteEnd()
    {
        if (Verdict is not null || !Playback.Finished)
        {
            return;
        }
        Verdict = ReplayVerifier.Judge(Playback);
        if (Verdict.Accepted)
        {
            Engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Replay : holds, score {Verdict.Score}, {Verdict.Answers} answers, stage {Verdict.Stage}"));
        }
        else
        {
            Engine.Log.Error("Replay : " + Verdict.Refusal);
        }
    }

    /// <summary>Steps a watch goes on after its run ended (the game-over menu arriving), then rests.</summary>
    public const int ReplayLingerSteps = 120;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Playback.Dispose();
        _closing?.Invoke(Engine);
        // The watch's analytics write their queue as they stop: into the watch's folder, before it goes.
        (Engine.Services.Find<Services.Analytics.IAnalyticsPlatform>() as IDisposable)?.Dispose();
        Engine.Dispose();
        _shared.Restore();
        _player.MasterVolume = _playerVolume;
        TryDelete(_folder);
        _player.Log.Info(ClosedLine);
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind.
        }
    }
}
