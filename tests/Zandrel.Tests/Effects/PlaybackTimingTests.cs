/*
 * Checks to the exact step when a Playback shows each of its ten frames. The engine advances 1/128
 * s per step, and the frame follows from the playing time held in delta, so each test steps to the
 * last moment before a change, checks, then takes one more step. Stopping, pausing and delaying
 * differ in what they do to that time: the tests read index, delta and the texture on the output
 * material to tell them apart.
 */
using Zandrel.Effects;
using Zandrel.Engine.Rendering;

namespace Zandrel.Tests.Effects;

/// <summary>When each frame of a flip-book shows: the rate, the end, looping, delays, stopping and pausing.</summary>
[Collection("Engine statics")]
public sealed class PlaybackTimingTests : IDisposable
{
    private const int Steps = EffectsStage.StepsPerSecond;
    private readonly EffectsStage _stage = new EffectsStage().WithFrames("seq", 10);
    private readonly Material _out = new("out");

    public void Dispose() => _stage.Dispose();

    private string? Shown => _out.MainTexture?.Name;

    private static string Frame(int k) => EffectsStage.FrameName("seq", k);

    /// <summary>The frame that should show n steps after playing starts: k with 0.04·k ≤ n/128 s &lt; 0.04·(k+1).</summary>
    private static int FrameAtStep(int n) => n * 25 / Steps;

    private Playback Player(bool loop = false, bool playOnCreate = true, float fps = 25f) =>
        _stage.BootWith(new Playback { sequenceFolder = "seq", playbackMat = _out, loop = loop, playOnCreate = playOnCreate, FPS = fps });

    [Fact]
    public void AtTwentyFiveFps_FrameKShowsFrom0_04kTo0_04kPlus1_AndTheLastFrameStaysAfterTheEnd()
    {
        var p = Player();
        Assert.Equal(Frame(0), Shown);

        // 51/128 s is the last step before 0.4 s.
        for (var n = 1; n <= 51; n++)
        {
            _stage.Step();
            Assert.True(p.IsPlaying, $"step {n}");
            // Integer division gives the frame: step 5 is 125 / 128 = 0, step 6 is 150 / 128 = 1,
            // and step 51 is 1275 / 128 = 9.
            Assert.Equal(Frame(FrameAtStep(n)), Shown);
        }

        _stage.Step();
        Assert.False(p.IsPlaying);
        // Reaching the end resets index and time, yet writes nothing, so the player reports frame
        // 0 while frame 9 is still on the material.
        Assert.Equal((0, 0f), (p.index, p.delta));
        Assert.Equal(Frame(9), Shown);

        _stage.Step(Steps);
        Assert.False(p.IsPlaying);
        Assert.Equal(Frame(9), Shown);
    }

    [Fact]
    public void Looping_TheStepThatReachesTheEndWritesNoFrame_AndTheNextWritesFrameZero()
    {
        var p = Player(loop: true);
        _stage.Step(51);
        Assert.Equal(Frame(9), Shown);

        // Step 52, at 0.406 s, passes the end. The 0.006 s left over is dropped, not carried into
        // the next round.
        _stage.Step();
        Assert.True(p.IsPlaying);
        Assert.Equal((0, 0f), (p.index, p.delta));
        Assert.Equal(Frame(9), Shown);

        _stage.Step();
        Assert.Equal(Frame(0), Shown);

        // The second round keeps the same rate: frame 1 from 0.04 s after the restart.
        _stage.Step(5);
        // Six steps after the restart, counting the one that wrote frame 0: 6 · 25 / 128 = 1.17.
        Assert.Equal(Frame(1), Shown);
    }

