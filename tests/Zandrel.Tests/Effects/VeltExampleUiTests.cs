/*
 * Clicks the buttons of a small control panel and checks what the flip-book player behind them
 * does. Build boots a stage with the player, a cover node, the controls and four buttons, each
 * wired to one method of the controls. A test clicks a button by its node path, steps the stage
 * where frames must advance, and reads the player, the view's texture or the logged errors. The
 * stage has to be booted before a node can be looked up or clicked.
 */
using Zandrel.Effects;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;

namespace Zandrel.Tests.Effects;

/// <summary>The controls next to a flip-book, pressed as the player would press them.</summary>
[Collection("Engine statics")]
public sealed class VeltExampleUiTests : IDisposable
{
    private readonly EffectsStage _stage = new EffectsStage().WithFrames("seq", 10).WithFrames("alt", 3);
    private readonly TextureView _view = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>A player, its controls and the buttons "Stage/Play", "Stage/FromStart", "Stage/Pause", "Stage/Stop".</summary>
    private (Playback P, Velt_Example_UI Ui) Build(bool playOnCreate, bool withNodes)
    {
        // The two folders differ in name and length, so the loaded frames tell which one was read:
        // "seq" has 10 and "alt" has 3.
        var p = new Playback { sequenceFolder = "seq", resourceFolder = "alt", mode = PlaybackMode.Velt, rawImage = _view, playOnCreate = playOnCreate };
        var ui = new Velt_Example_UI { p = p };
        _stage.Boot(stage =>
        {
            var frames = stage.CreateChild("Frames");
            frames.Add(_view);
            frames.Add(p);
            var cover = stage.CreateChild("Cover");
            // Without nodes both references stay null, and the play button must then start the
            // player and leave both nodes as they were.
            if (withNodes)
            {
                ui.myTextureGo = frames;
                ui.hideGo = cover;
            }
            stage.CreateChild("Controls").Add(ui);
            stage.CreateChild("Play").Add(new ButtonView()).OnClick(ui.OnPlayButtonClick);
            stage.CreateChild("FromStart").Add(new ButtonView()).OnClick(ui.PlayFromStart);
            stage.CreateChild("Pause").Add(new ButtonView()).OnClick(ui.OnPauseButtonClick);
            stage.CreateChild("Stop").Add(new ButtonView()).OnClick(ui.OnStopButtonClick);
        });
        return (p, ui);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePlayButton_StartsThePlayer_ShowingTheFramesAndHidingTheCover(bool withNodes)
    {
        var (p, _) = Build(playOnCreate: false, withNodes);
        var frames = _stage.Host.Node("Stage/Frames");
        var cover = _stage.Host.Node("Stage/Cover");
        // Hidden first, so that finding the frames active later proves that the click showed them.
        frames.SetActive(false);

        _stage.Host.Click("Stage/Play");

        Assert.True(p.IsPlaying);
        Assert.Equal((withNodes, !withNodes), (frames.ActiveSelf, cover.ActiveSelf));
        Assert.Empty(_stage.Host.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlayFromStart_ReloadsThePlayersOwnFolder_AndStartsAtItsFirstFrame(bool wasPlaying)
    {
        var (p, _) = Build(playOnCreate: true, withNodes: false);
        // Moves playback on from its beginning, so the restart has a position to discard.
        _stage.Step(30);
        if (!wasPlaying)
        {
            _stage.Host.Click("Stage/Stop");
        }

        _stage.Host.Click("Stage/FromStart");

        Assert.Equal(1, _stage.Host.CountLogged("Load Sq and Play from Start=========="));
        // The frames come from resourceFolder, although the player was set up with sequenceFolder
        // "seq" as well.
        Assert.Equal(["alt/f00", "alt/f01", "alt/f02"], p.sequence!.Select(t => t!.Name));
        Assert.True(p.IsPlaying);
        Assert.Equal("alt/f00", _view.Texture?.Name);
        // The first frame holds for four steps after the click and gives way on the fifth, so the
        // restart also begins a full frame time.
        _stage.Step(4);
        Assert.Equal("alt/f00", _view.Texture?.Name);
        _stage.Step();
        Assert.Equal("alt/f01", _view.Texture?.Name);
    }

    [Fact]
    public void ThePauseButton_Toggles_AndTheStopButtonStopsAtFrameZero()
    {
        var (p, _) = Build(playOnCreate: true, withNodes: false);

        _stage.Host.Click("Stage/Pause");
        Assert.Equal((true, false), (p.IsPaused, p.IsPlaying));
        _stage.Host.Click("Stage/Pause");
        Assert.Equal((false, true), (p.IsPaused, p.IsPlaying));

        _stage.Step(30);
        _stage.Host.Click("Stage/Stop");
        Assert.Equal((false, false, 0), (p.IsPlaying, p.IsPaused, p.index));
    }

    [Fact]
    public void ControlsWithoutAPlayer_ReportIt_AndStillShowAndHideTheirNodes()
    {
        var (_, ui) = Build(playOnCreate: false, withNodes: true);
        // Taken away only after the boot, so the errors counted below come from the clicks, one
        // for each.
        ui.p = null;

        _stage.Host.Click("Stage/Play");
        _stage.Host.Click("Stage/Pause");

        Assert.False(_stage.Host.Node("Stage/Cover").ActiveSelf);
        Assert.Equal(2, _stage.Host.Errors.Count());
        Assert.All(_stage.Host.Errors, e => Assert.Contains("no Playback", e, StringComparison.Ordinal));
    }
}
