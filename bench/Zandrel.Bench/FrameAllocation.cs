namespace Zandrel.Bench;

/// <summary>What a frame did, for counting its allocation.</summary>
internal enum FrameKind
{
    /// <summary>No log line, no answer: steady play, where the goal is 0 bytes.</summary>
    Quiet,
    /// <summary>The frame wrote a log line (every judged answer does).</summary>
    Logged,
    /// <summary>The frame after a judged answer: the effects the answer made start here (components start the frame after they are made).</summary>
    AnswerFollowUp,
}

/// <summary>Managed bytes allocated per frame, by kind of frame.</summary>
internal sealed class FrameAllocation
{
    private readonly long[] _frames = new long[3];
    private readonly long[] _bytes = new long[3];
    private readonly long[] _allocating = new long[3];
    private long _quietMax;

    /// <summary>Allocating quiet frames by the size allocated, to tell one recurring allocation from many.</summary>
    public Dictionary<long, int> QuietSizes { get; } = [];

    public int QuietFrames => (int)_frames[(int)FrameKind.Quiet];

    public void Add(long bytes, FrameKind kind)
    {
        var k = (int)kind;
        _frames[k]++;
        _bytes[k] += bytes;
        if (bytes > 0)
        {
            _allocating[k]++;
        }
        if (kind == FrameKind.Quiet && bytes > 0)
        {
            _quietMax = Math.Max(_quietMax, bytes);
            QuietSizes[bytes] = QuietSizes.GetValueOrDefault(bytes) + 1;
        }
    }

    private double PerFrame(FrameKind kind) => _frames[(int)kind] == 0 ? 0 : _bytes[(int)kind] / (double)_frames[(int)kind];

    public IEnumerable<Figure> Figures(string where)
    {
        var quiet = PerFrame(FrameKind.Quiet);
        var allocating = _allocating[(int)FrameKind.Quiet];
        yield return new Figure($"allocation per frame, steady play, {where} ({_frames[0]:N0} frames without answer or log line)", quiet, "B/frame", "0", quiet == 0);
        yield return new Figure($"  {where}: such frames that allocated", allocating, "frames", "0", allocating == 0);
        yield return new Figure($"  {where}: most bytes in one such frame", _quietMax, "B");
        foreach (var (size, count) in QuietSizes.OrderByDescending(p => p.Value).Take(3))
        {
            yield return new Figure($"  {where}: such frames allocating {size:N0} B", count, "frames");
        }
        yield return new Figure($"  {where}: per frame that wrote a log line ({_frames[1]:N0} frames)", PerFrame(FrameKind.Logged), "B/frame");
        yield return new Figure($"  {where}: per frame after a judged answer ({_frames[2]:N0} frames)", PerFrame(FrameKind.AnswerFollowUp), "B/frame");
    }
}
