/*
 * Pins the order of work inside one engine frame and the rule that destroying nodes and changing
 * scenes wait for the end of it. Each test boots a scene through TestHost, whose probes append
 * their hook calls to one shared list, then steps frames and compares that list. TakeCalls hands
 * over what was recorded and empties the list, so each comparison covers only the calls since the
 * previous one. The first test walks through every phase at once; the others take one rule each.
 */
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Tests.Support;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine.Tests;

public sealed class FrameOrderTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Stands in for a real renderer and only notes the moment at which the engine hands over its
    /// draw lists.
    /// </summary>
    private sealed class RecordingRenderer(List<string> calls) : IRenderer
    {
        public void Render(DrawList scene, DrawList overlay) => calls.Add("render");
    }

    /// <summary>
    /// Marks three points in time: the part before the first yield runs inside the start hook, the
    /// next part runs one frame later, and the last part after rendering. That last part asks for a
    /// destroy and a scene change, so both fall into the end of the same frame.
    /// </summary>
    private static IEnumerator<Wait> RoutineOf(Probe p)
    {
        p.Record("routine-begins");
        yield return Wait.NextFrame;
        p.Record("routine");
        yield return Wait.EndOfFrame;
        p.Record("end-of-frame");
        p.Engine.DestroyNode(p.Node);
        p.Engine.LoadScene("B");
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        SceneNode canvas = null!;
        ButtonView go = null!;
        _t.Scene("B", _ => _t.Calls.Add("build B"));
        _t.Boot(root =>
        {
            canvas = root;
            var a = _t.Probe(root.CreateChild("A"), "A");
            a.OnStart = p =>
            {
                p.StartRoutine(RoutineOf(p));
                // Set up during the first frame's start, with a delay of one frame step, so it
                // first shows up in the second frame. The long 100 keeps a repeat out of the test.
                p.Repeat(() => p.Record("timer"), _t.Host.FrameStep, 100f);
            };
            root.CreateChild("Picture").Add(new DrawProbe("Picture", _t.Calls));
            go = root.CreateChild("Go", 0, 0, 100, 100).Add(new ButtonView());
            go.OnClick(() => _t.Calls.Add("click"));
        });
        // Subscribed after booting, so the loading of scene A itself leaves no entry.
        _t.Engine.SceneUnloading += name => _t.Calls.Add("unloading " + name);
        _t.Engine.SceneLoaded += name => _t.Calls.Add("loaded " + name);
        Assert.Equal(["created A"], _t.TakeCalls());

        _t.Host.Step();
        Assert.Equal(["start A", "routine-begins A", "tick A", "overlay A", "draw Picture"], _t.TakeCalls());

        // These requests are made in a different order from the one they run in. Focus, click and
        // posted work wait for the step, while the new probe is created at once and so comes first
        // in the list.
        _t.Engine.SetFocus(false);
        _t.Engine.QueueClick(go);
        _t.Engine.Post(() => _t.Calls.Add("posted"));
        _t.Probe(canvas.CreateChild("B"), "B");
        // Steps the engine directly rather than through the host, so that the recording renderer
        // takes part in the frame.
        _t.Engine.Step(_t.Host.FrameStep, new RecordingRenderer(_t.Calls));

        // B gets the focus change before its start, because it is already created. At the end of
        // the frame the destroyed node A goes first, then scene A announces its unloading and
        // takes node B with it, and only then is scene B built. "unloading A" names the scene,
        // "removed A" the node.
        string[] expected =
        [
            "created B",
            "focus-out A", "focus-out B",
            "click",
            "posted",
            "start B",
            "tick A", "tick B",
            "routine A",
            "timer A",
            "overlay A", "overlay B",
            "draw Picture",
            "render",
            "end-of-frame A",
            "removed A",
            "unloading A",
            "removed B",
            "build B",
            "loaded B",
        ];
        Assert.Equal(expected, _t.TakeCalls());
        Assert.Equal("B", _t.Engine.ActiveSceneName);
    }

    [Fact]
    public void A_component_lives_through_created_start_tick_and_removed_in_that_order()
    {
        Probe a = null!;
        _t.Boot(root => a = _t.Probe(root.CreateChild("A"), "A"));
        _t.Host.Step(2);
        // Asked for between frames, so the node still gets one whole frame before it is removed.
        // That makes three ticks in four steps: two before the request, one after it, and none in
        // the last step.
        _t.Engine.DestroyNode(a.Node);
        _t.Host.Step(2);

        Assert.Equal(
            ["created A", "start A", "tick A", "overlay A", "tick A", "overlay A", "tick A", "overlay A", "removed A"],
            _t.TakeCalls());
    }

    /// <summary>
    /// Each row pairs a way to silence a component with the action that undoes it. The text only
    /// labels the row.
    /// </summary>
    public static TheoryData<string, Action<Component>, Action<Component>> LaterTickStoppers => new()
    {
        { "disables it", p => p.Enabled = false, p => p.Enabled = true },
        { "hides its node", p => p.Node.SetActive(false), p => p.Node.SetActive(true) },
        { "hides its parent", p => p.Node.Parent!.SetActive(false), p => p.Node.Parent!.SetActive(true) },
    };

    [Theory]
    [MemberData(nameof(LaterTickStoppers))]
    public void A_tick_that_stops_a_later_component_stops_it_in_the_same_frame(string what, Action<Component> stop, Action<Component> restart)
    {
        _ = what;
        Probe later = null!;
        var stopNow = false;
        var restartNow = false;
        _t.Boot(root =>
        {
            // First is created before Later and so ticks before it, which lets its tick act on
            // Later within the same frame.
            var first = _t.Probe(root.CreateChild("First"), "First");
            first.RecordTicks = false;
            first.OnTick = _ =>
            {
                if (stopNow)
                {
                    stop(later);
                }
                if (restartNow)
                {
                    restart(later);
                }
            };
            later = _t.Probe(root.CreateChild("Holder").CreateChild("Later"), "Later");
        });
        _t.Host.Step(2);
        _t.TakeCalls();

        // The first step shows that Later is skipped in the very frame that stops it, the second
        // that it stays stopped with nobody stopping it again.
        stopNow = true;
        _t.Host.Step();
        stopNow = false;
        _t.Host.Step();
        Assert.Empty(_t.TakeCalls());

        // Restarting works within the frame as well: Later's turn is still to come, so it ticks
        // and draws its overlay at once.
        restartNow = true;
        _t.Host.Step();
        Assert.Equal(["tick Later", "overlay Later"], _t.TakeCalls());
    }

    [Fact]
    public void Load_scene_waits_for_the_end_of_the_frame()
    {
        _t.Scene("B", root => _t.Probe(root.CreateChild("InB"), "InB"));
        string? seenByLaterTick = null;
        _t.Boot(root =>
        {
            var first = _t.Probe(root.CreateChild("First"), "First");
            first.RecordTicks = false;
            // The request comes from the first tick, so the second component can check that the
            // active scene is still A for the rest of the frame.
            first.OnTick = p => p.Engine.LoadScene("B");
            var second = _t.Probe(root.CreateChild("Second"), "Second");
            second.RecordTicks = false;
            second.OnTick = p => seenByLaterTick = p.Engine.ActiveSceneName;
        });
        _t.TakeCalls();

        _t.Host.Step();

        Assert.Equal("A", seenByLaterTick);
        Assert.Equal("B", _t.Engine.ActiveSceneName);
        Assert.Equal(["start First", "start Second", "removed First", "removed Second", "created InB"], _t.TakeCalls());
        Assert.NotNull(_t.Engine.FindNode("InB"));
        Assert.Null(_t.Engine.FindNode("First"));
    }

    /// <summary>
    /// "a" differs from the booted scene "A" only in case, so names must match exactly.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("a")]
    [InlineData("")]
    public void An_unknown_scene_logs_one_error_and_keeps_the_current_scene(string name)
    {
        var unloads = 0;
        _t.Boot(root => _t.Probe(root.CreateChild("Stay"), "Stay"));
        _t.Engine.SceneUnloading += _ => unloads++;

        _t.Engine.LoadScene(name);
        _t.Host.Step(2);

        Assert.Single(_t.Host.Errors);
        // The quotes make the check meaningful for the empty name as well, which has to appear as
        // ''.
        Assert.Contains($"'{name}'", _t.Host.Errors.Single(), StringComparison.Ordinal);
        Assert.Equal("A", _t.Engine.ActiveSceneName);
        Assert.Equal(0, unloads);
        Assert.True(_t.Engine.FindNode("Stay")!.Require<Probe>().IsLive);
    }

    [Fact]
    public void Booting_an_unknown_scene_logs_an_error_and_loads_nothing()
    {
        _t.Host.Boot("Missing");

        Assert.Single(_t.Host.Errors);
        Assert.Equal(string.Empty, _t.Engine.ActiveSceneName);
        Assert.Empty(_t.Engine.SceneRoots);
    }

    [Fact]
    public void A_destroyed_node_stays_until_the_end_of_the_frame_and_then_is_gone()
    {
        Probe victim = null!;
        bool? liveAfterDestroy = null;
        bool? removedBeforeFrameEnd = null;
        _t.Boot(root =>
        {
            victim = _t.Probe(root.CreateChild("Victim"), "Victim");
            victim.RecordTicks = false;
            var killer = _t.Probe(root.CreateChild("Killer"), "Killer");
            killer.RecordTicks = false;
            // Start hooks run in creation order, so Victim has started before Killer destroys it.
            // Destroying ends IsLive at once, while IsRemoved turns true only at the end of the
            // frame.
            killer.OnStart = p =>
            {
                p.Engine.DestroyNode(victim.Node);
                liveAfterDestroy = victim.IsLive;
                removedBeforeFrameEnd = victim.IsRemoved;
            };
        });
        _t.TakeCalls();

        _t.Host.Step();

        Assert.False(liveAfterDestroy);
        Assert.False(removedBeforeFrameEnd);
        Assert.Equal(["start Victim", "start Killer", "removed Victim"], _t.TakeCalls());
        Assert.True(victim.IsRemoved);
        Assert.True(victim.Node.IsRemoved);
        Assert.Null(victim.Node.Parent);
        Assert.DoesNotContain(victim.Node, _t.Engine.SceneRoots[0].Children);
    }

    [Fact]
    public void Destroying_a_parent_removes_every_descendant_once_parent_first()
    {
        SceneNode parent = null!;
        _t.Boot(root =>
        {
            parent = root.CreateChild("Parent");
            _t.Probe(parent, "Parent").RecordTicks = false;
            var child = parent.CreateChild("Child");
            _t.Probe(child, "Child").RecordTicks = false;
            _t.Probe(child.CreateChild("Grandchild"), "Grandchild").RecordTicks = false;
        });
        _t.Host.Step();
        _t.TakeCalls();

        // The child is queued before its parent, and the parent twice. Child and Grandchild
        // therefore go first, and neither the later removal of the parent nor the repeated request
        // may report anyone a second time.
        _t.Engine.DestroyNode(parent.Find("Child"));
        _t.Engine.DestroyNode(parent);
        _t.Engine.DestroyNode(parent);
        _t.Host.Step();

        Assert.Equal(["removed Child", "removed Grandchild", "removed Parent"], _t.TakeCalls());
        Assert.All(parent.SelfAndDescendants(), n => Assert.True(n.IsRemoved));
    }
}
