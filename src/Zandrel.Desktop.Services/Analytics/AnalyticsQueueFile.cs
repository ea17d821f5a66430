using System.Globalization;
using Zandrel.Engine;

namespace Zandrel.Desktop.Services.Analytics;

/// <summary>
/// The durable queue of analytics events not yet delivered: an append-only file in the data folder of one
/// checksummed JSON line per event (<see cref="AnalyticsQueueLine"/>), with removal lines for events the backend
/// confirmed (or that were dropped). It holds at most <see cref="AnalyticsOptions.MaxQueuedEvents"/> events: a new
/// event in a full queue drops the oldest one. Each append reaches the operating system before the call returns, so
/// a crash of the game loses nothing already appended. On opening, a torn last line (a crash in the middle of an
/// append) is skipped; a file damaged anywhere else is set aside under another name, with one error line, and a new
/// queue is started. The file is rewritten without its dead lines when they outnumber the live ones. It is open only
/// while it is written, so it never holds the data folder's disk busy. Not thread-safe: its owner calls it under one
/// lock.
/// </summary>
public sealed class AnalyticsQueueFile : IDisposable
{
    public const string FileName = "analytics-queue.jsonl";
    private const int MinDeadLinesBeforeCompaction = 256;

    private readonly AnalyticsOptions _options;
    private readonly DebugLog _log;
    private readonly LinkedList<Entry> _order = new();
    private readonly Dictionary<string, LinkedListNode<Entry>> _byId = new(StringComparer.Ordinal);
    private readonly List<byte[]> _unwritten = [];
    private bool _durable;
    private bool _opened;
    private int _deadLines;

    public AnalyticsQueueFile(string path, AnalyticsOptions options, DebugLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        options.Validate();
        Path = path;
        _options = options;
        _log = log;
    }

    public string Path { get; }

    /// <summary>Events waiting for delivery.</summary>
    public int Count => _order.Count;

    /// <summary>Events dropped in this run because the queue was full or an event was too large.</summary>
    public int Dropped { get; private set; }

    /// <summary>Where a damaged file was set aside in this run, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>False when the file cannot be written: the queue then lives in memory only.</summary>
    public bool IsDurable => _durable;

