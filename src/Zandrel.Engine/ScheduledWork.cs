namespace Zandrel.Engine;

/// <summary>
/// Work run at fixed points of the frame on behalf of components: routines (iterators of <see cref="Wait"/>s) and
/// repeating timers, both on game time and ending with their component; and work posted from other threads, run
/// early in the frame after the one that posted it.
/// </summary>
internal sealed class ScheduledWork(GameEngine engine)
{
    private readonly List<TimedRoutine> _routines = [];
    private readonly List<RepeatingTimer> _timers = [];
    // Work posted from any thread, with the frame it was posted in. A plain queue under a lock: a concurrent queue
    // that is peeked at keeps its segment for observers and makes a new one for the next item, a kilobyte of garbage.
    private readonly Queue<(int Frame, Action Action)> _posted = new();
    private readonly Lock _postedLock = new();
    private bool _inEndOfFrame;

    // ---- posted work -------------------------------------------------------------------------------------------

    public void Post(int frame, Action action)
    {
        lock (_postedLock)
        {
            _posted.Enqueue((frame, action));
        }
    }

    /// <summary>Runs what was posted before <paramref name="frame"/>: work posted while running waits for the next frame.</summary>
    public void RunPosted(int frame)
    {
        while (true)
        {
            (int Frame, Action Action) item;
            lock (_postedLock)
            {
                if (!_posted.TryPeek(out item) || item.Frame >= frame)
                {
                    return;
                }
                _posted.Dequeue();
            }
            try
            {
                item.Action();
            }
            catch (Exception ex)
            {
                engine.Log.Error($"Main-thread work failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    // ---- routines ----------------------------------------------------------------------------------------------

    public TimedRoutine StartRoutine(Component owner, IEnumerator<Wait> body)
    {
        var routine = new TimedRoutine(owner, body);
        if (owner.IsRemoved)
        {
            routine.Stop();
            return routine;
        }
        _routines.Add(routine);
        routine.Step(engine, _inEndOfFrame);
        return routine;
    }

    public void StopRoutines(Component owner)
    {
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }
    }

    /// <summary>Resumes the routines waiting for the next frame or for seconds that have passed.</summary>
    public void RunRoutines() => RunRoutines(WaitKind.NextFrame);

    /// <summary>Resumes the routines waiting for the end of the frame (the finished frame can be captured here).</summary>
    public void RunEndOfFrame()
    {
        _inEndOfFrame = true;
        RunRoutines(WaitKind.EndOfFrame);
        _inEndOfFrame = false;
    }

    private void RunRoutines(WaitKind phase)
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsFinished)
            {
                continue;
            }
            if (r.Owner.IsRemoved)
            {
                r.Stop();
                continue;
            }
            if (r.IsDue(engine, phase))
            {
                r.Step(engine, _inEndOfFrame);
            }
        }
    }

    // ---- timers ------------------------------------------------------------------------------------------------

    public RepeatingTimer StartTimer(Component owner, Action action, float firstDelay, float interval)
    {
        var timer = new RepeatingTimer(owner, action, engine.Time + Math.Max(0f, firstDelay), interval);
        _timers.Add(timer);
        return timer;
    }

    public void CancelTimers(Component owner)
    {
        foreach (var t in _timers)
        {
            if (ReferenceEquals(t.Owner, owner))
            {
                t.Cancel();
            }
        }
    }

    /// <summary>Fires the timers that are due at game time <paramref name="time"/>.</summary>
    public void RunTimers(double time)
    {
        var count = _timers.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _timers[i];
            if (t.IsCancelled || t.Owner.IsRemoved)
            {
                t.Cancel();
                continue;
            }
            if (time + 1e-9 < t.NextAt)
            {
                continue;
            }
            if (t.Interval > 0f)
            {
                t.NextAt += t.Interval;
            }
            else
            {
                t.Cancel();
            }
            try
            {
                t.Action();
            }
            catch (Exception ex)
            {
                engine.Log.Error($"Timer of {t.Owner.GetType().Name} on '{t.Owner.Node.Name}' failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    // ---- the end of work -----------------------------------------------------------------------------------

    /// <summary>Routines and timers of removed components end for good, so whoever holds them sees them finished.</summary>
    public void EndWorkOfRemoved()
    {
        foreach (var r in _routines)
        {
            if (r.Owner.IsRemoved)
            {
                r.Stop();
            }
        }
        foreach (var t in _timers)
        {
            if (t.Owner.IsRemoved)
            {
                t.Cancel();
            }
        }
    }

    /// <summary>Forgets finished routines and cancelled timers.</summary>
    public void DropFinished()
    {
        _routines.RemoveAll(r => r.IsFinished);
        _timers.RemoveAll(t => t.IsCancelled);
    }
}
