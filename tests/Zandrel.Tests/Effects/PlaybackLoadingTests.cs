/*
 * Checks the ways a Playback gets its frames and what each load leaves untouched. A folder load
 * happens at once and writes frame zero, an array load just swaps the sequence, and a background
 * load advances one request at a time as the engine steps. Background tests step through
 * StepAfterRequest, which waits for the real load before giving the player its next frame, so the
 * counts don't depend on disk speed. Errors are read from the stage's host, and rejected loads are
 * checked by comparing the player's state before and after.
 */
using Zandrel.Effects;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;

namespace Zandrel.Tests.Effects;

/// <summary>Loading frames: from a folder, from a ready array, and in the background from a list of paths.</summary>
[Collection("Engine statics")]
public sealed class PlaybackLoadingTests : IDisposable
{
    /// <summary>
    /// "empty" exists but holds no textures, which is a different case from a folder that isn't
    /// there.
    /// </summary>
    private readonly EffectsStage _stage = new EffectsStage().WithFrames("seq", 10).WithFrames("empty", 0);

    public void Dispose() => _stage.Dispose();

    private static string Frame(int k) => EffectsStage.FrameName("seq", k);

    /// <summary>The frames by resource name; "-" for an empty slot.</summary>
    private static string[] Names(Playback p) => p.sequence?.Select(t => t?.Name ?? "-").ToArray() ?? [];

