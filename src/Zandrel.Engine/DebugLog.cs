namespace Zandrel.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text, int Frame);

/// <summary>
/// The game's log. Lines go to stdout (when enabled, from <see cref="ConsoleLevel"/> up), to an optional log file
/// (every line), to listeners, and to a bounded in-memory tail that the debug overlay and the tests read.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly object _gate = new();
    private readonly LogLine[] _tail;
    private int _tailStart;
    private int _tailCount;
    private TextWriter? _file;
    private List<LogLine>? _captured;

    public DebugLog(int tailLength = 64) => _tail = new LogLine[Math.Max(1, tailLength)];

    /// <summary>Writes each line to standard output.</summary>
    public bool ToConsole { get; set; }

    /// <summary>The least level written to standard output; the log file, listeners and the tail get every line.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>The frame number stamped on lines; the engine keeps it current.</summary>
    public int Frame { get; set; }

    public event Action<LogLine>? LineWritten;

    /// <summary>Keeps every line in memory (tests read them through <see cref="Captured"/>).</summary>
    public void StartCapture()
    {
        lock (_gate)
        {
            _captured ??= [];
        }
    }

    public IReadOnlyList<LogLine> Captured
    {
        get
        {
            lock (_gate)
            {
                return _captured is null ? [] : _captured.ToArray();
            }
        }
    }

    public void OpenFile(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        lock (_gate)
        {
            _file?.Dispose();
            _file = new StreamWriter(path, append: false) { AutoFlush = true };
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text) => Write(new LogLine(level, text ?? string.Empty, Frame), notify: true);

    private void Write(LogLine line, bool notify)
    {
        var level = line.Level;
        lock (_gate)
        {
            var slot = (_tailStart + _tailCount) % _tail.Length;
            _tail[slot] = line;
            if (_tailCount < _tail.Length)
            {
                _tailCount++;
            }
            else
            {
                _tailStart = (_tailStart + 1) % _tail.Length;
            }
            _captured?.Add(line);
            var toConsole = ToConsole && level >= ConsoleLevel;
            if (toConsole || _file is not null)
            {
                var formatted = Format(line);
                if (toConsole)
                {
                    Console.Out.WriteLine(formatted);
                }
                _file?.WriteLine(formatted);
            }
        }
        if (notify)
        {
            LineWritten?.Invoke(line);
        }
    }

    /// <summary>
    /// Writes a line of another log (a playback's) to this log's console, file, tail and capture, stamped with the
    /// other log's frame; this log's listeners do not hear it, since it is not a line of their game.
    /// </summary>
    public void Echo(LogLine line) => Write(line, notify: false);

    /// <summary>The last lines written, oldest first.</summary>
    public int CopyTail(Span<LogLine> destination)
    {
        lock (_gate)
        {
            var n = Math.Min(destination.Length, _tailCount);
            for (var i = 0; i < n; i++)
            {
                destination[i] = _tail[(_tailStart + _tailCount - n + i) % _tail.Length];
            }
            return n;
        }
    }

    public static string Format(LogLine line) => line.Level switch
    {
        LogLevel.Error => "[error] " + line.Text,
        LogLevel.Warning => "[warn] " + line.Text,
        _ => line.Text,
    };

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
