namespace Zandrel.Engine;

/// <summary>Calls an action after a first delay and then at a fixed interval of game time, for the life of its component.</summary>
public sealed class RepeatingTimer
{
    internal RepeatingTimer(Component owner, Action action, double firstAt, float interval)
    {
        Owner = owner;
        Action = action;
        NextAt = firstAt;
        Interval = interval;
    }

    public Component Owner { get; }
    public float Interval { get; }
    public bool IsCancelled { get; private set; }

    internal Action Action { get; }
    internal double NextAt { get; set; }

    public void Cancel() => IsCancelled = true;
}