    [Fact]
    public void AFrameRateOfZero_HoldsFrameZeroForEver()
    {
        var p = Player(fps: 0f);

        _stage.Step(10 * Steps);

        Assert.True(p.IsPlaying);
        // The frame position is playing time multiplied by the rate, so ten seconds at rate 0
        // still give 0 and the end is never reached.
        Assert.Equal((0, 0f), (p.index, p.frame));
        Assert.Equal(Frame(0), Shown);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(0.25f, false)]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void ADelayedStart_HoldsFrameZeroForTheDelayPlusOneFrame(float delay, bool byStartDelay)
    {
        var p = _stage.BootWith(new Playback { sequenceFolder = "seq", playbackMat = _out, playOnCreate = byStartDelay, startDelay = byStartDelay ? delay : 0f });
        if (!byStartDelay)
        {
            p.Play(delay);
        }
        // The last step before delay + 1/25 s.
        var held = (int)Math.Floor((delay + 0.04) * Steps);

        // For a delay of 2 s, 2.04 · 128 = 261.12, so 261 steps are held and step 262 shows frame
        // 1. With no delay it is 5 held steps.
        _stage.Step(held);
        Assert.True(p.IsPlaying);
        Assert.Equal((0, Frame(0)), (p.index, Shown));

        _stage.Step();
        Assert.Equal((1, Frame(1)), (p.index, Shown));
    }

    [Theory]
    [InlineData(false, 6)]
    [InlineData(true, 0)]
    public void StopHalfWay_ThenPlay_ResumesAtTheTimeReached_UnlessTheCallerResetsIt(bool resetTime, int expectedFrame)
    {
        var p = Player();
        _stage.Step(30);
        Assert.Equal(Frame(5), Shown);

        p.Stop();
        Assert.False(p.IsPlaying);
        // Stop puts the index back to 0 but leaves delta alone, which is why a later Play goes on
        // from the old time.
        Assert.Equal(0, p.index);
        _stage.Step(20);
        Assert.Equal(Frame(5), Shown);

        if (resetTime)
        {
            // Clearing delta is what restarts the sequence, because the index is worked out from
            // it again on the next step.
            p.delta = 0f;
            p.index = 0;
        }
        p.Play();
        _stage.Step();

        // Without a reset: 31 steps of playing time in all, frame 6.
        Assert.Equal(Frame(expectedFrame), Shown);
        Assert.True(p.IsPlaying);
    }

    [Theory]
    [InlineData("Play()")]
    [InlineData("Pause(false)")]
    [InlineData("pause button")]
    public void Pause_HoldsTheFrame_AndResumingGoesOnFromThere(string resume)
    {
        var p = Player();
        // Shares the player with the test, so the button handler acts on the same instance; it has
        // to pause on the first click and resume on the second.
        var ui = new Velt_Example_UI { p = p };
        p.Node.Add(ui);
        _stage.Step(30);

        if (resume == "pause button")
        {
            ui.OnPauseButtonClick();
        }
        else
        {
            p.Pause(true);
        }
        Assert.Equal((true, false), (p.IsPaused, p.IsPlaying));
        // A whole second, longer than the 0.4 s sequence, so any time counted while paused would
        // show.
        _stage.Step(Steps);
        Assert.Equal(Frame(5), Shown);

        switch (resume)
        {
            case "Play()":
                p.Play();
                break;
            case "Pause(false)":
                p.Pause(false);
                break;
            default:
                ui.OnPauseButtonClick();
                break;
        }
        Assert.Equal((false, true), (p.IsPaused, p.IsPlaying));
        _stage.Step();
        // Paused time isn't counted: 31 playing steps give 6.05, frame 6, for each way of
        // resuming.
        Assert.Equal(Frame(6), Shown);
    }

    [Fact]
    public void PauseFalse_StartsAStoppedPlayer_AtTheTimeItHolds()
    {
        var p = Player(playOnCreate: false);
        p.delta = 0.2f;

        p.Pause(false);
        _stage.Step();

        Assert.True(p.IsPlaying);
        // 0.2 s plus one step is 0.2078 s, and 0.2078 · 25 = 5.2, so frame 5 shows.
        Assert.Equal(Frame(5), Shown);
    }
}
