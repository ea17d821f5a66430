using Zandrel.Engine;
using Zandrel.Quiz;
using Zandrel.Texts;

namespace Zandrel.Replays;

/// <summary>
/// The game's way to the kept runs for the player: the run just played (from the recorder) and the best kept run of
/// each mode's time attack (from the replays folder), each watched through the host's <see cref="IReplayTheatre"/>.
/// A file that cannot be played gives a message the player reads, never a crash.
/// </summary>
public static class ReplayShelf
{
    public const string RefusedLine = "Replay : cannot be watched: ";

    public static readonly Localized WatchLabel = new("WATCH REPLAY", "리플레이 보기");
    public static readonly Localized WatchShort = new("REPLAY", "리플레이");
    public static readonly Localized WatchBest = new("WATCH BEST", "최고 기록 보기");
    public static readonly Localized Damaged = new("This replay cannot be played: its file is damaged.", "이 리플레이는 재생할 수 없습니다. 파일이 손상되었습니다.");
    public static readonly Localized Foreign = new("This replay was recorded by another version of the game.", "이 리플레이는 다른 버전의 게임에서 녹화되었습니다.");
    public static readonly Localized Gone = new("The replay file is no longer there.", "리플레이 파일이 없습니다.");

    /// <summary>True when the host can show a watched run (the window can; a headless run cannot).</summary>
    public static bool CanWatch(GameEngine engine) => engine?.Services.Find<IReplayTheatre>() is not null;

    /// <summary>The replay of the run that ended last in this game, or null.</summary>
    public static Replay? LastRun(GameEngine engine) => engine?.Services.Find<RunRecorder>()?.LastReplay;

    /// <summary>Watches the run just played; false when there is none or the host cannot.</summary>
    public static bool WatchLast(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return LastRun(engine) is { } replay && engine.Services.Find<IReplayTheatre>() is { } theatre && theatre.Watch(replay);
    }

    /// <summary>The kept best time attack of a mode (a file in the replays folder), or null.</summary>
    public static string? BestFile(GameEngine engine, MathsType mode)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var store = engine.Services.Find<RunRecorder>()?.Store ?? new ReplayStore(engine.UserDataFolder);
        return store.BestOf(mode + "-ta");
    }

    /// <summary>Reads a kept replay; null with the player's message (and a log line) when it cannot be played.</summary>
    public static Replay? Read(GameEngine engine, string path, out Localized? problem)
    {
        ArgumentNullException.ThrowIfNull(engine);
        problem = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = Gone;
            engine.Log.Warning(RefusedLine + Path.GetFileName(path) + ": " + ex.Message);
            return null;
        }
        try
        {
            var replay = ReplayCodec.Decode(bytes);
            if (ReplayPlayback.Refusal(replay) is { } foreign)
            {
                problem = Foreign;
                engine.Log.Warning(RefusedLine + Path.GetFileName(path) + ": " + foreign);
                return null;
            }
            return replay;
        }
        catch (ReplayFormatException ex)
        {
            problem = ex.Message.StartsWith("it is in replay format", StringComparison.Ordinal) ? Foreign : Damaged;
            engine.Log.Warning(RefusedLine + Path.GetFileName(path) + ": " + ex.Message);
            return null;
        }
    }
}
