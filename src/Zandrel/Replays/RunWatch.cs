using System.Security.Cryptography;
using System.Text;
using Zandrel.Core;
using Zandrel.Engine;

namespace Zandrel.Replays;

/// <summary>
/// Follows a run through the game's log: the judging lines (their count and digest) and the end of the run (a game
/// over or a cleared stage) with its score and stage. The recorder and the playback watch a run the same way.
/// </summary>
internal sealed class RunWatch : IDisposable
{
    public const string GameOverLine = "====GAME OVER====";
    public const string StageClearPrefix = "Stage Clear : ";
    public const string AnswerPrefix = "button : ";

    private readonly GameEngine _engine;
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly Action<LogLine> _onLine;
    private IncrementalHash _judged = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private int _answers;
    private int _startFrame;
    private bool _running;

    public RunWatch(GameEngine engine)
    {
        _engine = engine;
        _onLine = OnLine;
        engine.Log.LineWritten += _onLine;
    }

    /// <summary>Raised at the end of a run (a time-attack run may end more than once, when it is continued).</summary>
    public event Action<ReplayOutcome>? Ended;

    /// <summary>The last end seen.</summary>
    public ReplayOutcome? LastEnd { get; private set; }

    public int StartFrame => _startFrame;

    public void Begin(int startFrame)
    {
        _judged.Dispose();
        _judged = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        _answers = 0;
        _startFrame = startFrame;
        _running = true;
        LastEnd = null;
    }

    public void Stop() => _running = false;

    private void OnLine(LogLine line)
    {
        if (!_running || Environment.CurrentManagedThreadId != _thread)
        {
            return;
        }
        var text = line.Text;
        if (text.StartsWith(AnswerPrefix, StringComparison.Ordinal) || text is "Yes!!" or "Oh No !!")
        {
            _answers += text.StartsWith(AnswerPrefix, StringComparison.Ordinal) ? 1 : 0;
            _judged.AppendData(Encoding.UTF8.GetBytes(text + "\n"));
            return;
        }
        var end = text == GameOverLine ? RunEnd.GameOver
            : text.StartsWith(StageClearPrefix, StringComparison.Ordinal) ? RunEnd.StageClear
            : (RunEnd)0;
        if (end == 0 || GameManager.singleton is not { } gm)
        {
            return;
        }
        LastEnd = new ReplayOutcome
        {
            End = end,
            EndStep = _engine.FrameCount - _startFrame,
            Score = gm.hiScore,
            FinalStage = gm.currentStage,
            Answers = _answers,
            JudgedDigest = _judged.GetCurrentHash(),
        };
        Ended?.Invoke(LastEnd);
    }

    public void Dispose()
    {
        _engine.Log.LineWritten -= _onLine;
        _judged.Dispose();
    }
}
