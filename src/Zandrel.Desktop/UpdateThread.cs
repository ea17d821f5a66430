using System.Runtime.ExceptionServices;

namespace Zandrel.Desktop;

/// <summary>
/// A long-lived thread that runs the game's update for the window's thread, one piece of work at a time, in step:
/// <see cref="Run"/> hands the work over and waits until it is done, so the game is never touched by two threads at
/// once and nothing of a frame overlaps another (the window's thread does its part, polling input or drawing, only
/// while this thread waits, and the other way round). The update keeps its caches warm on a core of its own
/// instead of sharing the window thread's with the graphics driver's work of each frame.
/// A failure in the work is thrown again on the window's thread, with its stack trace.
/// </summary>
public sealed class UpdateThread : IDisposable
{
    private readonly Thread _thread;
    private readonly object _gate = new();
    private Action? _work;
    private ExceptionDispatchInfo? _failure;
    private bool _done;
    private bool _stopping;

    public UpdateThread(string name = "Zandrel update")
    {
        // The update builds scenes and walks the node tree: the main thread's stack size, not a worker's.
        _thread = new Thread(Loop, maxStackSize: 8 * 1024 * 1024) { Name = name, IsBackground = true };
        _thread.Start();
    }

    /// <summary>Whether the calling thread is this update thread.</summary>
    public bool IsCurrent => Thread.CurrentThread == _thread;

    /// <summary>Runs <paramref name="work"/> on the update thread and returns when it is done; its exception is thrown here.</summary>
    public void Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        ObjectDisposedException.ThrowIf(_stopping, this);
        if (IsCurrent)
        {
            throw new InvalidOperationException("The update thread cannot wait for itself.");
        }
        ExceptionDispatchInfo? failure;
        lock (_gate)
        {
            _work = work;
            _done = false;
            Monitor.PulseAll(_gate);
            while (!_done)
            {
                Monitor.Wait(_gate);
            }
            failure = _failure;
            _failure = null;
        }
        failure?.Throw();
    }

    private void Loop()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (_work is null && !_stopping)
                {
                    Monitor.Wait(_gate);
                }
                if (_work is null)
                {
                    return;
                }
                work = _work;
                _work = null;
            }
            ExceptionDispatchInfo? failure = null;
            try
            {
                work();
            }
            catch (Exception ex)
            {
                failure = ExceptionDispatchInfo.Capture(ex);
            }
            lock (_gate)
            {
                _failure = failure;
                _done = true;
                Monitor.PulseAll(_gate);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
    }
}
