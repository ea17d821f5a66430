/*
 * Drives a SoundPlayer through its public calls and checks the events and playing clips that the
 * host's audio device records. xUnit builds the class anew for each test, so the constructor gives
 * every test its own host, booted scene and player, with nothing played yet. Calls such as Play
 * show up on the device at once, while delayed plays, node removal and scene changes are checked
 * after the host has stepped.
 */
using Zandrel.Engine.Audio;
using Zandrel.Engine.Tests.Support;

namespace Zandrel.Engine.Tests;

/// <summary>A started sound player with the looping clip "bgm", over the host's recording audio device.</summary>
public sealed class SoundPlayerTests : IDisposable
{
    private static readonly SoundClip Bgm = new("bgm", "/sounds/bgm.ogg");
    private static readonly SoundClip ClickClip = new("click", "/sounds/click.wav");

    /// <summary>
    /// A quarter second per frame turns the delays used below into whole frames: 0.5 seconds is two
    /// steps.
    /// </summary>
    private readonly TestHost _t = new(frameStep: 0.25f);
    private readonly SoundPlayer _player;

    public SoundPlayerTests()
    {
        SoundPlayer player = null!;
        // Scene B is empty and only registered here, so that a test can later leave the booted
        // scene for one without players.
        _t.Scene("B", _ => { });
        _t.Boot(root => player = root.CreateChild("Speaker").Add(new SoundPlayer { Clip = Bgm, Loop = true }));
        _player = player;
        _t.Host.Step();
    }

    public void Dispose() => _t.Dispose();

    private RecordingAudioDevice Audio => _t.Host.Audio;

    [Fact]
    public void Play_starts_the_clip_and_playing_again_restarts_it()
    {
        _player.Play();
        Assert.True(_player.IsPlaying);

        _player.Play();

        Assert.Equal(["play bgm", "stop bgm", "play bgm"], Audio.Events);
        Assert.Equal(["bgm"], Audio.PlayingClips);
    }

    [Fact]
    public void Stop_ends_the_clip()
    {
        _player.Play();
        _player.Stop();
        _player.Stop();

        Assert.False(_player.IsPlaying);
        Assert.Empty(Audio.PlayingClips);
        Assert.Equal(["play bgm", "stop bgm"], Audio.Events);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_current_clip()
    {
        _player.Play();
        _player.PlayOneShot(ClickClip);
        _player.PlayOneShot(ClickClip);
        // A null clip must be accepted quietly: the click count below stays at two.
        _player.PlayOneShot(null);

        Assert.Equal(2, Audio.PlayingClips.Count(c => c == "click"));
        Assert.True(_player.IsPlaying);
        Assert.Equal(2, Audio.CountPlays("click"));
    }

    [Fact]
    public void Pause_and_unpause_hold_and_resume_the_same_voice()
    {
        _player.Play();
        _player.Pause();
        Assert.False(_player.IsPlaying);
        // Pausing twice must leave a single pause event, and the resume must not show up as a
        // second play.
        _player.Pause();

        _player.UnPause();

        Assert.True(_player.IsPlaying);
        Assert.Equal(["play bgm", "pause bgm", "resume bgm"], Audio.Events);
    }

    [Fact]
    public void Unpause_with_nothing_paused_plays_the_clip_once()
    {
        // With no voice to resume, the first call acts like Play; the second finds the clip
        // playing and must not restart it.
        _player.UnPause();
        _player.UnPause();

        Assert.True(_player.IsPlaying);
        Assert.Equal(1, Audio.CountPlays("bgm"));
    }

    [Fact]
    public void Play_delayed_waits_for_that_much_game_time()
    {
        _player.PlayDelayed(0.5f);
        // One step covers 0.25 of the 0.5 seconds, so nothing has sounded yet; the second step
        // completes the delay. The four further steps show that the delayed play fires only once.
        _t.Host.Step();
        Assert.Empty(Audio.Events);

        _t.Host.Step();
        Assert.Equal(["play bgm"], Audio.Events);
        _t.Host.Step(4);
        Assert.Equal(1, Audio.CountPlays("bgm"));
    }

    [Fact]
    public void A_delayed_play_is_called_off_by_stop_and_a_zero_delay_plays_at_once()
    {
        _player.PlayDelayed(0.25f);
        _player.Stop();
        // Four steps make a full second, well past the 0.25 second delay, so a play that was still
        // pending would have shown up.
        _t.Host.Step(4);
        Assert.Empty(Audio.Events);

        _player.PlayDelayed(0f);
        Assert.True(_player.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_stops_with_its_node_while_a_one_shot_rings_out()
    {
        // A click on a button that leaves the screen must still be heard.
        _player.Play();
        _player.PlayOneShot(ClickClip);
        _t.Engine.DestroyNode(_player.Node);
        Assert.NotEmpty(Audio.PlayingClips);

        _t.Host.Step();

        Assert.Equal(["click"], Audio.PlayingClips);
    }

    [Fact]
    public void A_clip_played_once_rings_out_after_its_node_is_removed()
    {
        // Turning Loop off is what separates this from the test above: a voice begun by Play then
        // outlives its node, as a one-shot does.
        _player.Loop = false;
        _player.Clip = ClickClip;
        _player.Play();
        _t.Engine.DestroyNode(_player.Node);

        _t.Host.Step();

        Assert.Equal(["click"], Audio.PlayingClips);
    }

    [Fact]
    public void Loading_another_scene_silences_the_old_scenes_players()
    {
        _player.Play();
        _t.Engine.LoadScene("B");

        _t.Host.Step();

        Assert.Empty(Audio.PlayingClips);
    }

    [Fact]
    public void A_player_without_a_clip_plays_nothing()
    {
        _player.Clip = null;

        _player.Play();

        Assert.False(_player.IsPlaying);
        Assert.Empty(Audio.Events);
    }

    [Fact]
    public void A_pitch_change_reaches_the_playing_voice()
    {
        _player.Play();
        // Set after Play, so the device's value shows that the change is passed on to a voice
        // already sounding.
        _player.Pitch = 1.5f;

        Assert.Equal(1.5f, Audio.PitchOf(1));
        Assert.Equal(1.5f, _player.Pitch);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void The_master_volume_stays_between_silent_and_full(float asked, float set)
    {
        // Values outside 0 to 1 are clamped, 2 to 1 and -1 to 0, and the engine and the device
        // must agree on the result.
        _t.Engine.MasterVolume = asked;

        Assert.Equal(set, _t.Engine.MasterVolume);
        Assert.Equal(set, Audio.MasterVolume);
    }
}
