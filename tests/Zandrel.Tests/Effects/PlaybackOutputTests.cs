/*
 * Checks which outputs a Playback writes in each mode, what Stop and Clear leave on them, and the
 * frame count, index and progress it reports. Player wires one instance to single and multiple
 * materials and views at once, so a write to the wrong place is as visible as a missing one.
 * Outputs turns the whole set into a dictionary of texture names, which the mode test compares
 * with the names expected for that row. The last tests cover players whose sequence was cleared or
 * never loaded.
 */
using Zandrel.Effects;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;

namespace Zandrel.Tests.Effects;

/// <summary>Where frames go in each mode, what stopping and clearing leave on the outputs, and the position queries.</summary>
[Collection("Engine statics")]
public sealed class PlaybackOutputTests : IDisposable
{
    private readonly EffectsStage _stage = new EffectsStage().WithFrames("seq", 10);
    private readonly Material _mat = new("playbackMat");
    private readonly List<Material> _mats = [new("mat 0"), new("mat 1")];
    private readonly TextureView _raw = new();
    private readonly List<TextureView> _views = [new(), new()];

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so materials and
    /// views begin without a texture in every case.
    /// </summary>
    public void Dispose() => _stage.Dispose();

    private static string Frame(int k) => EffectsStage.FrameName("seq", k);

    /// <summary>A player wired to every kind of output, so a test can see which ones it writes.</summary>
    private Playback Player(PlaybackMode mode, bool multiOut, bool playOnCreate = true) =>
        _stage.BootWith(
            new Playback
            {
                sequenceFolder = "seq",
                mode = mode,
                multiOut = multiOut,
                playOnCreate = playOnCreate,
                playbackMat = _mat,
                matOutList = _mats,
                rawImage = _raw,
                uiOutList = _views,
            },
            stage =>
            {
                stage.CreateChild("Raw").Add(_raw);
                stage.CreateChild("View0").Add(_views[0]);
                stage.CreateChild("View1").Add(_views[1]);
            });

    private static Dictionary<string, string?> Outputs(Playback p, Material mat, List<Material> mats, TextureView raw, List<TextureView> views) => new()
    {
        ["playbackMat"] = mat.MainTexture?.Name,
        ["mat 0"] = mats[0].MainTexture?.Name,
        ["mat 1"] = mats[1].MainTexture?.Name,
        ["rawImage"] = raw.Texture?.Name,
        ["view 0"] = views[0].Texture?.Name,
        ["view 1"] = views[1].Texture?.Name,
        ["current"] = p.GetTexture()?.Name,
    };

