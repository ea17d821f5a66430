/*
 * Checks that work handed to Engine.Post waits for the next frame, whether a click handler posts
 * it in the middle of a frame or another thread posts it between frames.
 */
using Zandrel.Engine.Tests.Support;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine.Tests;

public sealed class PostTests
{
    [Fact]
    public void WorkPostedDuringAFrameRunsInTheNextFrameNotTheSameOne()
    {
        using var t = new TestHost();
        ButtonView button = null!;
        var frames = new List<int>();
        t.Boot(root =>
        {
            var node = root.CreateChild("Button", 0, 0, 100, 100);
            button = node.Add(new ButtonView());
            button.OnClick(() => t.Engine.Post(() => frames.Add(t.Engine.FrameCount)));
        });
        t.Host.Step();
        t.Engine.QueueClick(button);
        t.Host.Step();
        var clickFrame = t.Engine.FrameCount;
        // The click's frame is over and the posted work has not run yet. One more step runs it, so
        // the recorded number is clickFrame + 1.
        Assert.Empty(frames);
        t.Host.Step();
        Assert.Equal([clickFrame + 1], frames);
    }

    [Fact]
    public async Task WorkPostedFromAnotherThreadBetweenFramesRunsInTheNextFrame()
    {
        using var t = new TestHost();
        t.Boot(_ => { });
        t.Host.Step();
        var ran = 0;
        await Task.Run(() => t.Engine.Post(() => ran++));
        t.Host.Step();
        Assert.Equal(1, ran);
    }
}
