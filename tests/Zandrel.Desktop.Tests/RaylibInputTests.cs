/*
 * Drives RaylibInput without a real window: ScriptedWindow plays the window's part and a
 * HeadlessHost runs the engine with one button on screen. A test fills the script, calls Frame,
 * then reads the engine's input state, the adapter's own answers or the click count. Key presses
 * and mouse button changes are used up as they are read, while held keys, pad buttons, axes and
 * plugged pads stay as set until the test changes them. A second Frame with an untouched script
 * therefore shows what a held input does over time.
 */
using System.Numerics;
using Raylib_cs;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Widgets;

namespace Zandrel.Desktop.Tests;

/// <summary>
/// The desktop input adapter between a scripted window and the engine: what happened between two polls of the
/// window reaches the frame as presses and clicks, also when it was over again before the poll.
/// </summary>
public sealed class RaylibInputTests : IDisposable
{
    private static readonly Letterbox Window = Letterbox.Fit(540, 960, Zandrel.Scenes.Ui.ScreenWidth, Zandrel.Scenes.Ui.ScreenHeight);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the host, the script and the
    /// click count start fresh and no held key leaks from one case into the next.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly ScriptedWindow _window = new();
    private readonly RaylibInput _input;
    private int _clicks;

    public RaylibInputTests()
    {
        _input = new RaylibInput(_window);
        // "Go": 200 x 100 at the screen's centre.
        _host.Engine.RegisterScene("A", ctx =>
        {
            var go = ctx.CreateRoot("Canvas").CreateChild("Go", 0, 0, 200, 100);
            go.Add(new ImageView());
            go.Add(new ButtonView()).OnClick(() => _clicks++);
        });
        // The scene is booted and stepped once before any poll, so the button already exists when
        // a test's first Frame delivers input.
        _host.Boot("A");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The poll has to come before the step: it hands the window's events to the engine, and the
    /// step turns them into that frame's input. The other way round, the assertions right after
    /// Frame would look at the previous poll.
    /// </summary>
    private void Frame()
    {
        _input.Poll(_host.Engine, Window);
        _host.Step();
    }

    [Theory]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.X, Key.X)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.F3, Key.F3)]
    public void A_key_pressed_and_released_between_two_polls_goes_down_in_the_next_frame(KeyboardKey pressed, Key key)
    {
        // The key is queued as a press but not added to Down, which is how a tap that ended before
        // the poll looks to the adapter.
        _window.Presses.Enqueue(pressed);

        Frame();

        Assert.True(_host.Engine.Input.IsKeyDown(key));
        Assert.False(_host.Engine.Input.IsKeyHeld(key));
        Assert.True(_input.Pressed(key));

        // With the queue now empty, the press must last exactly one frame, in the engine and in
        // the adapter alike.
        Frame();

        Assert.False(_host.Engine.Input.IsKeyDown(key));
        Assert.False(_input.Pressed(key));
    }

    [Fact]
    public void A_key_still_down_at_the_poll_goes_down_once_and_is_held_until_it_comes_up()
    {
        _window.Presses.Enqueue(KeyboardKey.Space);
        _window.Down.Add(KeyboardKey.Space);

        Frame();
        Assert.True(_host.Engine.Input.IsKeyDown(Key.Space));
        Assert.True(_host.Engine.Input.IsKeyHeld(Key.Space));

        // Down still holds the key but no new press is queued, so this frame must report it as
        // held without a second press.
        Frame();
        Assert.False(_host.Engine.Input.IsKeyDown(Key.Space));
        Assert.True(_host.Engine.Input.IsKeyHeld(Key.Space));

        _window.Down.Clear();
        Frame();
        Assert.False(_host.Engine.Input.IsKeyHeld(Key.Space));
    }

    [Fact]
    public void A_tap_over_before_the_poll_clicks_the_button_under_it()
    {
        // Window.ToWindow turns logical coordinates into window pixels, the unit the adapter
        // receives. The button is centred on (540, 960) and measures 200 x 100, so it covers x 440
        // to 640 and y 910 to 1010.
        var onGo = Window.ToWindow(new(540f, 960f));
        _window.MousePosition = onGo;
        _window.ButtonChanges.Add((true, onGo));
        _window.ButtonChanges.Add((false, onGo));

        Frame();

        Assert.Equal(1, _clicks);
        Assert.False(_host.Engine.Input.PointerHeld);
    }

    [Fact]
    public void Two_taps_between_two_polls_are_two_clicks_and_the_pointer_rests_where_the_poll_found_it()
    {
        var onGo = Window.ToWindow(new(540f, 960f));
        var away = Window.ToWindow(new(100f, 100f));
        // The cursor has already left when the poll happens. The clicks can only count if each
        // change is applied at its own recorded position; using MousePosition for them would give
        // no click at all.
        _window.MousePosition = away;
        _window.ButtonChanges.AddRange([(true, onGo), (false, onGo), (true, onGo), (false, onGo)]);

        Frame();

        Assert.Equal(2, _clicks);
        Assert.Equal(new Vector2(100f, 100f), _host.Engine.Input.PointerPosition);
    }

    [Fact]
    public void A_press_on_the_button_and_a_release_off_it_is_no_click()
    {
        // The press lies on the button and the release at (100, 100) lies outside its area, so the
        // pair must not count although both arrive in one poll.
        _window.ButtonChanges.AddRange([(true, Window.ToWindow(new(540f, 960f))), (false, Window.ToWindow(new(100f, 100f)))]);

        Frame();

        Assert.Equal(0, _clicks);
    }

    [Theory]
    [InlineData(KeyboardKey.F11, null)]
    [InlineData(KeyboardKey.Enter, KeyboardKey.LeftAlt)]
    [InlineData(KeyboardKey.KpEnter, KeyboardKey.RightAlt)]
    public void The_fullscreen_keys_belong_to_the_window_and_never_reach_the_game(KeyboardKey pressed, KeyboardKey? held)
    {
        // F11 comes alone. For the Alt cases the Enter key is also put in Down, so the test covers
        // the held state as well as the queued press.
        if (held is { } alt)
        {
            _window.Down.Add(alt);
            _window.Down.Add(pressed);
        }
        _window.Presses.Enqueue(pressed);

        Frame();

        Assert.True(_input.FullscreenToggled);
        Assert.False(_host.Engine.Input.IsKeyDown(Key.Enter));
        Assert.False(_host.Engine.Input.IsKeyHeld(Key.Enter));

        // Once Alt is up, a plain Enter must reach the game again: the shortcut may not leave the
        // key blocked.
        _window.Down.Clear();
        _window.Presses.Enqueue(KeyboardKey.Enter);
        Frame();

        Assert.False(_input.FullscreenToggled);
        Assert.True(_host.Engine.Input.IsKeyDown(Key.Enter));
    }

    [Fact]
    public void A_pad_button_presses_once_per_push_the_stick_acts_as_a_d_pad_and_a_pad_plugged_in_later_works()
    {
        _window.PadsPlugged[1] = true;
        _window.PadDown.Add((1, GamepadButton.RightFaceDown));
        Frame();
        Assert.True(_host.Engine.Input.IsKeyDown(Key.PadSouth));
        Assert.Equal(InputDevice.Pad, _host.Engine.Input.LastDevice);

        Frame(); // still held: no second press
        Assert.False(_host.Engine.Input.IsKeyDown(Key.PadSouth));

        _window.Axes[(1, GamepadAxis.LeftY)] = 0.9f;
        Frame();
        Assert.True(_host.Engine.Input.IsKeyDown(Key.PadDown));
        // 0.9 pushes the stick into a press and 0.5 must not end it. If 0.5 counted as a release,
        // the return to 0.9 would be a new press and the assertion below would fail.
        _window.Axes[(1, GamepadAxis.LeftY)] = 0.5f; // back a little, not past the release
        Frame();
        _window.Axes[(1, GamepadAxis.LeftY)] = 0.9f;
        Frame();
        Assert.False(_host.Engine.Input.IsKeyDown(Key.PadDown));

        // Unplugged while held, plugged in again: the held button is a fresh press.
        _window.PadsPlugged[1] = false;
        Frame();
        _window.PadsPlugged[1] = true;
        Frame();
        Assert.True(_host.Engine.Input.IsKeyDown(Key.PadSouth));

        _window.PadsPlugged[3] = true;
        _window.PadDown.Add((3, GamepadButton.MiddleRight));
        Frame();
        Assert.True(_host.Engine.Input.IsKeyDown(Key.PadStart));

        // Both pads still have a button held here, and that must not stop the keyboard from
        // becoming the last device.
        _window.Presses.Enqueue(KeyboardKey.Enter);
        Frame();
        Assert.Equal(InputDevice.Keyboard, _host.Engine.Input.LastDevice);
    }

    private sealed class ScriptedWindow : IWindowInput
    {
        public Queue<KeyboardKey> Presses { get; } = new();
        public HashSet<KeyboardKey> Down { get; } = [];
        public List<(bool Down, Vector2 At)> ButtonChanges { get; } = [];
        public Vector2 MousePosition { get; set; }
        public float WheelMove => 0f;
        public bool IsFocused => true;

        /// <summary>
        /// Each call removes one key, and Null marks the empty queue, as Raylib's own key queue
        /// does.
        /// </summary>
        public KeyboardKey NextKeyPressed() => Presses.TryDequeue(out var key) ? key : KeyboardKey.Null;

        public bool IsKeyDown(KeyboardKey key) => Down.Contains(key);

        public bool[] PadsPlugged { get; } = new bool[RaylibInput.MaxPads];
        public HashSet<(int, GamepadButton)> PadDown { get; } = [];
        public Dictionary<(int, GamepadAxis), float> Axes { get; } = [];

        public bool IsPadAvailable(int pad) => PadsPlugged[pad];

        public bool IsPadButtonDown(int pad, GamepadButton button) => PadDown.Contains((pad, button));

        /// <summary>
        /// An axis the test never set reads 0, a stick at rest.
        /// </summary>
        public float PadAxis(int pad, GamepadAxis axis) => Axes.GetValueOrDefault((pad, axis));

        public int NextCharPressed() => 0;

        /// <summary>
        /// Hands over the changes in order and then clears them, so each is delivered once; without
        /// the clear, the next poll would repeat the same clicks.
        /// </summary>
        public void TakeLeftButtonChanges(List<(bool Down, Vector2 At)> into)
        {
            into.AddRange(ButtonChanges);
            ButtonChanges.Clear();
        }
    }
}
