using Zandrel.Engine;

namespace Zandrel.Bench;

/// <summary>
/// Tells what each frame did from the game's log: whether it wrote a line, and whether it judged an answer (answer
/// judging writes "button : " and the button's name). Lines may come from other threads; they count for the frame
/// running when they arrive.
/// </summary>
internal sealed class FrameWatch : IDisposable
{
    private const string JudgedPrefix = "button : ";
    private readonly DebugLog _log;
    private int _lines;
    private int _judged;
    private int _linesAtStart;
    private int _judgedAtStart;
    private bool _lastJudged;

    public FrameWatch(DebugLog log)
    {
        _log = log;
        _log.LineWritten += OnLine;
    }

    private void OnLine(LogLine line)
    {
        Interlocked.Increment(ref _lines);
        if (line.Text.StartsWith(JudgedPrefix, StringComparison.Ordinal))
        {
            Interlocked.Increment(ref _judged);
        }
    }

    public void BeginFrame()
    {
        _linesAtStart = Volatile.Read(ref _lines);
        _judgedAtStart = Volatile.Read(ref _judged);
    }

    public FrameKind EndFrame()
    {
        var logged = Volatile.Read(ref _lines) != _linesAtStart;
        var followUp = _lastJudged;
        _lastJudged = Volatile.Read(ref _judged) != _judgedAtStart;
        return logged ? FrameKind.Logged : followUp ? FrameKind.AnswerFollowUp : FrameKind.Quiet;
    }

    public void Dispose() => _log.LineWritten -= OnLine;
}
