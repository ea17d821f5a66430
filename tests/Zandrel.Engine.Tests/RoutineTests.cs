/*
 * Checks when routines run, wait and end, by reading a shared log of calls stamped with frame
 * numbers. The constructor boots a scene with one probe, the owner, before any frame has run, so
 * the frame count starts at 0. Steps is the usual routine under test: it logs once at its start
 * and once after each wait. TakeCalls hands over the log and empties it, so where a test calls it
 * decides which entries the next check sees.
 */
using Zandrel.Engine.Tests.Support;

namespace Zandrel.Engine.Tests;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// A quarter of a second is exact in binary, so adding up frames gives exact times and a one
    /// second wait is four frames with no rounding.
    /// </summary>
    private readonly TestHost _t = new(frameStep: 0.25f);
    private Probe _owner = null!;

    public RoutineTests() => _t.Boot(root =>
    {
        _owner = _t.Probe(root.CreateChild("Owner"), "Owner");
        // Without this the owner would log a tick in every frame and fill the expected lists.
        _owner.RecordTicks = false;
    });

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Logs "step 0" when it first runs and "step n" after the nth wait, each with the current
    /// frame, so the log shows both the order and the frame of every resume.
    /// </summary>
    private IEnumerator<Wait> Steps(params Wait[] waits)
    {
        _t.Calls.Add("step 0 @" + _t.Engine.FrameCount);
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _t.Calls.Add($"step {i + 1} @{_t.Engine.FrameCount}");
        }
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait()
    {
        _t.Host.Step();
        var routine = _owner.StartRoutine(Steps(Wait.NextFrame));

        // The first step ran the owner's start in frame 1. Step 0 is in the log before another
        // frame runs, so StartRoutine itself ran it.
        Assert.Equal(["created Owner", "start Owner", "step 0 @1"], _t.TakeCalls());
        Assert.False(routine.IsFinished);
        _t.Host.Step();
        Assert.Equal(["step 1 @2"], _t.TakeCalls());
        Assert.True(routine.IsFinished);
    }

    /// <summary>
    /// Each case gives a label, the wait and the frames it takes at 0.25 seconds a frame. A wait of
    /// 0.3 ends between frames at 0.25 and 0.5, so it resumes at the second.
    /// </summary>
    public static TheoryData<string, Wait, int> Waits => new()
    {
        { "next frame", Wait.NextFrame, 1 },
        { "zero seconds", Wait.Seconds(0f), 1 },
        { "one frame of seconds", Wait.Seconds(0.25f), 1 },
        { "half a second", Wait.Seconds(0.5f), 2 },
        { "a second", Wait.Seconds(1f), 4 },
        { "between frames", Wait.Seconds(0.3f), 2 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_from_a_frame_tick_resumes_after_that_many_frames_of_game_time(string what, Wait wait, int frames)
    {
        _ = what;
        _t.Host.Step();
        _owner.OnTick = p =>
        {
            // Clears the hook first so that the routine is started in one tick only.
            p.OnTick = null;
            p.StartRoutine(Steps(wait));
        };
        _t.TakeCalls();

        // The routine starts in frame 2 and resumes in frame 2 + frames. The last step is a spare
        // one, which would show a second resume.
        _t.Host.Step(frames + 2);

        Assert.Equal(["step 0 @2", $"step 1 @{2 + frames}"], _t.TakeCalls());
    }

    [Fact]
    public void Waits_in_seconds_count_game_time_through_a_changed_frame_step()
    {
        _t.Host.Step();
        _owner.StartRoutine(Steps(Wait.Seconds(1f)));
        // The wait is already running when the step doubles. One second is now two frames, so it
        // resumes in frame 3; a wait fixed at four frames would resume in frame 5.
        _t.Host.FrameStep = 0.5f;
        _t.TakeCalls();

        _t.Host.Step(3);

        Assert.Equal(["step 1 @3"], _t.TakeCalls());
    }

    [Fact]
    public void End_of_frame_resumes_in_the_same_frame_after_drawing()
    {
        _t.Engine.FindNode("Owner")!.Add(new DrawProbe("Owner", _t.Calls));
        _t.Host.Step();
        _owner.OnTick = p =>
        {
            p.OnTick = null;
            p.StartRoutine(Steps(Wait.EndOfFrame, Wait.EndOfFrame, Wait.NextFrame));
        };
        _t.TakeCalls();

        _t.Host.Step(3);

        // The second end-of-frame wait begins when frame 2 is already ending, so it has to last
        // until the end of frame 3 and not resume at once. The next-frame wait resumes before
        // drawing again.
        Assert.Equal(
            ["step 0 @2", "draw Owner", "step 1 @2", "draw Owner", "step 2 @3", "step 3 @4", "draw Owner"],
            _t.TakeCalls());
    }

    [Fact]
    public void An_exception_in_a_routine_is_logged_and_ends_that_routine_only()
    {
        IEnumerator<Wait> Failing()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("broken step");
        }

        _t.Host.Step();
        var failing = _owner.StartRoutine(Failing());
        var healthy = _owner.StartRoutine(Steps(Wait.NextFrame, Wait.NextFrame));
        _t.TakeCalls();
        _t.Host.Step(3);

        Assert.True(failing.IsFinished);
        Assert.True(healthy.IsFinished);
        Assert.Equal(["step 1 @2", "step 2 @3"], _t.TakeCalls());
        // The log entry has to carry both the message and the name of the owning node, so that the
        // failing routine can be found.
        var error = Assert.Single(_t.Host.Log.Captured, l => l.Level == LogLevel.Error);
        Assert.Contains("broken step", error.Text, StringComparison.Ordinal);
        Assert.Contains("'Owner'", error.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void An_exception_before_the_first_wait_is_logged_and_start_routine_returns_normally()
    {
        IEnumerator<Wait> FailsAtOnce()
        {
            throw new InvalidOperationException("at once");
#pragma warning disable CS0162 // the iterator needs a yield to be one
            yield break;
#pragma warning restore CS0162
        }

        // The body runs inside StartRoutine up to its first wait, so the exception is thrown
        // within this call and has to be caught there.
        var routine = _owner.StartRoutine(FailsAtOnce());

        Assert.True(routine.IsFinished);
        Assert.Contains("at once", Assert.Single(_t.Host.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Routines_end_when_their_node_is_removed()
    {
        _t.Host.Step();
        var routine = _owner.StartRoutine(Steps(Wait.Seconds(0.5f), Wait.NextFrame));
        _t.Engine.DestroyNode(_owner.Node);
        _t.TakeCalls();

        // Four frames are one second, well past the half second wait. The removal is logged after
        // the log was emptied, so it happens in a frame and not inside DestroyNode.
        _t.Host.Step(4);

        Assert.Equal(["removed Owner"], _t.TakeCalls());
        Assert.True(routine.IsFinished);
    }

    [Fact]
    public void Routines_end_when_their_scene_is_unloaded()
    {
        _t.Scene("B", _ => { });
        var routine = _owner.StartRoutine(Steps(Wait.NextFrame, Wait.NextFrame));
        _t.Engine.LoadScene("B");
        _t.Host.Step(3);

        Assert.True(routine.IsFinished);
        // Step 1 may still run in the frame that swaps the scenes, so the check is on step 2,
        // which would come a frame later.
        Assert.DoesNotContain("step 2 @2", _t.Calls);
    }

    [Fact]
    public void Routines_and_timers_end_when_the_engine_is_disposed()
    {
        var routine = _owner.StartRoutine(Steps(Wait.NextFrame));
        var timer = _owner.Repeat(() => { }, 1f, 1f);

        _t.Engine.Dispose();

        // No frame runs after the disposal, so Dispose itself has to end the routine and the
        // timer.
        Assert.True(routine.IsFinished);
        Assert.True(timer.IsCancelled);
        Assert.False(_owner.IsLive);
    }

    [Fact]
    public void Stopped_routines_never_resume()
    {
        var one = _owner.StartRoutine(Steps(Wait.NextFrame));
        var two = _owner.StartRoutine(Steps(Wait.NextFrame));
        var three = _owner.StartRoutine(Steps(Wait.NextFrame));
        one.Stop();
        _t.TakeCalls();
        _owner.StopAllRoutines();
        // Started after StopAllRoutines, so it has to run to its end: a stop reaches the routines
        // of that moment and not later ones.
        var four = _owner.StartRoutine(Steps(Wait.NextFrame));

        _t.Host.Step(2);

        Assert.All(new[] { one, two, three, four }, r => Assert.True(r.IsFinished));
        Assert.Equal(["step 0 @0", "start Owner", "step 1 @1"], _t.TakeCalls());
    }

    [Fact]
    public void A_routine_can_start_another_which_runs_at_once()
    {
        IEnumerator<Wait> Outer()
        {
            yield return Wait.NextFrame;
            _t.Calls.Add("outer @" + _t.Engine.FrameCount);
            _owner.StartRoutine(Steps(Wait.NextFrame));
            _t.Calls.Add("outer after start");
        }

        _owner.StartRoutine(Outer());
        _t.TakeCalls();
        _t.Host.Step(3);

        // Step 0 lies between the two outer entries, so the inner routine ran inside the
        // StartRoutine call. Its wait for the next frame then lasts until frame 2, although it
        // began while routines were being resumed in frame 1.
        Assert.Equal(["start Owner", "outer @1", "step 0 @1", "outer after start", "step 1 @2"], _t.TakeCalls());
    }
}
