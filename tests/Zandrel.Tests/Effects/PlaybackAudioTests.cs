/*
 * Checks that a Playback drives its SoundPlayer in step with the frames it shows. Player boots a
 * stage holding one source and one Playback; each test then steps the engine or calls Play, Pause
 * and Stop, and reads Sound, the audio host's event log, where the order of entries matters. Step
 * advances the clock by 1/128 s at a time, so the moment a clip starts or restarts can be pinned
 * to a single step.
 */
using Zandrel.Effects;
using Zandrel.Engine.Audio;
using Zandrel.Engine.Rendering;

namespace Zandrel.Tests.Effects;

/// <summary>The clip a player plays in step with its frames.</summary>
[Collection("Engine statics")]
public sealed class PlaybackAudioTests : IDisposable
{
    private readonly EffectsStage _stage = new EffectsStage().WithFrames("seq", 10);
    private readonly SoundClip _beat = new("beat", "sounds/beat.wav");
    private readonly SoundClip _old = new("old", "sounds/old.wav");

    public void Dispose() => _stage.Dispose();

    private List<string> Sound => _stage.Host.Audio.Events;

    private Playback Player(bool withSource = true, bool withClip = true, bool loop = false, bool playOnCreate = true, float fps = 50f)
    {
        // Starts with another clip, so a test can tell that playing swaps in the player's own.
        var source = new SoundPlayer { Clip = _old };
        return _stage.BootWith(
            new Playback
            {
                sequenceFolder = "seq",
                playbackMat = new Material("out"),
                playAudio = true,
                source = withSource ? source : null,
                clip = withClip ? _beat : null,
                loop = loop,
                playOnCreate = playOnCreate,
                FPS = fps,
            },
            stage => stage.CreateChild("Sound").Add(source));
    }

    [Fact]
    public void Playing_GivesTheSourceTheClip_AtAPitchThatFollowsTheFrameRate()
    {
        var p = Player(fps: 50f);

        Assert.Same(_beat, p.source!.Clip);
        // The pitch is the rate over 25: 50 gives 2, and 12.5 gives 0.5 after one more step.
        Assert.Equal(2f, p.source.Pitch);
        Assert.Equal(["play beat"], Sound);

        p.FPS = 12.5f;
        _stage.Step();
        Assert.Equal(0.5f, p.source.Pitch);
    }

    [Fact]
    public void ADelayedPlay_StartsTheClipAfterTheDelay()
    {
        Player(playOnCreate: false).Play(0.5f);

        // Half a second is 64 steps, so step 63 must still be silent.
        _stage.Step(63);
        Assert.Empty(Sound);

        _stage.Step();
        Assert.Equal(["play beat"], Sound);
    }

    [Fact]
    public void PauseResumeAndStop_ReachTheSource()
    {
        var p = Player();

        p.Pause(true);
        p.Pause(false);
        p.Stop();

        Assert.Equal(["play beat", "pause beat", "resume beat", "stop beat"], Sound);
    }

    [Fact]
    public void PlayingAgainWhilePlaying_RestartsTheClip_ButNotTheFrames()
    {
        var p = Player(fps: 25f);
        _stage.Step(30);

        p.Play();
        _stage.Step();

        Assert.Equal(["play beat", "stop beat", "play beat"], Sound);
        // 31 steps at 25 fps reach 31 · 25 / 128 = 6.05, hence frame 6; restarted frames would
        // show 0.
        Assert.Equal(6, p.index);
    }

    [Fact]
    public void ALoopingPlayer_RestartsTheClipAtTheEnd()
    {
        Player(loop: true, fps: 25f);
        // Ten frames at 25 fps last 0.4 s: step 51 falls at 0.398 s, step 52 at 0.406 s.
        _stage.Step(51);
        Assert.Equal(["play beat"], Sound);

        _stage.Step();

        Assert.Equal(["play beat", "stop beat", "play beat"], Sound);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void SoundWithoutASourceOrClip_IsReported_AndTheFramesPlaySilently(bool withSource, bool withClip)
    {
        var p = Player(withSource, withClip, loop: true, fps: 25f);

        Assert.Equal(["Playback: AudioSource or AudioClip is null!"], _stage.Host.Errors);
        Assert.True(p.IsPlaying);
        _stage.Step(60);
        // The loop wraps at step 52, and the 8 steps left give 8 · 25 / 128 = 1.56, frame 1.
        Assert.Equal(1, p.index);
        p.Pause(true);
        p.Pause(false);
        p.Stop();

        Assert.Empty(Sound);
    }
}
