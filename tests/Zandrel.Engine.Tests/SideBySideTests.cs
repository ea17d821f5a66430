using Zandrel.Engine.Rendering;
using Zandrel.Engine.Tests.Support;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine.Tests;

/// <summary>Two engines stepped in turn on one thread: each keeps its own account of what shows and what starts.</summary>
public sealed class SideBySideTests : IDisposable
{
    private readonly TestHost _a = new();
    private readonly TestHost _b = new();

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
    }

    private static (SceneNode Hidden, ImageView Picture) Build(TestHost t, float red)
    {
        SceneNode hidden = null!;
        ImageView picture = null!;
        t.Boot(root =>
        {
            picture = root.CreateChild("Picture", 0, 0, 10, 10).Add(new ImageView { Color = new Rgba(red, 1f, 1f) });
            hidden = root.CreateChild("Hidden");
            hidden.SetActive(false);
            t.Probe(hidden, "Waiting").RecordTicks = false;
            // Created while its node already shows, it waits for its start only because its flag is off.
            var off = t.Probe(root.CreateChild("Off"), "Off");
            off.RecordTicks = false;
            off.Enabled = false;
        });
        return (hidden, picture);
    }

    private void StepBoth()
    {
        _a.Host.Step();
        _b.Host.Step();
    }

    private static float[] Reds(TestHost t) => [.. t.Engine.SceneDrawList.Commands.ToArray().Select(c => c.Tint.R)];

    [Fact]
    public void Engines_stepped_in_turn_start_and_draw_only_what_they_show()
    {
        var (hiddenA, pictureA) = Build(_a, red: 0.25f);
        var (hiddenB, _) = Build(_b, red: 0.75f);
        StepBoth();
        Assert.Equal(["created Off"], _a.TakeCalls());
        Assert.Equal(["created Off"], _b.TakeCalls());
        Assert.Equal([0.25f], Reds(_a));
        Assert.Equal([0.75f], Reds(_b));

        // Shown in one engine between the other's frames: only that engine creates and starts it.
        hiddenA.SetActive(true);
        _b.Host.Step();
        _a.Host.Step();
        Assert.Equal(["created Waiting", "start Waiting"], _a.TakeCalls());
        Assert.Empty(_b.TakeCalls());

        // The same changes in both, so their counts of changes stay alike; each still sees only its own.
        hiddenB.SetActive(true);
        _a.Engine.FindNode("Off")!.Require<Probe>().Enabled = true;
        StepBoth();
        Assert.Equal(["start Off"], _a.TakeCalls());
        Assert.Equal(["created Waiting", "start Waiting"], _b.TakeCalls());

        pictureA.Node.SetActive(false);
        _b.Engine.FindNode("Off")!.Require<Probe>().Enabled = true;
        StepBoth();
        Assert.Empty(Reds(_a));
        Assert.Equal([0.75f], Reds(_b));
        Assert.Empty(_a.TakeCalls());
        Assert.Equal(["start Off"], _b.TakeCalls());
        Assert.True(hiddenA.ActiveInHierarchy);
        Assert.False(pictureA.Node.ActiveInHierarchy);
        Assert.True(_b.Engine.FindNode("Picture")!.ActiveInHierarchy);
    }
}
