/*
 * Covers what happens to a component from creation to removal, how activity, enabling and ticking
 * decide which hooks run, and how the engine carries on when a hook or handler throws. Tests build
 * a scene in the Boot callback, change it between or during frames, and compare the calls the
 * probes recorded in TestHost. Created comes as soon as a node of the live scene is shown, while
 * start waits for a frame. TakeCalls empties the record, so setup calls are often discarded before
 * the part under test. Probes that would only add noise have their tick recording switched off.
 */
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Tests.Support;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Created_waits_for_an_inactive_node_until_it_is_activated()
    {
        SceneNode hidden = null!;
        _t.Boot(root =>
        {
            hidden = root.CreateChild("Hidden");
            hidden.SetActive(false);
            _t.Probe(hidden, "Hidden").RecordTicks = false;
        });
        _t.Host.Step(3);
        Assert.Empty(_t.TakeCalls());
        Assert.False(hidden.Require<Probe>().IsCreated);

        // Created runs inside this call, with no step in between; only the start waits for the
        // next frame.
        hidden.SetActive(true);
        Assert.Equal(["created Hidden"], _t.TakeCalls());

        _t.Host.Step();
        Assert.Equal(["start Hidden"], _t.TakeCalls());
    }

    [Fact]
    public void An_active_child_of_an_inactive_parent_is_created_when_the_parent_is_activated_parent_first()
    {
        SceneNode parent = null!;
        SceneNode child = null!;
        _t.Boot(root =>
        {
            parent = root.CreateChild("Parent");
            parent.SetActive(false);
            _t.Probe(parent, "Parent");
            child = parent.CreateChild("Child");
            _t.Probe(child, "Child");
            // Sleeper is switched off itself, not just through its parent, so showing the parent
            // must leave it uncreated.
            var sleeper = child.CreateChild("Sleeper");
            sleeper.SetActive(false);
            _t.Probe(sleeper, "Sleeper");
        });

        // Toggling the child under a hidden parent must do nothing, because a node counts as shown
        // only when its ancestors are active too.
        child.SetActive(false);
        child.SetActive(true);
        Assert.Empty(_t.TakeCalls());

        parent.SetActive(true);
        Assert.Equal(["created Parent", "created Child"], _t.TakeCalls());
    }

    [Fact]
    public void Created_runs_once_however_often_the_node_is_toggled()
    {
        SceneNode node = null!;
        _t.Boot(root =>
        {
            node = root.CreateChild("Toggled");
            _t.Probe(node, "Toggled").RecordTicks = false;
        });
        _t.Host.Step();
        // Each state lasts a whole frame, so a created or start hook set off again by the change
        // would have had its chance to run.
        for (var i = 0; i < 3; i++)
        {
            node.SetActive(false);
            _t.Host.Step();
            node.SetActive(true);
            _t.Host.Step();
        }

        Assert.Equal(["created Toggled", "start Toggled"], _t.TakeCalls());
    }

    [Fact]
    public void A_component_added_to_a_live_active_node_is_created_at_once_and_starts_next_frame()
    {
        SceneNode node = null!;
        _t.Boot(root => node = root.CreateChild("Node"));
        _t.Host.Step();

        // Boot has finished and the node is shown, so adding the component creates it on the spot.
        // Compare components added during Boot, which are created only once the callback returns.
        var late = _t.Probe(node, "Late");
        late.RecordTicks = false;
        Assert.Equal(["created Late"], _t.TakeCalls());
        Assert.False(late.IsStarted);

        _t.Host.Step();
        Assert.Equal(["start Late"], _t.TakeCalls());
        Assert.True(late.IsStarted);
    }

    [Fact]
    public void Start_waits_while_the_node_is_inactive_or_the_component_disabled()
    {
        SceneNode node = null!;
        Probe probe = null!;
        _t.Boot(root =>
        {
            node = root.CreateChild("Node");
            probe = _t.Probe(node, "P");
            probe.RecordTicks = false;
        });
        // The two obstacles are tried one after the other: two frames with the node hidden, then
        // two with the node shown but the component disabled. Created already ran at boot, since
        // the node was active then.
        node.SetActive(false);
        _t.Host.Step(2);
        node.SetActive(true);
        probe.Enabled = false;
        _t.Host.Step(2);
        Assert.Equal(["created P"], _t.TakeCalls());

        probe.Enabled = true;
        _t.Host.Step(2);
        Assert.Equal(["start P"], _t.TakeCalls());
    }

    [Fact]
    public void A_waiting_node_moved_under_a_shown_parent_is_created_there()
    {
        SceneNode pool = null!;
        SceneNode list = null!;
        _t.Boot(root =>
        {
            pool = root.CreateChild("Pool");
            // The row is active itself and held back only by the hidden pool, so moving it is
            // enough to make it shown.
            pool.SetActive(false);
            _t.Probe(pool.CreateChild("Row"), "Row").RecordTicks = false;
            list = root.CreateChild("List");
        });
        Assert.Empty(_t.TakeCalls());

        // The move takes the row out of the pool, and nobody calls SetActive on it. The check
        // covers move and frame together, so it does not pin which of the two runs created.
        list.AddChild(pool.GetChild(0));
        _t.Host.Step();

        Assert.Equal(["created Row", "start Row"], _t.TakeCalls());
        Assert.Same(list, _t.Engine.FindNode("Row")!.Parent);
    }

    [Fact]
    public void A_node_destroyed_by_a_removed_hook_goes_in_the_same_frame()
    {
        SceneNode first = null!;
        _t.Boot(root =>
        {
            first = root.CreateChild("First");
            var second = root.CreateChild("Second");
            // This request arrives while the engine is already removing nodes at the end of the
            // frame. The removal has to go on until nothing is queued, or Second would last one
            // frame longer.
            _t.Probe(first, "First").OnRemoved = p => p.Engine.DestroyNode(second);
            _t.Probe(second, "Second");
        });
        _t.Host.Step();
        _t.TakeCalls();

        _t.Engine.DestroyNode(first);
        _t.Host.Step();

        // Destroy was asked for before this step, yet First still ticks and draws its overlay,
        // because a started component keeps running until the end of the frame.
        Assert.Equal(["tick First", "tick Second", "overlay First", "overlay Second", "removed First", "removed Second"], _t.TakeCalls());
        Assert.Empty(_t.Engine.SceneRoots[0].Children);
    }

    [Fact]
    public void A_node_queued_for_removal_never_starts_but_its_created_ran_fully()
    {
        _t.Boot(root =>
        {
            var self = _t.Probe(root.CreateChild("Self"), "Self");
            // Created runs after the Boot callback returns, which is why a hook assigned after
            // adding the probe is still in time.
            self.OnCreated = p =>
            {
                p.Engine.DestroyNode(p.Node);
                // Recorded after the destroy request, to show that the request does not cut the
                // running hook short.
                p.Record("created-finished");
            };
        });

        _t.Host.Step(3);

        Assert.Equal(["created Self", "created-finished Self", "removed Self"], _t.TakeCalls());
    }

    [Fact]
    public void A_node_destroyed_by_an_earlier_start_in_the_same_frame_never_starts()
    {
        _t.Boot(root =>
        {
            // Killer has to be created before Victim, because starts run in that order. The other
            // way round, Victim would have started before anyone destroyed it.
            var killer = _t.Probe(root.CreateChild("Killer"), "Killer");
            killer.RecordTicks = false;
            var victim = _t.Probe(root.CreateChild("Victim"), "Victim");
            victim.RecordTicks = false;
            killer.OnStart = p => p.Engine.DestroyNode(victim.Node);
        });
        _t.TakeCalls();

        _t.Host.Step(2);

        Assert.Equal(["start Killer", "removed Victim"], _t.TakeCalls());
    }

    [Fact]
    public void A_component_made_by_a_start_starts_in_the_next_frame()
    {
        _t.Boot(root =>
        {
            var maker = _t.Probe(root.CreateChild("Maker"), "Maker");
            maker.RecordTicks = false;
            // The new probe is created at once, in the middle of Maker's start, but the starts of
            // this frame do not pick it up. A start that makes further components therefore cannot
            // prolong the frame it runs in.
            maker.OnStart = p => _t.Probe(p.Node.CreateChild("Made"), "Made").RecordTicks = false;
        });
        _t.TakeCalls();

        _t.Host.Step();
        Assert.Equal(["start Maker", "created Made"], _t.TakeCalls());
        _t.Host.Step();
        Assert.Equal(["start Made"], _t.TakeCalls());
    }

    /// <summary>
    /// One row with everything on, then one row for each single condition switched off. The probe
    /// has already started in the first frame, so a missing tick is due to the switched-off
    /// condition alone.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void Frame_tick_runs_only_for_active_enabled_started_components(bool nodeActive, bool parentActive, bool enabled, bool ticks)
    {
        SceneNode parent = null!;
        SceneNode node = null!;
        Probe probe = null!;
        _t.Boot(root =>
        {
            parent = root.CreateChild("Parent");
            node = parent.CreateChild("Node");
            probe = _t.Probe(node, "P");
        });
        _t.Host.Step();
        _t.TakeCalls();

        node.SetActive(nodeActive);
        parent.SetActive(parentActive);
        probe.Enabled = enabled;
        _t.Host.Step(3);

        Assert.Equal(ticks ? 3 : 0, _t.TakeCalls().Count(c => c == "tick P"));
    }

    [Fact]
    public void A_component_never_started_never_ticks_even_once_its_node_is_shown_later()
    {
        SceneNode node = null!;
        _t.Boot(root =>
        {
            node = root.CreateChild("Node");
            _t.Probe(node, "P");
            // The node is still active when the probe is added, yet nothing is created: activity
            // is judged after the Boot callback returns, and by then the node is hidden.
            node.SetActive(false);
        });
        _t.Host.Step(2);
        Assert.Empty(_t.TakeCalls());

        node.SetActive(true);
        // Created already ran when the node was shown, so this one frame brings start, tick and
        // overlay together.
        _t.Host.Step();

        Assert.Equal(["created P", "start P", "tick P", "overlay P"], _t.TakeCalls());
    }

    [Fact]
    public void Focus_changes_reach_live_components_once_at_the_next_frame()
    {
        _t.Boot(root => _t.Probe(root.CreateChild("P"), "P").RecordTicks = false);
        _t.Host.Step();
        _t.TakeCalls();

        // SetFocus only notes the change and the next frame reports it. Setting false again in the
        // following frame is no change and gives no second call.
        _t.Engine.SetFocus(false);
        Assert.Empty(_t.TakeCalls());
        _t.Host.Step();
        _t.Engine.SetFocus(false);
        _t.Host.Step();
        _t.Engine.SetFocus(true);
        _t.Host.Step();

        Assert.Equal(["focus-out P", "focus-in P"], _t.TakeCalls());
        Assert.True(_t.Engine.HasFocus);
    }

    // ---- ticking turned off and on ---------------------------------------------------------------------------

    private string[] TakeTicks() => [.. _t.TakeCalls().Where(c => c.StartsWith("tick ", StringComparison.Ordinal))];

    [Fact]
    public void A_component_that_turns_ticking_off_is_skipped_and_comes_back_in_its_place()
    {
        Probe a = null!, b = null!, c = null!;
        _t.Boot(root =>
        {
            a = _t.Probe(root.CreateChild("A"), "A");
            b = _t.Probe(root.CreateChild("B"), "B");
            c = _t.Probe(root.CreateChild("C"), "C");
        });
        _t.Host.Step();
        _ = _t.TakeCalls();

        // B sits in the middle, so the checks can tell a return to its old place from being added
        // at the end, which would give A, C, B.
        b.SetTicking(false);
        _t.Host.Step(2);
        Assert.Equal(["tick A", "tick C", "tick A", "tick C"], TakeTicks());

        // Off and on again before the next frame: nothing changes.
        a.SetTicking(false);
        a.SetTicking(true);
        b.SetTicking(true);
        _t.Host.Step();
        Assert.Equal(["tick A", "tick B", "tick C"], TakeTicks());
        Assert.True(b.TickEnabled);
    }

    [Fact]
    public void Ticking_turned_on_during_the_ticks_runs_this_frame_only_after_the_tick_that_turned_it_on()
    {
        Probe a = null!, b = null!, c = null!;
        _t.Boot(root =>
        {
            a = _t.Probe(root.CreateChild("A"), "A");
            b = _t.Probe(root.CreateChild("B"), "B");
            c = _t.Probe(root.CreateChild("C"), "C");
        });
        _t.Host.Step();
        // A and C are put to sleep around B, and one frame is run so that both are out of the
        // ticks before B wakes them.
        a.SetTicking(false);
        c.SetTicking(false);
        _t.Host.Step();
        _ = _t.TakeCalls();

        // B wakes both: C (after it) ticks in this frame, A (before it) from the next one on.
        b.OnTick = p =>
        {
            a.SetTicking(true);
            c.SetTicking(true);
            // B also turns itself off in its own tick. The running tick still finishes, and B is
            // missing from the frame after.
            p.SetTicking(false);
        };
        _t.Host.Step();
        Assert.Equal(["tick B", "tick C"], TakeTicks());
        b.OnTick = null;
        _t.Host.Step();
        Assert.Equal(["tick A", "tick C"], TakeTicks());
    }

    [Fact]
    public void Ticking_turned_off_before_the_start_keeps_a_component_out_of_the_ticks_but_not_its_start()
    {
        Probe a = null!;
        _t.Boot(root =>
        {
            a = _t.Probe(root.CreateChild("A"), "A");
            // Boot runs created only after the callback, so this hook is in place when it comes,
            // and ticking is off before the first frame.
            a.OnCreated = p => p.SetTicking(false);
        });
        _t.Host.Step(2);
        Assert.Equal(["created A", "start A"], _t.TakeCalls().Where(c => !c.StartsWith("overlay", StringComparison.Ordinal)));
        a.SetTicking(true);
        _t.Host.Step();
        Assert.Equal(["tick A"], TakeTicks());
    }

    // ---- failures in hooks -----------------------------------------------------------------------------------

    private sealed class Faulty(string hook) : Widget, IFrameTick, IOverlayDrawer
    {
        /// <summary>
        /// Throws only in the hook the test picked, so each case fails in one place and the message
        /// tells which.
        /// </summary>
        private void Fail(string where)
        {
            if (where == hook)
            {
                throw new InvalidOperationException("boom in " + where);
            }
        }

        protected internal override void Created() => Fail("created");

        protected internal override void Start() => Fail("start");

        public void FrameTick(float dt) => Fail("frame tick");

        public void Overlay(OverlayContext overlay) => Fail("overlay");

        protected internal override void FocusChanged(bool hasFocus) => Fail("focus");

        protected internal override void Removed() => Fail("removed");

        protected internal override void Draw(DrawList list, in RectF rect, float rotation) => Fail("draw");
    }

    /// <summary>
    /// One case for each hook. The steps below make sure that all of them get called: the first
    /// frame creates, starts, ticks and draws, the focus change needs a second frame, and the
    /// destroy a third.
    /// </summary>
    [Theory]
    [InlineData("created")]
    [InlineData("start")]
    [InlineData("frame tick")]
    [InlineData("overlay")]
    [InlineData("focus")]
    [InlineData("draw")]
    [InlineData("removed")]
    public void An_exception_in_a_hook_is_logged_as_an_error_naming_component_and_node_and_the_frame_goes_on(string hook)
    {
        SceneNode bad = null!;
        _t.Boot(root =>
        {
            bad = root.CreateChild("Bad");
            bad.Add(new Faulty(hook));
            // Comes after the faulty node in creation order, so an exception that broke off a
            // phase would show as a missing call here.
            _t.Probe(root.CreateChild("Healthy"), "Healthy");
        });
        _t.Host.Step();
        _t.Engine.SetFocus(false);
        _t.Host.Step();
        _t.Engine.DestroyNode(bad);
        // Clears the record before the last two frames. The faulty component still runs in the
        // first of them and is removed at its end.
        _t.TakeCalls();
        _t.Host.Step(2);

        // A failing tick, overlay or draw logs the same text in every frame it runs, so repeats
        // are folded before checking that there is just one kind of error.
        var error = Assert.Single(_t.Host.Errors.Distinct());
        Assert.Contains("Faulty", error, StringComparison.Ordinal);
        Assert.Contains("'Bad'", error, StringComparison.Ordinal);
        Assert.Contains("boom in " + hook, error, StringComparison.Ordinal);
        Assert.Equal(["tick Healthy", "overlay Healthy", "tick Healthy", "overlay Healthy"], _t.TakeCalls());
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_the_other_handlers_still_run()
    {
        ButtonView button = null!;
        _t.Boot(root =>
        {
            button = root.CreateChild("Go", 0, 0, 100, 100).Add(new ButtonView());
            // Registered first, so it throws before the second handler gets its turn; each handler
            // has to be guarded on its own.
            button.OnClick(() => throw new InvalidOperationException("boom"));
            button.OnClick(() => _t.Calls.Add("second handler"));
        });

        _t.Host.Click("Canvas/Go");

        var error = Assert.Single(_t.Host.Errors);
        Assert.Contains("'Go'", error, StringComparison.Ordinal);
        Assert.Contains("boom", error, StringComparison.Ordinal);
        Assert.Equal(["second handler"], _t.TakeCalls());
    }

    [Fact]
    public void Failing_posted_work_is_logged_and_later_posted_work_still_runs()
    {
        _t.Boot(_ => { });
        // Posted work runs in the order it was posted, so the failing entry comes first and must
        // not take the next one down with it.
        _t.Engine.Post(() => throw new InvalidOperationException("boom"));
        _t.Engine.Post(() => _t.Calls.Add("after"));

        _t.Host.Step();

        Assert.Contains("boom", Assert.Single(_t.Host.Errors), StringComparison.Ordinal);
        Assert.Equal(["after"], _t.TakeCalls());
    }

    [Fact]
    public void Work_posted_while_posted_work_runs_waits_for_the_next_frame()
    {
        _t.Boot(_ => { });
        _t.Engine.Post(() =>
        {
            _t.Calls.Add("first " + _t.Engine.FrameCount);
            // If this ran in the same frame, work that keeps posting itself would never let the
            // frame end. The numbers show the wait: first in frame 1, second in frame 2.
            _t.Engine.Post(() => _t.Calls.Add("second " + _t.Engine.FrameCount));
        });

        _t.Host.Step(2);

        Assert.Equal(["first 1", "second 2"], _t.TakeCalls());
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_stepping_thread()
    {
        _t.Boot(_ => { });
        var stepper = Environment.CurrentManagedThreadId;
        // Stays null if the work never runs, which the comparison below would report as well.
        int? ranOn = null;
        var poster = new Thread(() => _t.Engine.Post(() => ranOn = Environment.CurrentManagedThreadId));
        poster.Start();
        // Waiting for the thread makes sure the work is queued before the step, so the result does
        // not depend on timing.
        poster.Join();

        _t.Host.Step();

        Assert.Equal(stepper, ranOn);
    }
}
