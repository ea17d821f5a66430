/*
 * Checks how scene nodes live and die: keeping them across scene loads, spawning them from
 * templates, finding them, placing them on the screen and telling whether they show. Most tests
 * boot scene "A", whose root node is named Canvas, then change the tree and step the host, since
 * removals and scene loads take effect during a frame. Probes log their hooks, and the order of
 * that log is what several tests compare. Other tests read the state between a request and the
 * next frame, when a node is already queued for removal but still in the tree.
 */
using System.Numerics;
using Zandrel.Engine.Tests.Support;

namespace Zandrel.Engine.Tests;

public sealed class SceneTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Registry
    {
        public List<Marker> Markers { get; } = [];
    }

    /// <summary>Registers itself with the game's registry service as soon as it is created.</summary>
    private sealed class Marker : Component
    {
        /// <summary>
        /// Reads the registry from the engine's services, so a test has to set that service before
        /// it creates a marker.
        /// </summary>
        protected internal override void Created() => Engine.Services.Get<Registry>().Markers.Add(this);
    }

    private sealed class Other : Component;

    // ---- kept nodes ------------------------------------------------------------------------------------------

    [Fact]
    public void Kept_nodes_survive_scene_loads_while_the_rest_of_the_scene_goes()
    {
        Probe kept = null!;
        _t.Scene("B", root => _t.Probe(root.CreateChild("InB"), "InB").RecordTicks = false);
        _t.Boot(root =>
        {
            var panel = root.CreateChild("Panel", 10, 10);
            kept = _t.Probe(panel.CreateChild("Music", 20, 30), "Music");
            kept.RecordTicks = false;
            _t.Probe(root.CreateChild("Local"), "Local").RecordTicks = false;
        });
        _t.Host.Step();
        // Keeping the node takes it out of Panel and makes it a root of its own, which is why
        // Panel can go with scene A while Music stays.
        _t.Engine.KeepAcrossScenes(kept.Node);
        _t.TakeCalls();

        _t.Engine.LoadScene("B");
        _t.Host.Step(2);
        _t.Engine.LoadScene("B");
        _t.Host.Step();

        // The second InB has no start entry. A load swaps scenes late in its frame, so new
        // components start in the next one, and only one step follows the second load. Music is
        // absent because it was neither removed nor created again.
        Assert.Equal(["removed Local", "created InB", "start InB", "removed InB", "created InB"], _t.TakeCalls());
        Assert.True(kept.IsLive);
        Assert.Equal(GameEngine.KeptSceneName, kept.Node.SceneName);
        Assert.Same(kept.Node, Assert.Single(_t.Engine.KeptRoots));
        Assert.Null(kept.Node.Parent);
        // The world position survives the move out of Panel: 10 + 20 = 30 and 10 + 30 = 40.
        Assert.Equal(new Vector3(30, 40, 0), kept.Node.Position);
        Assert.Same(kept.Node, _t.Engine.FindNode("Music"));
    }

    [Fact]
    public void Keeping_a_node_from_its_created_hook_does_not_skip_its_siblings()
    {
        _t.Boot(root =>
        {
            var keeper = _t.Probe(root.CreateChild("Keeper"), "Keeper");
            // Takes the node away from its siblings while the engine is still running their
            // created hooks. A plain walk by index over the shrinking list would pass over Next.
            keeper.OnCreated = p => p.Engine.KeepAcrossScenes(p.Node);
            _t.Probe(root.CreateChild("Next"), "Next");
            _t.Probe(root.CreateChild("Last"), "Last");
        });

        Assert.Equal(["created Keeper", "created Next", "created Last"], _t.TakeCalls());
    }

    [Fact]
    public void A_kept_node_destroyed_while_the_next_scene_is_built_is_gone_at_the_end_of_that_frame()
    {
        Probe music = null!;
        // Runs while scene B is being created, late in the frame, and asks for the removal of a
        // node that belongs to the kept set and not to B.
        _t.Scene("B", root => _t.Probe(root.CreateChild("Bouncer"), "Bouncer").OnCreated = p => p.Engine.DestroyNode(p.Engine.FindNode("Music")));
        _t.Boot(root => music = _t.Probe(root.CreateChild("Music"), "Music"));
        _t.Engine.KeepAcrossScenes(music.Node);
        _t.Host.Step();
        _t.TakeCalls();

        _t.Engine.LoadScene("B");
        _t.Host.Step();
        // The removal has to happen in this same frame, after the new scene was created. Left for
        // the next frame, Music would get one more tick.
        Assert.Equal(["tick Music", "overlay Music", "created Bouncer", "removed Music"], _t.TakeCalls());

        _t.Host.Step();
        Assert.DoesNotContain("tick Music", _t.TakeCalls());
        Assert.Empty(_t.Engine.KeptRoots);
    }

    [Fact]
    public void A_node_queued_for_removal_cannot_be_kept()
    {
        SceneNode doomed = null!;
        _t.Boot(root => doomed = root.CreateChild("Doomed"));
        _t.Engine.DestroyNode(doomed);
        // The removal was asked for first and wins. The call is ignored without an exception, and
        // the node goes in the next frame.
        _t.Engine.KeepAcrossScenes(doomed);
        _t.Host.Step();

        Assert.Empty(_t.Engine.KeptRoots);
        Assert.True(doomed.IsRemoved);
    }

    // ---- spawning -------------------------------------------------------------------------------------------

    [Fact]
    public void Spawn_runs_created_at_once_so_a_component_can_register_itself_while_being_spawned()
    {
        var registry = new Registry();
        // Has to come before the spawn, because each Marker looks the registry up in its created
        // hook.
        _t.Engine.Services.Set(registry);
        _t.Boot(_ => { });
        var template = new NodeTemplate("Coin", () =>
        {
            var n = new SceneNode("Coin", "Pickup");
            n.Add(new Marker());
            n.CreateChild("Sparkle").Add(new Marker());
            return n;
        });

        var node = _t.Engine.SpawnNode(template);

        Assert.Equal(2, registry.Markers.Count);
        // No frame has run since the spawn, so both markers, the one on the child included, are
        // created but not started. The step below starts them.
        Assert.All(registry.Markers, m => Assert.True(m.IsCreated && !m.IsStarted));
        Assert.Contains(node, _t.Engine.SceneRoots);
        Assert.Equal("A", node.SceneName);
        _t.Host.Step();
        Assert.All(registry.Markers, m => Assert.True(m.IsStarted));
    }

    [Fact]
    public void Each_spawn_is_a_fresh_copy_and_can_go_under_a_parent()
    {
        SceneNode holder = null!;
        _t.Boot(root => holder = root.CreateChild("Holder"));
        var template = new NodeTemplate("Row", () => new SceneNode("Row"));

        var first = _t.Engine.SpawnNode(template, holder);
        var second = _t.Engine.SpawnNode(template, holder);

        Assert.NotSame(first, second);
        // The builder runs again for each spawn, so the two nodes are separate objects, and they
        // stand under the parent in the order they were spawned.
        Assert.Equal([first, second], holder.Children);
        Assert.True(first.IsInstantiated);
        Assert.Equal("A", second.SceneName);
    }

    [Fact]
    public void A_spawned_inactive_node_is_created_when_activated()
    {
        _t.Boot(_ => { });
        var node = _t.Engine.SpawnNode(new NodeTemplate("Hidden", () =>
        {
            var n = new SceneNode("Hidden");
            n.SetActive(false);
            _t.Probe(n, "Hidden");
            return n;
        }));
        // Components on an inactive node get no created hook yet. It runs later inside
        // SetActive(true), with no frame in between.
        Assert.Empty(_t.TakeCalls());

        node.SetActive(true);

        Assert.Equal(["created Hidden"], _t.TakeCalls());
    }

    [Fact]
    public void A_template_that_builds_nothing_is_a_clear_error()
    {
        _t.Boot(_ => { });
        var ex = Assert.Throws<InvalidOperationException>(() => _t.Engine.SpawnNode(new NodeTemplate("Empty", () => null!)));
        // The message has to name the template, since the null by itself doesn't tell which
        // builder failed.
        Assert.Contains("'Empty'", ex.Message, StringComparison.Ordinal);
    }

    // ---- finding ----------------------------------------------------------------------------------------------

    [Fact]
    public void Find_nodes_with_tag_sees_nodes_spawned_earlier_in_the_same_frame()
    {
        var template = new NodeTemplate("Enemy", () => new SceneNode("Enemy", "Enemy"));
        int? seen = null;
        _t.Boot(root =>
        {
            var spawner = _t.Probe(root.CreateChild("Spawner"), "Spawner");
            spawner.OnTick = p => p.Engine.SpawnNode(template);
            var counter = _t.Probe(root.CreateChild("Counter"), "Counter");
            // Counter stands after Spawner in the tree and so ticks after it. It sees the node
            // spawned a moment before, which gives 1 in the first frame and 2 in the second.
            counter.OnTick = p => seen = p.Engine.FindNodesWithTag("Enemy").Length;
        });

        _t.Host.Step();
        Assert.Equal(1, seen);
        _t.Host.Step();
        Assert.Equal(2, seen);
    }

    [Fact]
    public void Find_nodes_with_tag_lists_active_nodes_in_tree_order_kept_ones_included()
    {
        _t.Boot(root =>
        {
            root.CreateChild("One", tag: "Star");
            var box = root.CreateChild("Box");
            box.CreateChild("Two", tag: "Star");
            // Off is inactive itself, while UnderHidden further down is active but has an inactive
            // parent. Both have to be left out.
            box.CreateChild("Off", tag: "Star").SetActive(false);
            var hiddenBox = root.CreateChild("HiddenBox");
            hiddenBox.CreateChild("UnderHidden", tag: "Star");
            hiddenBox.SetActive(false);
            root.CreateChild("Plain");
        });
        var kept = _t.Engine.SpawnNode(new NodeTemplate("Kept", () => new SceneNode("Three", "Star")));
        _t.Engine.KeepAcrossScenes(kept);

        var names = _t.Engine.FindNodesWithTag("Star").Select(n => n.Name);

        // Kept nodes come after those of the scene. The last name is that of the node, Three, and
        // not that of its template, Kept.
        Assert.Equal(["One", "Two", "Three"], names);
    }

    [Fact]
    public void Find_live_component_finds_kept_components_after_a_scene_load()
    {
        Other kept = null!;
        _t.Scene("B", _ => { });
        _t.Boot(root =>
        {
            var node = root.CreateChild("Keeper");
            kept = node.Add(new Other());
        });
        _t.Engine.KeepAcrossScenes(kept.Node);
        _t.Engine.LoadScene("B");
        _t.Host.Step();

        // The component left the scene's tree when it was kept, so the search has to cover the
        // kept nodes as well.
        Assert.Same(kept, _t.Engine.FindLiveComponent<Other>());
    }

    [Fact]
    public void Find_live_component_skips_components_on_nodes_queued_for_removal_or_removed()
    {
        Other first = null!;
        Other second = null!;
        _t.Scene("B", _ => { });
        _t.Boot(root =>
        {
            first = root.CreateChild("First").Add(new Other());
            second = root.CreateChild("Second").Add(new Other());
        });
        Assert.Same(first, _t.Engine.FindLiveComponent<Other>());

        _t.Engine.DestroyNode(first.Node);
        // No frame has run since DestroyNode, so First is still in the tree and is passed over
        // just because it is queued for removal.
        Assert.Same(second, _t.Engine.FindLiveComponent<Other>());

        _t.Engine.LoadScene("B");
        _t.Host.Step();
        Assert.Null(_t.Engine.FindLiveComponent<Other>());
        Assert.False(second.IsLive);
    }

    [Fact]
    public void Find_node_and_find_path_skip_nodes_queued_for_removal()
    {
        SceneNode first = null!;
        _t.Boot(root =>
        {
            var menu = root.CreateChild("Menu");
            first = menu.CreateChild("Retry");
            // Has the same name and path as its sibling; the x of 5 is what tells the two apart
            // below.
            menu.CreateChild("Retry", x: 5);
        });

        Assert.Same(first, _t.Engine.FindNode("Retry"));
        Assert.Same(first, _t.Engine.FindPath("Canvas/Menu/Retry"));
        _t.Engine.DestroyNode(first);
        Assert.Equal(5, _t.Engine.FindNode("Retry")!.LocalPosition.X);
        Assert.Equal(5, _t.Engine.FindPath("Canvas/Menu/Retry")!.LocalPosition.X);
        Assert.Null(_t.Engine.FindPath("Canvas/Menu/Missing"));
        // A path starts with the name of a root. An unknown root gives null, just as an unknown
        // child does, and not an exception.
        Assert.Null(_t.Engine.FindPath("Nowhere/Menu"));
        Assert.Equal("Canvas/Menu/Retry", _t.Engine.FindNode("Retry")!.Path);
    }

    [Fact]
    public void Scene_roots_without_a_size_fill_the_screen()
    {
        SceneNode bare = null!;
        // Registers the scene directly, because the test needs to add its own roots, one without a
        // size and one with.
        _t.Engine.RegisterScene("A", ctx =>
        {
            bare = ctx.AddRoot(new SceneNode("Bare"));
            ctx.AddRoot(new SceneNode("Small") { Size = new Vector2(10, 20) });
        });
        _t.Host.Boot("A");

        // The root without a size gets the full screen of 1080 x 1920, while a size that was set
        // is left alone.
        Assert.Equal(new Vector2(1080, 1920), bare.Size);
        Assert.Equal(new Vector2(10, 20), _t.Engine.FindNode("Small")!.Size);
        Assert.Equal(["Bare", "Small"], _t.Engine.SceneRoots.Select(r => r.Name));
    }

    [Fact]
    public void A_scene_builder_that_throws_is_logged_and_keeps_what_it_built()
    {
        _t.Engine.RegisterScene("Broken", ctx =>
        {
            ctx.CreateRoot("Made");
            throw new InvalidOperationException("bad layout");
        });

        _t.Host.Boot("Broken");

        Assert.Contains("bad layout", Assert.Single(_t.Host.Errors), StringComparison.Ordinal);
        // The failed scene still becomes the active one, with the root it made before the
        // exception, so the engine is not left without a scene.
        Assert.Equal("Broken", _t.Engine.ActiveSceneName);
        Assert.NotNull(_t.Engine.FindNode("Made"));
    }

    [Fact]
    public void World_position_follows_parent_positions_and_scales()
    {
        _t.Boot(root =>
        {
            var panel = root.CreateChild("Panel", 100, 200);
            panel.LocalScale = new Vector2(2, 3);
            panel.CreateChild("Item", 10, 10, 40, 20);
        });
        var item = _t.Engine.FindNode("Item")!;

        // The panel's scale applies to the child's offset: 100 + 10 * 2 = 120 and 200 + 10 * 3 =
        // 230.
        Assert.Equal(new Vector3(120, 230, 0), item.Position);
        item.Position = new Vector3(100, 200, 0);
        // The new world position is the panel's own, so the local offset comes out as zero.
        Assert.Equal(Vector3.Zero, item.LocalPosition);
        // Positions count from the screen centre (540, 960) with y upwards, while screen
        // rectangles run downwards from the top left. The size is 40 * 2 by 20 * 3, so half of 80
        // and half of 60 are taken off to reach the corner.
        Assert.Equal(new Rendering.RectF(540 + 100 - 40, 960 - 200 - 30, 80, 60), item.ScreenRect);
    }

    // ---- shown or hidden ----------------------------------------------------------------------------------------

    [Fact]
    public void Whether_a_node_shows_follows_every_change_above_it_when_asked_between_changes()
    {
        SceneNode top = null!, middle = null!, leaf = null!, elsewhere = null!;
        _t.Boot(root =>
        {
            top = root.CreateChild("Top");
            middle = top.CreateChild("Middle");
            leaf = middle.CreateChild("Leaf");
            elsewhere = root.CreateChild("Elsewhere");
        });
        // The steps build on each other, so their order matters. Middle, with Leaf below it, moves
        // out from under the hidden Top and shows, is hidden with Elsewhere, moves back and shows
        // again once Top does. The last step only queues the removal, so Leaf still shows.
        var steps = new (Action Change, bool Shows)[]
        {
            (() => { }, true),
            (() => top.SetActive(false), false),
            (() => elsewhere.AddChild(middle), true),
            (() => elsewhere.SetActive(false), false),
            (() => top.AddChild(middle), false),
            (() => top.SetActive(true), true),
            (() => _t.Engine.DestroyNode(middle), true),
        };
        foreach (var (change, shows) in steps)
        {
            change();
            // Asking after every change matters: an answer remembered from the last step would be
            // wrong after the next.
            Assert.Equal(shows, leaf.ActiveInHierarchy);
        }
        _t.Host.Step();
        // The frame has carried out the removal of Middle, which takes Leaf with it.
        Assert.False(leaf.ActiveInHierarchy);
    }
}