    /// <summary>Reads the file (or starts one). Never throws; every problem is one log line.</summary>
    public void Open()
    {
        if (_opened)
        {
            return;
        }
        _opened = true;
        try
        {
            _durable = true;
            if (Load())
            {
                Compact();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _durable = false;
            _log.Warning($"The analytics queue '{Path}' cannot be used ({ex.Message}); events are kept in memory for this run only.");
        }
    }

    /// <summary>Appends events (one write to the operating system at the end). Returns how many were taken.</summary>
    public int Append(IReadOnlyList<AnalyticsQueuedEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        var taken = 0;
        foreach (var e in events)
        {
            if (_byId.ContainsKey(e.EventId))
            {
                continue;
            }
            var line = AnalyticsQueueLine.Event(e);
            if (line.Length > _options.MaxEventBytes)
            {
                Dropped++;
                _log.Error($"Analytics event '{e.Name}' is {line.Length} bytes, over the {_options.MaxEventBytes} a queued event may have; it is dropped.");
                continue;
            }
            if (_order.Count >= _options.MaxQueuedEvents)
            {
                var oldest = _order.First!.Value.Event.EventId;
                Forget([oldest]);
                WriteRemoval([oldest]);
                Dropped++;
            }
            _byId[e.EventId] = _order.AddLast(new Entry(e, line));
            Write(line);
            taken++;
        }
        Flush();
        CompactWhenMostlyDead();
        return taken;
    }

    /// <summary>The oldest events, up to <paramref name="max"/>, oldest first.</summary>
    public IReadOnlyList<AnalyticsQueuedEvent> Peek(int max)
    {
        var list = new List<AnalyticsQueuedEvent>(Math.Min(max, _order.Count));
        for (var node = _order.First; node is not null && list.Count < max; node = node.Next)
        {
            list.Add(node.Value.Event);
        }
        return list;
    }

    /// <summary>Takes delivered (or refused) events out of the queue for good.</summary>
    public void Remove(IReadOnlyCollection<string> eventIds)
    {
        ArgumentNullException.ThrowIfNull(eventIds);
        var present = eventIds.Where(_byId.ContainsKey).Distinct(StringComparer.Ordinal).ToArray();
        if (present.Length == 0)
        {
            return;
        }
        Forget(present);
        WriteRemoval(present);
        Flush();
        CompactWhenMostlyDead();
    }

    private void CompactWhenMostlyDead()
    {
        if (!_durable || _deadLines <= Math.Max(MinDeadLinesBeforeCompaction, _order.Count))
        {
            return;
        }
        try
        {
            Compact();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The analytics queue '{Path}' could not be rewritten ({ex.Message}); it is rewritten at the next start.");
            _deadLines = 0;
        }
    }

    public void Dispose() => Flush();

    private void Forget(IEnumerable<string> ids)
    {
        foreach (var id in ids)
        {
            if (_byId.Remove(id, out var node))
            {
                _order.Remove(node);
                // The event's line and its share of a removal line are dead weight in the file now.
                _deadLines++;
            }
        }
    }

    /// <summary>Reads the file into memory. True when it must be rewritten (a torn tail, dead lines, or a new file).</summary>
    private bool Load()
    {
        if (!File.Exists(Path))
        {
            return true;
        }
        var bytes = File.ReadAllBytes(Path);
        if (bytes.Length == 0)
        {
            return true;
        }
        var lines = SplitLines(bytes, out var tornTail);
        for (var i = 0; i < lines.Count; i++)
        {
            var parsed = AnalyticsQueueLine.Parse(bytes.AsSpan(lines[i].Start, lines[i].Length), out var problem);
            var isLast = i == lines.Count - 1 && !tornTail;
            if (parsed is null || (i == 0) != (parsed.Value.Kind == AnalyticsQueueLine.Kind.Header))
            {
                if (isLast && i > 0)
                {
                    // A line cut short by a crash at the very end: skipped, the rest of the queue is sound.
                    tornTail = true;
                    break;
                }
                SetAside(i + 1, problem ?? (i == 0 ? "no queue header" : "a second header"));
                return true;
            }
            switch (parsed.Value.Kind)
            {
                case AnalyticsQueueLine.Kind.Event:
                    var e = parsed.Value.Event!;
                    if (!_byId.ContainsKey(e.EventId))
                    {
                        _byId[e.EventId] = _order.AddLast(new Entry(e, AnalyticsQueueLine.Event(e)));
                    }
                    break;
                case AnalyticsQueueLine.Kind.Removal:
                    Forget(parsed.Value.RemovedIds);
                    _deadLines++;
                    break;
            }
        }
        while (_order.Count > _options.MaxQueuedEvents)
        {
            Forget([_order.First!.Value.Event.EventId]);
            Dropped++;
        }
        return tornTail || _deadLines > 0;
    }

    private static List<(int Start, int Length)> SplitLines(byte[] bytes, out bool tornTail)
    {
        var lines = new List<(int, int)>();
        var start = 0;
        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                lines.Add((start, i - start));
                start = i + 1;
            }
        }
        tornTail = start < bytes.Length;
        return lines;
    }

    private void SetAside(int lineNumber, string problem)
    {
        _order.Clear();
        _byId.Clear();
        _deadLines = 0;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var folder = System.IO.Path.GetDirectoryName(Path) ?? ".";
        var target = System.IO.Path.Combine(folder, $"analytics-queue.damaged-{stamp}.jsonl");
        for (var n = 2; File.Exists(target); n++)
        {
            target = System.IO.Path.Combine(folder, $"analytics-queue.damaged-{stamp}-{n}.jsonl");
        }
        File.Move(Path, target);
        SetAsidePath = target;
        _log.Error($"The analytics queue '{Path}' is damaged (line {lineNumber}: {problem}); it was set aside as '{System.IO.Path.GetFileName(target)}' and a new queue started.");
    }

    /// <summary>Writes the live events to a new file and puts it in the old one's place in one step.</summary>
    private void Compact()
    {
        _unwritten.Clear();
        var temp = Path + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024))
        {
            file.Write(AnalyticsQueueLine.Header());
            foreach (var entry in _order)
            {
                file.Write(entry.Line);
            }
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, Path, overwrite: true);
        _deadLines = 0;
    }

    private void WriteRemoval(IReadOnlyCollection<string> ids)
    {
        Write(AnalyticsQueueLine.Removal(ids));
        _deadLines++;
    }

    private void Write(byte[] line)
    {
        if (_durable)
        {
            _unwritten.Add(line);
        }
    }

    /// <summary>Appends the lines written since the last flush in one write, and closes the file again.</summary>
    private void Flush()
    {
        if (!_durable || _unwritten.Count == 0)
        {
            return;
        }
        try
        {
            var length = _unwritten.Sum(l => l.Length);
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 1);
            if (_unwritten.Count == 1)
            {
                file.Write(_unwritten[0]);
            }
            else
            {
                var all = new byte[length];
                var at = 0;
                foreach (var line in _unwritten)
                {
                    line.CopyTo(all, at);
                    at += line.Length;
                }
                file.Write(all);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _durable = false;
            _log.Warning($"The analytics queue '{Path}' cannot be written any more ({ex.Message}); events are kept in memory for this run only.");
        }
        finally
        {
            _unwritten.Clear();
        }
    }

    private sealed record Entry(AnalyticsQueuedEvent Event, byte[] Line);
}
