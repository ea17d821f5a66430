/*
 * Turns engine hooks into text lines in a list handed in by the caller, so that tests can compare
 * the order of calls across several probes sharing that list. Created, Start, FrameTick and
 * Removed then run an optional callback, which lets a test act from inside the hook.
 */
namespace Zandrel.Engine.Tests.Support;

/// <summary>A component that writes "hook name" for every engine hook it receives, and can run extra work in each.</summary>
internal sealed class Probe(string name, List<string> calls) : Component, IFrameTick, IOverlayDrawer
{
    public string Name { get; } = name;
    /// <summary>
    /// Silences only the tick and overlay lines, which would otherwise come with each frame; OnTick
    /// still runs when this is off.
    /// </summary>
    public bool RecordTicks { get; set; } = true;

    public Action<Probe>? OnCreated { get; set; }
    public Action<Probe>? OnStart { get; set; }
    public Action<Probe>? OnTick { get; set; }
    public Action<Probe>? OnRemoved { get; set; }

    public void SetTicking(bool on) => TickEnabled = on;

    public void Record(string what) => calls.Add(what + " " + Name);

    protected internal override void Created()
    {
        // Recorded before the callback runs, so lines caused by the callback come after this one.
        Record("created");
        OnCreated?.Invoke(this);
    }

    protected internal override void Start()
    {
        Record("start");
        OnStart?.Invoke(this);
    }

    public void FrameTick(float dt)
    {
        if (RecordTicks)
        {
            Record("tick");
        }
        OnTick?.Invoke(this);
    }

    public void Overlay(Widgets.OverlayContext overlay)
    {
        if (RecordTicks)
        {
            Record("overlay");
        }
    }

    protected internal override void FocusChanged(bool hasFocus) => Record(hasFocus ? "focus-in" : "focus-out");

    protected internal override void Removed()
    {
        Record("removed");
        OnRemoved?.Invoke(this);
    }
}
