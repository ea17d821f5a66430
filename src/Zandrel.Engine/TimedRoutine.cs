namespace Zandrel.Engine;

/// <summary>
/// A resumable routine owned by a component: an iterator of <see cref="Wait"/>s stepped by the engine.
/// It ends with its body, when stopped, or when its component is removed.
/// </summary>
public sealed class TimedRoutine
{
    private readonly IEnumerator<Wait> _body;

    internal TimedRoutine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        _body = body;
    }

    public Component Owner { get; }
    public bool IsFinished { get; private set; }

    internal WaitKind WaitingFor { get; private set; }
    internal double ResumeAt { get; private set; }
    internal int WaitFrame { get; private set; }
    internal bool IssuedAtEndOfFrame { get; private set; }

    public void Stop() => IsFinished = true;

    /// <summary>Runs the body to its next wait. Exceptions end this routine only.</summary>
    internal void Step(GameEngine engine, bool inEndOfFrame)
    {
        if (IsFinished)
        {
            return;
        }
        bool more;
        try
        {
            more = _body.MoveNext();
        }
        catch (Exception ex)
        {
            IsFinished = true;
            engine.Log.Error($"Routine of {Owner.GetType().Name} on '{Owner.Node.Name}' failed and ended: {ex.GetType().Name}: {ex.Message}");
            return;
        }
        if (!more)
        {
            IsFinished = true;
            return;
        }
        var wait = _body.Current;
        WaitingFor = wait.Kind;
        WaitFrame = engine.FrameCount;
        IssuedAtEndOfFrame = inEndOfFrame;
        ResumeAt = engine.Time + Math.Max(0f, wait.Duration);
    }

    internal bool IsDue(GameEngine engine, WaitKind phase) => !IsFinished && phase switch
    {
        WaitKind.EndOfFrame => WaitingFor == WaitKind.EndOfFrame && (engine.FrameCount > WaitFrame || !IssuedAtEndOfFrame),
        _ => WaitingFor switch
        {
            WaitKind.NextFrame => engine.FrameCount > WaitFrame,
            WaitKind.Seconds => engine.FrameCount > WaitFrame && engine.Time >= ResumeAt - 1e-9,
            _ => false,
        },
    };
}