    /// <summary>Steps one frame after the request in flight (if any) has finished, so every texture takes exactly
    /// the frames the player spends on it.</summary>
    private void StepAfterRequest(Playback p)
    {
        // Null is a normal state here: it means the next step has a request to start or the load
        // to end. Waiting first keeps a slow disk from adding steps in which the player would only
        // poll.
        var request = p.currentRequest;
        Assert.True(request is null || SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(10)), "the background load never finished");
        _stage.Step();
    }

    private void LoadToTheEnd(Playback p)
    {
        for (var i = 0; p.IsLoadingAsync; i++)
        {
            // Bounds the loop, so a load that never ends fails the test instead of hanging the
            // run.
            Assert.True(i < 100, "the background load did not end");
            StepAfterRequest(p);
        }
    }

    [Fact]
    public void Creation_LoadsTheFolderInNameOrder_ShowsTheFirstFrame_AndPlays()
    {
        var mat = new Material("out");

        var p = _stage.BootWith(new Playback { sequenceFolder = "seq", playbackMat = mat });

        Assert.Equal(Enumerable.Range(0, 10).Select(Frame), Names(p));
        Assert.Equal(10, p.frames);
        Assert.Equal(Frame(0), mat.MainTexture?.Name);
        Assert.True(p.IsPlaying);
        Assert.Empty(_stage.Host.Errors);
    }

    [Fact]
    public void Creation_WithoutLoadOnCreate_LoadsNothing()
    {
        var p = _stage.BootWith(new Playback { sequenceFolder = "seq", loadOnCreate = false });

        Assert.Null(p.sequence);
        Assert.False(p.IsPlaying);
        Assert.Empty(_stage.Host.Errors);
    }

    [Theory]
    [InlineData("no-such-folder")]
    [InlineData("empty")]
    public void AFolderWithoutTextures_IsReported_AndTheNewPlayerStaysEmpty(string folder)
    {
        var p = _stage.BootWith(new Playback { sequenceFolder = folder });

        // A missing folder and one with no textures give the same message, since in both cases no
        // texture is found.
        Assert.Equal(["Playback: Can't find sequence folder, it needs to be in 'Resources' folder : " + folder], _stage.Host.Errors);
        Assert.Equal(0, p.frames);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void AFolderWithoutTextures_LeavesAPlayingPlayerAsItWas()
    {
        var view = new TextureView();
        var p = _stage.BootWith(new Playback { sequenceFolder = "seq", mode = PlaybackMode.Velt, rawImage = view });
        _stage.Step(30);
        var before = (p.sequence, p.index, p.delta, p.IsPlaying, view.Texture);

        // Asks for play as well, to show that a load that finds nothing is dropped whole:
        // sequence, index, time, playing state and shown texture all survive, and one error is
        // logged.
        p.LoadSequence("empty", true);

        Assert.Equal(before, (p.sequence, p.index, p.delta, p.IsPlaying, view.Texture));
        Assert.Single(_stage.Host.Errors);
    }

    [Fact]
    public void AFolderLoad_ResetsTheIndexAndShowsFrameZero_ButKeepsThePlayingTime()
    {
        var mat = new Material("out");
        var p = _stage.WithFrames("alt", 3).BootWith(new Playback { sequenceFolder = "seq", playbackMat = mat });
        _stage.Step(30);

        p.LoadSequence("alt", false);

        Assert.Equal((0, "alt/f00"), (p.index, mat.MainTexture?.Name));
        // 30/128 is exact in a float, as the divisor is a power of two, so the accumulated time
        // can be compared without a tolerance.
        Assert.Equal(30f / EffectsStage.StepsPerSecond, p.delta);
        Assert.True(p.IsPlaying);
    }

    [Fact]
    public void LoadSequence_OfAnArray_TakesIt_WithoutResettingTheIndexOrWritingAFrame()
    {
        var mat = new Material("out");
        var p = _stage.BootWith(new Playback { sequenceFolder = "seq", playbackMat = mat, playOnCreate = false });
        Texture[] frames = [Texture.FromPixels("a", 1, 1, new byte[4]), Texture.FromPixels("b", 1, 1, new byte[4])];
        // A value other than zero, so that a reset by the array load would show.
        p.index = 1;

        // The cast picks the array overload. A null array is ignored along with its play flag: the
        // ten frames stay and nothing starts.
        p.LoadSequence((Texture[]?)null, true);
        Assert.Equal(10, p.frames);
        Assert.False(p.IsPlaying);

        p.LoadSequence(frames, false);
        Assert.Same(frames, p.sequence);
        Assert.Equal(1, p.index);
        // The material still shows the old folder's first frame, because an array load leaves the
        // outputs for the next playing step to write.
        Assert.Equal(Frame(0), mat.MainTexture?.Name);
        Assert.False(p.IsPlaying);

        p.LoadSequence(frames, true);
        Assert.True(p.IsPlaying);
        _stage.Step();
        // The index comes from the playing time, not from the 1 set above: after one step the time
        // is 1/128 s, which is frame 0, "a".
        Assert.Equal("a", mat.MainTexture?.Name);
    }

    [Fact]
    public void ABackgroundLoad_KeepsOneRequestInFlight_AndSpendsTwoFramesPerTexturePlusOneForTheEnd()
    {
        List<string> paths = ["seq/f02", "seq/missing", "seq/f00"];
        var p = _stage.BootWith(new Playback { asyncLoading = true, resourceFiles = paths, sequenceFolder = "seq" });
        Assert.True(p.IsLoadingAsync);
        // The player holds the caller's own list, not a copy, so changing it during the load would
        // change what is loaded.
        Assert.Same(paths, p.asyncFiles);
        // The sequence gets its full length before anything is loaded; slots are filled in as
        // requests finish.
        Assert.Equal(["-", "-", "-"], Names(p));

        var trace = new List<string>();
        for (var i = 0; i < 10 && p.IsLoadingAsync; i++)
        {
            StepAfterRequest(p);
            // Records the state after each step: the index alone when a texture has just been
            // collected, "in flight" when a request has just been started.
            trace.Add(!p.IsLoadingAsync ? "end" : p.currentRequest is null ? $"{p.AsyncIndex}" : $"{p.AsyncIndex} in flight");
        }

        // Each path takes one step to start and one to collect, the missing one included, and a
        // last step ends the load: 3 · 2 + 1 = 7 entries.
        Assert.Equal(["0 in flight", "1", "1 in flight", "2", "2 in flight", "3", "end"], trace);
        // In list order; a path without a texture leaves its slot empty.
        Assert.Equal(["seq/f02", "-", "seq/f00"], Names(p));
        Assert.Null(p.currentRequest);
        Assert.Empty(_stage.Host.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlayDuringABackgroundLoad_IsIgnored_AndTheEndStartsThePlayerOnlyWhenAsked(bool playAfterLoad)
    {
        var view = new TextureView();
        var p = _stage.BootWith(new Playback
        {
            asyncLoading = true,
            resourceFiles = ["seq/f00", "seq/f01"],
            playOnCreate = playAfterLoad,
            mode = PlaybackMode.Velt,
            rawImage = view,
        });
        var calls = new List<string>();
        p.loadedCallback += () => calls.Add($"first, playing: {p.IsPlaying}");
        p.loadedCallback += () => calls.Add("second");

        p.Play();
        Assert.False(p.IsPlaying);
        StepAfterRequest(p);
        // Tried again with a delay and with the load under way; neither call is remembered for
        // when the load ends.
        p.Play(0.5f);
        Assert.False(p.IsPlaying);

        LoadToTheEnd(p);

        // Handlers run in the order they were added and before playing starts, so a handler sees
        // the player still stopped.
        Assert.Equal(["first, playing: False", "second"], calls);
        Assert.Equal(playAfterLoad, p.IsPlaying);
        _stage.Step();
        // The end of the load writes no frame by itself, so the view stays empty unless the player
        // was told to play.
        Assert.Equal(playAfterLoad ? Frame(0) : null, view.Texture?.Name);
    }

    [Fact]
    public void AFailingLoadedCallback_IsReported_AndTheOtherHandlersAndThePlayStillRun()
    {
        var p = _stage.BootWith(new Playback { asyncLoading = true, resourceFiles = ["seq/f00"] });
        var ran = false;
        p.loadedCallback += () => throw new InvalidOperationException("broken handler");
        p.loadedCallback += () => ran = true;

        LoadToTheEnd(p);

        // Handlers are run one by one with their failures caught; a plain multicast call would
        // stop at the first throw and skip the second handler.
        Assert.True(ran);
        Assert.True(p.IsPlaying);
        var error = Assert.Single(_stage.Host.Errors);
        Assert.Contains("broken handler", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABackgroundLoadOfAnEmptyList_LeavesThePlayerAsItWas(bool play)
    {
        var p = _stage.BootWith(new Playback { sequenceFolder = "seq", playbackMat = new Material("out") });
        _stage.Step(30);
        var before = (p.sequence, p.index, p.delta, p.IsPlaying, p.asyncFiles);

        p.LoadSequenceAsync([], play);
        // This overload takes no list and falls back on the player's own paths, which were never
        // set here, so it too has nothing to load.
        p.LoadSequenceAsync(play);

        Assert.False(p.IsLoadingAsync);
        Assert.Equal(before, (p.sequence, p.index, p.delta, p.IsPlaying, p.asyncFiles));
        _stage.Step();
        // Playing goes on undisturbed: 30 + 1 steps are 31 · 25 / 128 = 6.05, frame 6.
        Assert.Equal(6, p.index);
    }

    [Fact]
    public void ABackgroundLoadStartedWhilePlaying_DoesNotStopIt_AndSlotsNotYetLoadedShowAsNoTexture()
    {
        var view = new TextureView();
        // At this rate each step advances exactly one frame, so the steps the loader uses up can
        // be read off the index.
        var p = _stage.BootWith(new Playback { sequenceFolder = "seq", FPS = EffectsStage.StepsPerSecond, mode = PlaybackMode.Velt, rawImage = view });
        _stage.Step(2);
        Assert.Equal(Frame(2), view.Texture?.Name);

        p.LoadSequenceAsync(Enumerable.Range(0, 10).Select(Frame).ToList(), false);
        // The frame that starts a request does nothing more.
        _stage.Step();
        // The time stays at 2/128 s: starting a request costs the player that frame of playing
        // time.
        Assert.Equal((2f / EffectsStage.StepsPerSecond, Frame(2)), (p.delta, view.Texture?.Name));

        // The next one collects slot 0 and plays on, to slot 3, which is not loaded yet.
        StepAfterRequest(p);
        // Time is now 3/128 s, so index 3, while just one slot has been collected; the empty slot
        // clears the view.
        Assert.Equal((true, 3, 1), (p.IsPlaying, p.index, p.AsyncIndex));
        Assert.Null(view.Texture);
    }

    [Fact]
    public void ANewBackgroundLoad_DropsTheRequestOfTheOldOne()
    {
        var p = _stage.BootWith(new Playback { asyncLoading = true, resourceFiles = ["seq/f09"], playOnCreate = false });
        StepAfterRequest(p);
        // Makes sure the old request is really in flight, or the next load would have nothing to
        // drop.
        Assert.NotNull(p.currentRequest);

        p.LoadSequenceAsync(["seq/f03"], false);
        LoadToTheEnd(p);

        // Had the old request been collected, seq/f09 would sit in slot 0.
        Assert.Equal(["seq/f03"], Names(p));
    }
}
