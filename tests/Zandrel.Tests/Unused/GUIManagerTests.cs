/*
 * Builds a small scene around GUIManager and checks how it reacts to the music setting, to the
 * game-over flag and to its buttons. Stage writes a save, boots a headless host on that scene and
 * runs one frame; the tests then step frames and read the animation history, the playing clips and
 * the error log. The game-over flag lives in the static GameManager.singleton, which the scene's
 * own GameManager node supplies, so the class shares the "Engine statics" collection and does not
 * run beside others in it.
 */
using System.Numerics;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Audio;
using Zandrel.Engine.Hosting;
using Zandrel.Scenes;
using Zandrel.Share;
using Zandrel.Unused;

namespace Zandrel.Tests.Unused;

[Collection("Engine statics")]
public sealed class GUIManagerTests
{
    private const string Scene = "GuiTest";

    /// <summary>A small scene with the game state, a <see cref="GUIManager"/> with its music and game-over menu, and
    /// (unless told otherwise) a screenshot share.</summary>
    private sealed class Stage : IDisposable
    {
        /// <summary>
        /// A separate folder per stage, since the save and the screenshots both land here and one
        /// test counts the PNG files in it.
        /// </summary>
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "zandrel-gui-" + Guid.NewGuid().ToString("N"));

        public Stage(bool musicOn = true, bool withShare = true)
        {
            Directory.CreateDirectory(_folder);
            // The save must exist before the host boots, because the music setting is read from it
            // as the scene starts.
            File.WriteAllBytes(Path.Combine(_folder, "GameData.dat"), SaveFileFormat.Encode(new GameData(0, musicOn, false, 1)));
            Host = new HeadlessHost(new HeadlessOptions { DataFolder = _folder });
            Host.Engine.RegisterScene(Scene, ctx => Build(ctx, withShare));
            Host.Boot(Scene);
            // One frame lets the components start, so tests find the volume set and the menu
            // already hidden.
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public GUIManager Gui => Host.Get<GUIManager>("Canvas/GUI");
        public AnimationPlayer Anim => Host.Get<AnimationPlayer>("Canvas/GameOverMenu");
        public SceneNode Menu => Host.Node("Canvas/GameOverMenu");
        /// <summary>
        /// Counts requests in the player's history rather than finished slides, so asking again for
        /// a state already playing still adds one.
        /// </summary>
        public int SlideIns => Anim.History.Count(s => s == "SlideIn");

        public void Dispose()
        {
            // The host goes first, so that it has finished with the folder before the folder is
            // deleted.
            Host.Dispose();
            Directory.Delete(_folder, recursive: true);
        }

        private static void Build(SceneBuildContext ctx, bool withShare)
        {
            var engine = ctx.Engine;
            var gm = new SceneNode(GameManagerNode.Name);
            gm.Add(new GameManager());
            ctx.AddRoot(gm);
            var canvas = ctx.CreateRoot("Canvas");
            var menu = canvas.CreateChild("GameOverMenu", 0, 0, 1080, 1920);
            menu.CreateChild("Panel", 0, 60, 940, 860);
            var anim = menu.Add(new AnimationPlayer());
            // The track moves the child named Panel from y -2000 to y 60 in half a second and does
            // not loop.
            anim.AddState(new AnimationState("SlideIn", false,
                new PositionTrack("Panel", new Keyframe<Vector3>(0f, new(0, -2000, 0)), new Keyframe<Vector3>(0.5f, new(0, 60, 0)))));
            var gui = canvas.CreateChild("GUI");
            Ui.Sound(gui, engine, "sounds/bgm", loop: true);
            gui.Add(new GUIManager { gameOverMenu = menu, gameOverAnim = anim });
            // Leaving this node out gives the scene no live share, which is the case the last test
            // needs.
            if (withShare)
            {
                canvas.CreateChild("Share").Add(new ShareScreenScript());
            }
        }
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void StartingSetsTheVolumeFromTheMusicSettingAndHidesTheMenu(bool musicOn, float volume)
    {
        using var stage = new Stage(musicOn);
        Assert.Equal(volume, stage.Host.Engine.MasterVolume);
        Assert.False(stage.Menu.ActiveSelf);
        Assert.NotNull(stage.Gui.bgMusic);
    }

    [Fact]
    public void WhileTheGameIsOverTheMusicStopsAndSlideInIsAskedForEveryFrame()
    {
        using var stage = new Stage();
        // Started by hand so that its absence later proves the game-over flag stopped it.
        stage.Gui.bgMusic!.Play();
        Assert.Contains("bgm", stage.Host.Audio.PlayingClips);
        stage.Host.Step(3);
        Assert.Equal(0, stage.SlideIns);

        GameManager.singleton!.isGameOver = true;
        // Five frames with the flag set give five requests, one a frame, even though the first
        // already started the slide.
        stage.Host.Step(5);
        Assert.Equal(5, stage.SlideIns);
        Assert.True(stage.Menu.ActiveSelf);
        Assert.DoesNotContain("bgm", stage.Host.Audio.PlayingClips);
        Assert.Equal("SlideIn", stage.Anim.CurrentState);

        GameManager.singleton.isGameOver = false;
        stage.Host.Step(3);
        Assert.Equal(5, stage.SlideIns);
    }

    /// <summary>
    /// The last value tells whether the game-over flag survives the button: Retry and Home clear
    /// it, Back leaves it set.
    /// </summary>
    [Theory]
    [InlineData(nameof(GUIManager.RetryButton), "SC01_QEV-5", false)]
    [InlineData(nameof(GUIManager.HomeButton), "MainMenu", false)]
    [InlineData(nameof(GUIManager.BackButton), "ModeSelector", true)]
    public void TheButtonsLeadToScenesTheGameDoesNotHaveAndTheSceneStays(string button, string scene, bool stillOver)
    {
        using var stage = new Stage();
        GameManager.singleton!.isGameOver = true;
        stage.Host.Step();
        var gui = stage.Gui;
        // Taken just before the press, so exactly one new error can be shown whatever was logged
        // earlier.
        var errors = stage.Host.Errors.Count();
        // The button's method is called by name through reflection, so one test body serves all
        // three; none of them takes arguments.
        typeof(GUIManager).GetMethod(button)!.Invoke(gui, null);
        stage.Host.Step(2);
        Assert.Equal(errors + 1, stage.Host.Errors.Count());
        Assert.Contains($"'{scene}'", stage.Host.Errors.Last());
        Assert.Equal(Scene, stage.Host.Engine.ActiveSceneName);
        Assert.True(gui.IsLive);
        Assert.Equal(stillOver, GameManager.singleton.isGameOver);
        // With the flag left set, the menu keeps being asked to slide in.
        var asked = stage.SlideIns;
        // One more frame shows the flag's effect: after Back the count rises by one, after Retry
        // or Home it stays.
        stage.Host.Step();
        Assert.Equal(stillOver ? asked + 1 : asked, stage.SlideIns);
    }

    [Fact]
    public void ShareButtonTakesAScreenshotThroughTheLiveShare()
    {
        using var stage = new Stage();
        stage.Gui.ShareButton();
        stage.Host.Step();
        // The expected name is computed from the host's own clock, so it matches the name the
        // share used without reading the real time.
        var shot = Path.Combine(stage.Host.DataFolder, ShareScreenScript.FileNameFor(stage.Host.Clock()));
        Assert.True(File.Exists(shot));
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void ShareButtonWithoutALiveShareIsOneErrorLine()
    {
        using var stage = new Stage(withShare: false);
        stage.Gui.ShareButton();
        stage.Host.Step();
        Assert.Single(stage.Host.Errors);
        Assert.Empty(Directory.GetFiles(stage.Host.DataFolder, "*.png"));
    }
}
