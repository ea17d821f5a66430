/*
 * Checks the windowless host that drives the engine in tests: stepping by time, clicking by path,
 * the clock, screen size, log capture, data folder and random seed. The constructor boots a small
 * menu with one working button and one plain label, and most tests act on that shared scene. Where
 * a test needs other options, such as a screen size, a seed or a data folder, it builds a host of
 * its own and disposes it.
 */
using System.Numerics;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Tests.Support;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine.Tests;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly List<string> _clicked = [];

    public HeadlessHostTests() => _t.Boot(root =>
    {
        var menu = root.CreateChild("Menu");
        // The handler notes the frame number it runs in, so a test can tell when a click arrived
        // as well as that it did.
        menu.CreateChild("Retry", 0, 0, 100, 100).Add(new ButtonView()).OnClick(() => _clicked.Add("retry @" + _t.Engine.FrameCount));
        menu.CreateChild("Title").Add(new TextLabel { Text = "Zandrel" });
    });

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Sixty frames make one second, and a started frame counts in full: 0.02 seconds is 1.2 frames
    /// and takes 2. Zero still takes one frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.25f, 15)]
    [InlineData(0.01f, 1)]
    [InlineData(0.02f, 2)]
    [InlineData(0f, 1)]
    public void Advance_steps_whole_frames_until_the_time_has_passed(float seconds, int frames)
    {
        var before = _t.Engine.FrameCount;
        var start = _t.Engine.Time;

        _t.Host.Advance(seconds);

        Assert.Equal(frames, _t.Engine.FrameCount - before);
        // The small tolerance absorbs rounding from adding up many frame steps.
        Assert.True(_t.Engine.Time - start >= seconds - 1e-6);
    }

    [Fact]
    public void Click_by_path_clicks_the_button_in_one_new_frame()
    {
        _t.Host.Step(2);

        // Click steps the engine itself: after two frames the handler runs in frame 3, and the
        // count stays at 3 afterwards.
        _t.Host.Click("Canvas/Menu/Retry");

        Assert.Equal(["retry @3"], _clicked);
        Assert.Equal(3, _t.Engine.FrameCount);
    }

    /// <summary>
    /// Three ways to fail: a missing last node, a node that exists but holds only a label, and an
    /// unknown first node. The message has to repeat the path, so that a failing test tells which
    /// click went wrong.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Menu/Missing")]
    [InlineData("Canvas/Menu/Title")]
    [InlineData("Elsewhere")]
    public void Click_on_a_path_without_a_button_is_a_clear_error(string path)
    {
        var ex = Assert.Throws<InvalidOperationException>(() => _t.Host.Click(path));

        Assert.Contains(path, ex.Message, StringComparison.Ordinal);
        Assert.Empty(_clicked);
    }

    [Fact]
    public void The_host_is_the_development_environment_with_a_replaceable_clock()
    {
        var when = new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Local);
        Assert.True(_t.Engine.IsDevelopmentEnvironment);
        Assert.Equal(new DateTime(2026, 12, 22, 14, 15, 2, DateTimeKind.Local), _t.Engine.LocalNow);

        // LocalNow asks the clock on each read, so swapping it takes effect without a step.
        _t.Host.Clock = () => when;

        Assert.Equal(when, _t.Engine.LocalNow);
    }

    [Fact]
    public void The_screen_capture_is_a_grey_picture_of_the_screens_size()
    {
        var image = _t.Engine.CaptureScreen();

        Assert.Equal(new ScreenSize(1080, 1920), _t.Engine.Screen);
        Assert.Equal((_t.Engine.Screen.Width, _t.Engine.Screen.Height), (image.Width, image.Height));
        // Three entries per pixel, so there is no alpha: 1080 by 1920 gives 6,220,800.
        Assert.Equal(_t.Engine.Screen.Width * _t.Engine.Screen.Height * 3, image.Pixels.Length);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    public void The_logical_screen_is_the_hosts_choice_and_everything_lays_out_on_it(int width, int height)
    {
        // The size is chosen when the host is built, so this test cannot use the shared one.
        using var t = new TestHost(screen: new ScreenSize(width, height));
        ImageView box = null!;
        OverlayContext? overlay = null;
        t.Boot(root =>
        {
            box = root.CreateChild("Box", 10, 20, 100, 50).Add(new ImageView());
            root.Add(new OverlayWatcher(o => overlay = o));
        });
        t.Host.Step();

        // The image is the only thing here that draws into the scene list, as the watcher only
        // looks at the overlay.
        var quad = Assert.Single(t.Engine.SceneDrawList.Commands.ToArray());
        // Positions count from the centre of the parent with y pointing up, while screen
        // rectangles start at the top left with y pointing down. On 1080 by 1920 the centre of the
        // box is 540 + 10 = 550 and 960 - 20 = 940; taking off half its size gives the corner 500,
        // 915.
        var expected = new RectF((width / 2f) + 10 - 50, (height / 2f) - 20 - 25, 100, 50);
        Assert.Equal(expected, quad.Dest);
        Assert.Equal(expected, box.Node.ScreenRect);
        Assert.Equal(new Vector2(width, height), t.Engine.SceneRoots[0].Size);
        Assert.Equal((width, height), (overlay!.ScreenWidth, overlay.ScreenHeight));
        Assert.Equal((width, height), (t.Engine.CaptureScreen().Width, t.Engine.CaptureScreen().Height));
        Assert.Same(box.Node, t.Engine.HitTest((width / 2f) + 10, (height / 2f) - 20));
    }

    /// <summary>
    /// Passes the overlay context out to the test, which reads the screen size from it after the
    /// frame.
    /// </summary>
    private sealed class OverlayWatcher(Action<OverlayContext> seen) : Component, IOverlayDrawer
    {
        public void Overlay(OverlayContext overlay) => seen(overlay);
    }

    [Fact]
    public void The_log_is_captured_for_the_test_with_frame_numbers()
    {
        _t.Host.Step(2);
        _t.Engine.Log.Info("====GAME OVER====");
        _t.Engine.Log.Warning("careful");
        _t.Engine.Log.Info("====GAME OVER====");

        Assert.True(_t.Host.Logged("====GAME OVER===="));
        Assert.Equal(2, _t.Host.CountLogged("====GAME OVER===="));
        // Logged compares whole messages, so the beginning of one does not count as a match.
        Assert.False(_t.Host.Logged("====GAME"));
        Assert.Empty(_t.Host.Errors);
        Assert.All(_t.Host.Log.Captured, l => Assert.Equal(2, l.Frame));
    }

    /// <summary>
    /// Such a step still counts as a frame, but with a length of zero, so neither NaN nor a
    /// negative value can get into the running time.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void A_frame_of_no_sensible_length_adds_no_time(float dt)
    {
        var before = _t.Engine.Time;

        _t.Engine.Step(dt);

        Assert.Equal(before, _t.Engine.Time);
        Assert.Equal(0f, _t.Engine.DeltaTime);
        Assert.Equal(1, _t.Engine.FrameCount);
    }

    [Fact]
    public void A_disposed_engine_refuses_to_step_and_its_own_data_folder_is_gone()
    {
        // Built without options, so the host makes its own data folder and deletes it on disposal.
        // A folder given by the caller is kept, as the next test shows.
        var host = new HeadlessHost();
        var folder = host.DataFolder;
        Assert.True(Directory.Exists(folder));

        host.Dispose();

        Assert.False(Directory.Exists(folder));
        Assert.True(host.Engine.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => host.Step());
    }

    [Fact]
    public void A_data_folder_given_to_the_host_is_used_without_its_trailing_separator_and_kept()
    {
        var folder = Directory.CreateTempSubdirectory("zandrel-data-").FullName;
        try
        {
            using (var host = new HeadlessHost(new HeadlessOptions { DataFolder = folder + "/", AssetRoot = _t.AssetRoot }))
            {
                Assert.Equal(folder, host.Engine.UserDataFolder);
            }
            Assert.True(Directory.Exists(folder));
        }
        finally
        {
            // The host leaves this folder alone, so the test has to delete it, even when a check
            // fails.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws_through_the_engine()
    {
        using var one = new TestHost(seed: 77);
        using var two = new TestHost(seed: 77);

        // ToArray takes all of the first engine's numbers before the second begins. A generator
        // shared by both engines would carry on instead of repeating, and the comparison would
        // fail.
        var a = Enumerable.Range(0, 20).Select(_ => one.Engine.Random.Range(0, 1000)).ToArray();
        var b = Enumerable.Range(0, 20).Select(_ => two.Engine.Random.Range(0, 1000)).ToArray();

        Assert.Equal(a, b);
    }
}
