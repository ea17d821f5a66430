/*
 * Checks that a component can hold itself in a static field, and that the field counts as free
 * once its holder is no longer live. The tests register scenes on a test host, boot one, then load
 * another scene or dispose the host to see who holds the field. The static fields outlive scenes
 * and engines, so Created decides by IsLive and not by null alone. The shared call list proves the
 * order in which components are created, claim the slot, start and are removed.
 */
using Zandrel.Engine.Tests.Support;

namespace Zandrel.Engine.Tests;

/// <summary>The live-instance slot: a static field a component claims in Created only when the current one is not live.</summary>
public sealed class LiveSlotTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>Kept across scenes; a copy arriving with a reloaded scene removes itself.</summary>
    private sealed class Keeper(List<string> calls) : Component
    {
        /// <summary>
        /// Nothing resets this between tests, so a component from an earlier test may still be
        /// here; the IsLive pattern in Created treats it like null.
        /// </summary>
        public static Keeper? instance;

        protected internal override void Created()
        {
            calls.Add("created " + Node.Name);
            if (instance is { IsLive: true })
            {
                // The removal does not run inside this call: "duplicate" is recorded before
                // "removed". The return below keeps the copy from taking the slot or being kept
                // across scenes.
                Engine.DestroyNode(Node);
                calls.Add("duplicate " + Node.Name);
                return;
            }
            instance = this;
            Engine.KeepAcrossScenes(Node);
            calls.Add("claimed " + Node.Name);
        }

        protected internal override void Start() => calls.Add("start " + Node.Name);

        protected internal override void Removed() => calls.Add("removed " + Node.Name);
    }

    /// <summary>Belongs to one scene only.</summary>
    private sealed class SceneSlot : Component
    {
        public static SceneSlot? instance;

        protected internal override void Created()
        {
            if (instance is not { IsLive: true })
            {
                instance = this;
            }
        }
    }

    private void RegisterScenes()
    {
        _t.Scene("Title", root =>
        {
            root.CreateChild("Music").Add(new Keeper(_t.Calls));
            root.CreateChild("Slot").Add(new SceneSlot());
        });
        _t.Scene("Game", root => root.CreateChild("Slot").Add(new SceneSlot()));
    }

    [Fact]
    public void A_duplicate_of_a_kept_component_removes_itself_without_ever_starting()
    {
        RegisterScenes();
        _t.Host.Boot("Title");
        var first = Keeper.instance!;
        _t.Host.Step();

        _t.Engine.LoadScene("Game");
        _t.Host.Step();
        _t.Engine.LoadScene("Title");
        _t.Host.Step(3);

        Assert.Equal(
            ["created Music", "claimed Music", "start Music", "created Music", "duplicate Music", "removed Music"],
            _t.TakeCalls());
        Assert.Same(first, Keeper.instance);
        Assert.True(first.IsLive);
        Assert.Same(first.Node, Assert.Single(_t.Engine.KeptRoots));
        Assert.Null(_t.Engine.FindPath("Canvas/Music"));
    }

    [Fact]
    public void A_slot_of_a_removed_scene_is_not_live_so_the_next_scene_claims_it()
    {
        RegisterScenes();
        _t.Host.Boot("Title");
        // Taken before the scene change, because the Game scene's component overwrites the static
        // field.
        var titleSlot = SceneSlot.instance!;

        _t.Engine.LoadScene("Game");
        _t.Host.Step();

        Assert.False(titleSlot.IsLive);
        Assert.NotSame(titleSlot, SceneSlot.instance);
        Assert.Same(_t.Engine.FindNode("Slot")!.Get<SceneSlot>(), SceneSlot.instance);
    }

    [Fact]
    public void A_slot_held_by_a_disposed_engine_is_claimed_by_the_next_engine()
    {
        RegisterScenes();
        _t.Host.Boot("Title");
        var old = Keeper.instance!;

        _t.Host.Dispose();
        Assert.False(old.IsLive);

        using var next = new TestHost();
        next.Scene("Title", root => root.CreateChild("Music").Add(new Keeper(next.Calls)));
        next.Host.Boot("Title");

        Assert.NotSame(old, Keeper.instance);
        // There is no "start Music" here because only Boot has run; the first test, which also
        // steps a frame, does see it.
        Assert.Equal(["created Music", "claimed Music"], next.TakeCalls());
        Assert.True(Keeper.instance!.IsLive);
    }
}
