/*
 * Checks when repeating timers fire, counted in frames rather than seconds. The constructor boots
 * a host with one probe node and steps it once, so the first step a test makes itself is frame 2.
 * Tests make timers through the probe, step on, and compare the frame numbers that Fire collects
 * in _fired, or the order of the call log. xUnit builds a new instance for each test case, so no
 * timers or records carry over.
 */
using Zandrel.Engine.Tests.Support;

namespace Zandrel.Engine.Tests;

public sealed class TimerTests : IDisposable
{
    private readonly TestHost _t = new(frameStep: 0.25f);
    private Probe _owner = null!;
    private readonly List<int> _fired = [];

    public TimerTests()
    {
        _t.Boot(root =>
        {
            _owner = _t.Probe(root.CreateChild("Owner"), "Owner");
            _owner.RecordTicks = false;
        });
        _t.Host.Step();
    }

    public void Dispose() => _t.Dispose();

    private void Fire() => _fired.Add(_t.Engine.FrameCount);

    /// <summary>
    /// At 0.25 seconds a frame, a timer made in frame 2 with delay 0.5 and interval 0.75 fires in
    /// frame 4 and, three frames on, in 7. A negative delay counts as zero, and a zero interval
    /// fires once.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, new[] { 2, 4, 6, 8 })]
    [InlineData(0f, 0.25f, new[] { 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(0.5f, 0.75f, new[] { 4, 7 })]
    [InlineData(0.25f, 0f, new[] { 3 })]
    [InlineData(0f, 0f, new[] { 2 })]
    [InlineData(-1f, 1f, new[] { 2, 6 })]
    public void A_timer_made_in_a_tick_fires_after_its_first_delay_and_then_every_interval(float firstDelay, float interval, int[] frames)
    {
        _owner.OnTick = p =>
        {
            // Cleared first, or each later tick would make another timer.
            p.OnTick = null;
            p.Repeat(Fire, firstDelay, interval);
        };

        _t.Host.Step(7);

        Assert.Equal(frames, _fired);
    }

    [Fact]
    public void A_zero_delay_fires_in_the_timer_phase_of_the_same_frame_after_the_ticks()
    {
        _owner.OnTick = p =>
        {
            p.OnTick = null;
            p.Repeat(() => _t.Calls.Add("timer"), 0f, 10f);
            _t.Calls.Add("tick");
        };
        _t.Engine.FindNode("Owner")!.Add(new DrawProbe("Owner", _t.Calls));
        _t.TakeCalls();

        _t.Host.Step();

        Assert.Equal(["tick", "timer", "draw Owner"], _t.TakeCalls());
    }

    [Fact]
    public void Cancelled_timers_stop_firing()
    {
        var one = _owner.Repeat(Fire, 0f, 0.25f);
        _t.Host.Step(2);
        one.Cancel();
        // Made and cancelled between two steps, so neither may fire even once.
        _owner.Repeat(Fire, 0f, 0.25f);
        _owner.Repeat(Fire, 0f, 0.25f);
        _owner.CancelRepeats();
        _t.Host.Step(3);

        Assert.Equal([2, 3], _fired);
        Assert.True(one.IsCancelled);
    }

    [Fact]
    public void Timers_stop_when_their_component_is_removed()
    {
        var timer = _owner.Repeat(Fire, 0f, 0.25f);
        _t.Host.Step();
        // The expected list still holds frame 3: a node destroyed between steps loses its timers
        // only after the next frame's timer phase.
        _t.Engine.DestroyNode(_owner.Node);
        _t.Host.Step(3);

        Assert.Equal([2, 3], _fired);
        Assert.True(timer.IsCancelled);
    }

    [Fact]
    public void A_failing_timer_is_logged_with_its_component_and_node_and_keeps_its_schedule()
    {
        _owner.OnTick = p =>
        {
            p.OnTick = null;
            p.Repeat(() =>
            {
                // Recorded before the throw, so the failing call still leaves its frame number.
                Fire();
                throw new InvalidOperationException("tock");
            }, 0f, 0.5f);
        };

        _t.Host.Step(4);

        Assert.Equal([2, 4], _fired);
        Assert.Equal(2, _t.Host.Errors.Count());
        Assert.All(_t.Host.Errors, e =>
        {
            Assert.Contains("Probe", e, StringComparison.Ordinal);
            Assert.Contains("'Owner'", e, StringComparison.Ordinal);
            Assert.Contains("tock", e, StringComparison.Ordinal);
        });
    }
}