    /// <summary>
    /// Each row gives the mode, the multiOut flag and the keys of Outputs that should hold the
    /// frame. LegacyGUI writes to no object and offers the frame through GetTexture, whatever the
    /// flag. The value 7 is no named mode and must write nowhere.
    /// </summary>
    public static TheoryData<PlaybackMode, bool, string[]> Modes => new()
    {
        { PlaybackMode.Material, false, ["playbackMat"] },
        { PlaybackMode.Material, true, ["mat 0", "mat 1"] },
        { PlaybackMode.Velt, false, ["rawImage"] },
        { PlaybackMode.Velt, true, ["view 0", "view 1"] },
        { PlaybackMode.LegacyGUI, false, ["current"] },
        { PlaybackMode.LegacyGUI, true, ["current"] },
        { (PlaybackMode)7, false, [] },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void EachModeWritesTheFrameToItsOwnOutputsOnly(PlaybackMode mode, bool multiOut, string[] written)
    {
        var p = Player(mode, multiOut);
        Dictionary<string, string?> Expected(int k) =>
            Outputs(p, _mat, _mats, _raw, _views).Keys.ToDictionary(name => name, name => written.Contains(name) ? Frame(k) : null);

        // Expected takes only the keys from Outputs and fills in the rest itself: the frame's name
        // for the outputs listed in the row, null for the others. An unwanted write therefore
        // fails too.
        Assert.Equal(Expected(0), Outputs(p, _mat, _mats, _raw, _views));

        // Six steps reach 6 · 25 / 128 = 1.17, so frame 1 is showing.
        _stage.Step(6);
        Assert.Equal(Expected(1), Outputs(p, _mat, _mats, _raw, _views));
    }

    [Fact]
    public void MultipleOutputs_WithoutAList_WriteNothing_AndDoNotFail()
    {
        var p = _stage.BootWith(new Playback { sequenceFolder = "seq", multiOut = true, playbackMat = _mat });

        _stage.Step(6);

        // With multiOut set, the single material is no fallback for the absent list; the index
        // still moves on to 1.
        Assert.Null(_mat.MainTexture);
        Assert.Equal(1, p.index);
        Assert.Empty(_stage.Host.Errors);
    }

    [Theory]
    [InlineData(PlaybackMode.Velt, "Stop()", true, 10)]
    [InlineData(PlaybackMode.Velt, "Stop(false)", true, 10)]
    [InlineData(PlaybackMode.Velt, "Stop(true)", false, 10)]
    [InlineData(PlaybackMode.Velt, "Clear()", false, 0)]
    [InlineData(PlaybackMode.Material, "Stop(true)", true, 10)]
    [InlineData(PlaybackMode.Material, "Clear()", true, 0)]
    public void StoppingAndClearing_EmptyTheViewOnlyWhenAskedInVeltMode(PlaybackMode mode, string call, bool keepsTheFrame, int framesAfter)
    {
        var p = Player(mode, multiOut: false);
        // 30 steps reach 30 · 25 / 128 = 5.86, so frame 5 is on the output when the call comes.
        _stage.Step(30);
        // In Material mode the view is someone else's output: stopping and clearing leave it alone.
        var other = Texture.FromPixels("other", 1, 1, new byte[4]);
        if (mode == PlaybackMode.Material)
        {
            _raw.Texture = other;
        }

        switch (call)
        {
            case "Stop()":
                p.Stop();
                break;
            case "Stop(false)":
                p.Stop(false);
                break;
            case "Stop(true)":
                p.Stop(true);
                break;
            default:
                p.Clear();
                break;
        }
        // One more step, to show that the stopped player doesn't write to its output again.
        _stage.Step();

        var output = mode == PlaybackMode.Velt ? _raw.Texture?.Name : _mat.MainTexture?.Name;
        // In Velt mode the view is emptied by Stop(true) and Clear; Stop() acts like Stop(false)
        // and leaves frame 5. The material keeps its frame in both of its rows.
        Assert.Equal(keepsTheFrame ? Frame(5) : null, output);
        if (mode == PlaybackMode.Material)
        {
            Assert.Same(other, _raw.Texture);
        }
        // Stopping keeps all ten frames for a later play, while Clear drops them; both put the
        // index back to 0.
        Assert.Equal((false, false, 0, framesAfter), (p.IsPlaying, p.IsPaused, p.index, p.frames));
    }

    [Fact]
    public void AClearedPlayer_PlaysNothing_UntilItLoadsAgain()
    {
        var p = Player(PlaybackMode.Velt, multiOut: false);
        p.Clear();

        // Play has no frames to show here, so the index must stay at 0 and the view empty.
        p.Play();
        _stage.Step(10);
        Assert.Null(_raw.Texture);
        Assert.Equal(0, p.index);

        p.LoadSequence("seq", true);
        // The folder load writes frame zero itself, so no step is needed before this check.
        Assert.Equal(Frame(0), _raw.Texture?.Name);
    }

    [Theory]
    [InlineData(10, 0, 0f)]
    [InlineData(10, 9, 1f)]
    [InlineData(5, 2, 0.5f)]
    [InlineData(3, 1, 0.5f)]
    [InlineData(1, 0, 0f)]
    [InlineData(0, 0, 0f)]
    public void Progress_IsTheIndexOverTheLastFrame_AndZeroWithoutTwoFrames(int frames, int index, float expected)
    {
        var p = _stage.BootWith(new Playback { loadOnCreate = false });
        if (frames > 0)
        {
            p.LoadSequence(Enumerable.Range(0, frames).Select(i => Texture.FromPixels($"t{i}", 1, 1, new byte[4])).ToArray(), false);
        }
        // Set by hand, as the player isn't running. Progress is index / (frames - 1): 2 of 5
        // frames gives 2 / 4 = 0.5. A single frame would divide by zero and has to give 0 instead.
        p.index = index;

        Assert.Equal((frames, index, expected), (p.frames, p.currentFrame, p.progress));
    }

    [Fact]
    public void WithoutASequence_PlayingShowsNothing_AndTheQueriesAreZero()
    {
        var p = _stage.BootWith(new Playback { loadOnCreate = false, playbackMat = _mat });

        p.Play();
        _stage.Step(10);

        // Play is accepted without a sequence: the player counts as playing, but has no frame to
        // write.
        Assert.True(p.IsPlaying);
        Assert.Equal((0, 0, 0f), (p.frames, p.currentFrame, p.progress));
        Assert.Null(_mat.MainTexture);
    }
}
