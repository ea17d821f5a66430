/*
 * Exercises AnimationPlayer and its keyframe tracks on a small scene stepped by hand. The
 * constructor builds the nodes and four states, each animating a different property, so a test can
 * tell which state wrote what. Most tests first step once to let the player start, then play a
 * state, step a known number of frames and compare the node with values worked out from the keys.
 * The tests at the end call Evaluate on tracks directly, without player or clock. xunit makes a
 * new instance for each test, so no scene is shared between them.
 */
using System.Numerics;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Tests.Support;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine.Tests;

/// <summary>A player on "Box" (at 7, 8) with a child "Lid"; frames are a quarter second.</summary>
public sealed class AnimationPlayerTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so sums of steps carry no rounding error and many checks can
    /// compare without a tolerance.
    /// </summary>
    private readonly TestHost _t = new(frameStep: 0.25f);
    private AnimationPlayer _player = null!;
    private SceneNode _box = null!;
    private ImageView _lid = null!;

    /// <summary>
    /// Booting builds the scene but doesn't start the player. An empty track path means the
    /// player's own node, "Lid" the child of that name. Position keys are absolute, not offsets:
    /// Slide at time 0 puts the box at x 0, not 7.
    /// </summary>
    public AnimationPlayerTests()
    {
        _t.Boot(root =>
        {
            _box = root.CreateChild("Box", 7, 8, 100, 100);
            _lid = _box.CreateChild("Lid").Add(new ImageView());
            _player = _box.Add(new AnimationPlayer { InitialState = "Idle" });
            _player
                .AddState(new AnimationState("Idle", true, new ScaleTrack("", new Keyframe<Vector2>(0, new Vector2(1.5f, 1.5f)))))
                .AddState(new AnimationState("Slide", false, new PositionTrack("",
                    new Keyframe<Vector3>(0, Vector3.Zero),
                    new Keyframe<Vector3>(1, new Vector3(100, 0, 0)))))
                .AddState(new AnimationState("Spin", true, new RotationTrack("",
                    new Keyframe<float>(0, 0),
                    new Keyframe<float>(1, 360))))
                .AddState(new AnimationState("Open", false, new ColorTrack("Lid",
                    new Keyframe<Rgba>(0, Rgba.White),
                    new Keyframe<Rgba>(0.5f, Rgba.Clear))));
        });
    }

    public void Dispose() => _t.Dispose();

    private float X => _box.LocalPosition.X;

    [Fact]
    public void The_player_enters_its_initial_state_when_it_starts()
    {
        // Before the first step no state has been entered, which is why the other tests step once
        // before they play anything.
        Assert.Null(_player.CurrentState);
        _t.Host.Step();

        Assert.Equal("Idle", _player.CurrentState);
        Assert.Equal(new Vector2(1.5f, 1.5f), _box.LocalScale);
    }

    [Fact]
    public void A_finished_state_stops_the_ticks_and_playing_again_brings_them_back()
    {
        _t.Host.Step();
        _player.Play("Slide");
        // Four quarter-second frames make up Slide's full second, so it ends on its last key and
        // the player gives up its frame tick.
        _t.Host.Step(4);
        Assert.Equal(100f, X);
        Assert.False(_player.TickEnabled);

        // Moved by hand while finished: the finished state writes nothing over it.
        _box.LocalPosition = new Vector3(5, 8, 0);
        _t.Host.Step(3);
        Assert.Equal(5f, X);

        _player.Restart("Slide");
        Assert.True(_player.TickEnabled);
        // Two frames after the restart are half a second, half of the way to 100.
        _t.Host.Step(2);
        Assert.Equal(50f, X, 3);
        _player.Play("Spin");
        // Eight frames are two whole turns; a looping state doesn't finish, so the ticks have to
        // go on.
        _t.Host.Step(8);
        Assert.True(_player.TickEnabled);
    }

    [Fact]
    public void Play_applies_the_state_at_once_and_time_advances_in_the_frame_tick()
    {
        _t.Host.Step();
        _player.Play("Slide");
        // No step has run since Play, yet x has already gone from 7 to the first key's 0.
        Assert.Equal(0f, X);

        _t.Host.Step(2);

        Assert.Equal(50f, X);
        Assert.Equal(0.5f, _player.StateTime);
    }

    [Fact]
    public void Play_of_the_current_state_goes_on_and_restart_starts_over()
    {
        _t.Host.Step();
        _player.Play("Slide");
        _t.Host.Step(2);

        // Playing the state that is already running keeps its time: x stays at 50 and the next
        // frame takes it to 75.
        _player.Play("Slide");
        Assert.Equal(50f, X);
        _t.Host.Step();
        Assert.Equal(75f, X);

        _player.Restart("Slide");
        Assert.Equal(0f, X);
        Assert.Equal(0f, _player.StateTime);
        // History notes each accepted Play or Restart, also the Play that changed nothing. The
        // initial state, entered by the player itself, isn't in it.
        Assert.Equal(["Slide", "Slide", "Slide"], _player.History);
    }

    [Fact]
    public void A_state_that_does_not_loop_holds_its_last_key()
    {
        _t.Host.Step();
        _player.Play("Slide");
        // 0.75 of one second: not finished yet. The six frames below bring the total to 2.25
        // seconds, and the state time still stops at 1.
        _t.Host.Step(3);
        Assert.False(_player.IsFinished);

        _t.Host.Step(6);

        Assert.Equal(100f, X);
        Assert.True(_player.IsFinished);
        Assert.Equal(1f, _player.StateTime);
    }

    [Fact]
    public void A_state_longer_than_its_keys_holds_the_last_key_until_its_length()
    {
        // The single key sits at time 0, so without Length the state would be over at once. With
        // 0.5 it takes two frames.
        _player.AddState(new AnimationState("Pause", false, new PositionTrack("", new Keyframe<Vector3>(0, new Vector3(5, 0, 0)))) { Length = 0.5f });
        _t.Host.Step();
        _player.Play("Pause");
        _t.Host.Step();

        Assert.False(_player.IsFinished);
        Assert.Equal(5f, X);
        _t.Host.Step();
        Assert.True(_player.IsFinished);
    }

    [Fact]
    public void A_looping_state_wraps_around()
    {
        _t.Host.Step();
        _player.Play("Spin");

        // 1.25 seconds in a loop of one second leave 0.25, a quarter of the 360 degrees.
        _t.Host.Step(5);

        Assert.Equal(0.25f, _player.StateTime, 5);
        Assert.Equal(90f, _box.LocalRotation, 3);
        Assert.False(_player.IsFinished);
    }

    [Fact]
    public void Reset_restores_every_animated_value_and_returns_to_the_initial_state()
    {
        _t.Host.Step();
        // Three states in turn change position, colour and rotation. Leaving a state doesn't undo
        // what it wrote, so Reset has to put back more than the current state's values.
        _player.Play("Slide");
        _t.Host.Step(2);
        _player.Play("Open");
        _t.Host.Step();
        _player.Play("Spin");
        _t.Host.Step();
        // Open was left halfway through its fade, and the lid still has that colour while Spin
        // plays.
        Assert.NotEqual(Rgba.White, _lid.Color);

        _player.Reset();

        Assert.Equal(new Vector3(7, 8, 0), _box.LocalPosition);
        Assert.Equal(0f, _box.LocalRotation);
        Assert.Equal(Rgba.White, _lid.Color);
        Assert.Equal("Idle", _player.CurrentState);
        Assert.Equal(0f, _player.StateTime);
        // The scale isn't 1 here, because Reset goes back into Idle and Idle's key is applied at
        // once.
        Assert.Equal(new Vector2(1.5f, 1.5f), _box.LocalScale);
    }

    [Fact]
    public void Reset_without_an_initial_state_leaves_the_player_in_no_state()
    {
        _t.Host.Step();
        // Idle has already scaled the box by the first step. Clearing InitialState now keeps Reset
        // from entering it again, so the scale must return to 1.
        _player.InitialState = null;
        _player.Play("Slide");
        _t.Host.Step();

        _player.Reset();
        _t.Host.Step(2);

        Assert.Null(_player.CurrentState);
        Assert.Equal(new Vector3(7, 8, 0), _box.LocalPosition);
        // The two steps after Reset matter too: they show that no state creeps back in with the
        // frame tick.
        Assert.Equal(Vector2.One, _box.LocalScale);
    }

    [Theory]
    [InlineData(0.75f, 75f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 100f)]
    public void Seek_jumps_within_the_current_state(float time, float x)
    {
        _t.Host.Step();
        _player.Play("Slide");

        // Times outside the state are pulled to its ends: -1 acts as 0, and 3 as the length of 1.
        _player.Seek(time);

        Assert.Equal(x, X, 3);
    }

    [Fact]
    public void An_unknown_state_is_a_warning_and_changes_nothing()
    {
        _t.Host.Step();
        _player.Play("Slide");

        _player.Play("Dance");
        _player.Restart("Dance");

        Assert.Equal("Slide", _player.CurrentState);
        Assert.Equal(["Slide"], _player.History);
        // One warning for Play and one for Restart; neither touches the running state or the
        // history.
        Assert.Equal(2, _t.Host.Log.Captured.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("'Dance'", StringComparison.Ordinal)));
    }

    [Fact]
    public void Speed_scales_the_players_clock()
    {
        _t.Host.Step();
        _player.Speed = 2f;
        _player.Play("Slide");

        // Two frames of 0.25 at double speed are one second, all of Slide.
        _t.Host.Step(2);

        Assert.Equal(100f, X);
    }

    [Fact]
    public void A_player_on_an_inactive_node_does_not_advance()
    {
        _t.Host.Step();
        _player.Play("Slide");
        _box.SetActive(false);

        // These three frames are lost to the player, not caught up later: after waking, one frame
        // takes x to 25.
        _t.Host.Step(3);
        _box.SetActive(true);
        _t.Host.Step();

        Assert.Equal(25f, X);
    }

    [Fact]
    public void Players_sharing_one_state_each_restore_their_own_node()
    {
        // The state object holds keys that both players read, so the position to go back to has to
        // be kept per player. Kept in the state, one node would be put back where the other one
        // was.
        var shared = new AnimationState("Bob", false, new PositionTrack("",
            new Keyframe<Vector3>(0, new Vector3(0, 50, 0)),
            new Keyframe<Vector3>(1, new Vector3(0, 100, 0))));
        var canvas = _t.Engine.FindNode("Canvas")!;
        var left = canvas.CreateChild("Left", -100, 0);
        var right = canvas.CreateChild("Right", 100, 0);
        var players = new[] { left.Add(new AnimationPlayer()), right.Add(new AnimationPlayer()) };
        foreach (var p in players)
        {
            p.AddState(shared);
            // Played before the player's first step and without an initial state; that has to work
            // as well.
            p.Play("Bob");
        }
        _t.Host.Step(2);

        foreach (var p in players)
        {
            p.Reset();
        }

        Assert.Equal(new Vector3(-100, 0, 0), left.LocalPosition);
        Assert.Equal(new Vector3(100, 0, 0), right.LocalPosition);
    }

    [Fact]
    public void An_active_track_shows_and_hides_its_node_key_by_key()
    {
        // A yes-or-no value has nothing between its keys: at 0.25 the first key still holds, at
        // 0.5 the second takes over.
        _player.AddState(new AnimationState("Blink", false, new ActiveTrack("Lid",
            new Keyframe<bool>(0, false),
            new Keyframe<bool>(0.5f, true))));
        _t.Host.Step();

        _player.Play("Blink");
        Assert.False(_lid.Node.ActiveSelf);
        _t.Host.Step();
        Assert.False(_lid.Node.ActiveSelf);
        _t.Host.Step();
        Assert.True(_lid.Node.ActiveSelf);

        _player.Reset();
        Assert.True(_lid.Node.ActiveSelf);
    }

    // ---- keyframe tracks --------------------------------------------------------------------------------------

    private static RotationTrack Ramp(Ease ease) => new("", new Keyframe<float>(1, 0, ease), new Keyframe<float>(3, 100));

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.In)]
    [InlineData(Ease.Out)]
    [InlineData(Ease.InOut)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.Step)]
    public void Every_ease_starts_and_ends_on_its_keys_and_holds_outside_them(Ease ease)
    {
        // The ease belongs to the key where a stretch begins, so Ramp's ease on the key at 1
        // shapes the way to the key at 3.
        var track = Ramp(ease);

        Assert.Equal(0f, track.Evaluate(0f), 4);
        Assert.Equal(0f, track.Evaluate(1f), 4);
        Assert.Equal(100f, track.Evaluate(3f), 4);
        Assert.Equal(100f, track.Evaluate(9f), 4);
        // Length is the time of the last key, not the two seconds between the keys.
        Assert.Equal(3f, track.Length);
    }

    [Fact]
    public void Eases_shape_the_way_between_keys()
    {
        // Time 2 is halfway between the keys at 1 and 3, where a symmetric ease gives exactly half
        // of 100.
        Assert.Equal(50f, Ramp(Ease.Linear).Evaluate(2f), 3);
        Assert.Equal(50f, Ramp(Ease.InOut).Evaluate(2f), 3);
        Assert.InRange(Ramp(Ease.In).Evaluate(2f), 0f, 49f);
        Assert.InRange(Ramp(Ease.Out).Evaluate(2f), 51f, 100f);
        // Step holds the old value right up to the next key's time.
        Assert.Equal(0f, Ramp(Ease.Step).Evaluate(2.99f));
        Assert.True(Ramp(Ease.OutBack).Evaluate(2.6f) > 100f, "OutBack overshoots before it settles");
    }

    [Fact]
    public void Keys_given_out_of_order_play_in_time_order_and_a_track_needs_a_key()
    {
        var track = new RotationTrack("", new Keyframe<float>(2, 20), new Keyframe<float>(0, 0), new Keyframe<float>(1, 10));

        // Sorted by time, 1.5 lies midway between 10 at 1 and 20 at 2, which gives 15.
        Assert.Equal(15f, track.Evaluate(1.5f), 4);
        Assert.Equal(2f, track.Length);
        Assert.Throws<ArgumentException>(() => new RotationTrack(""));
    }
}
