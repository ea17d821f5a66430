/*
 * Starts the title screen on a headless host from a save file written beforehand, drives it with
 * clicks, keys and simulated time, and reads the outcome from the scene nodes, the audio record,
 * the log and the save file. Each test gets its own game through Title, which fixes the music
 * setting before the first frame. The game keeps its state in the static GameManager.singleton, so
 * the class belongs to the "Engine statics" collection, whose test classes xUnit does not run in
 * parallel with each other. Time passes only as the test advances it, which makes the slide and
 * lock timings repeatable.
 */
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Hosting;
using Zandrel.Title;

namespace Zandrel.Tests.Title;

[Collection("Engine statics")]
public sealed class TitleScreenTests
{
    /// <summary>
    /// Writes the save before the harness starts, because the title takes its music setting from
    /// that file while starting. A fresh GUID in the folder name keeps one game's saves out of
    /// another's.
    /// </summary>
    private static GameHarness Title(bool musicOn = true)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zandrel-title-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "GameData.dat"), SaveFileFormat.Encode(new GameData(0, musicOn, false, 1)));
        return new GameHarness(new HeadlessOptions { DataFolder = folder }).Start();
    }

    [Fact]
    public void MusicOnStartsTheBackgroundMusic()
    {
        using var game = Title(musicOn: true);
        Assert.True(game.Host.Logged("Play BGM"));
        Assert.Equal(1f, game.Engine.MasterVolume);
        Assert.Contains("bgm", game.Host.Audio.PlayingClips);
    }

    [Fact]
    public void MusicOffStopsItAndSilencesTheGame()
    {
        using var game = Title(musicOn: false);
        Assert.True(game.Host.Logged("Stop BGM"));
        Assert.Equal(0f, game.Engine.MasterVolume);
        Assert.DoesNotContain("bgm", game.Host.Audio.PlayingClips);
    }

    [Fact]
    public void TheMusicButtonSwitchesTheSettingAndSavesIt()
    {
        using var game = Title(musicOn: true);
        var menu = game.Host.Get<MainMenuController>("Canvas");
        var picture = game.Host.Get<Zandrel.Engine.Widgets.ImageView>("Canvas/SettingGroup/MusicButton");
        // Kept from before the click, so the test can tell that the picture really changed and did
        // not merely match from the start.
        var scenePicture = picture.Sprite;
        game.Host.Click("Canvas/SettingGroup/MusicButton");
        Assert.Equal(0f, game.Engine.MasterVolume);
        Assert.False(GameManager.singleton!.isMusicOn);
        // Entry 0 is the picture for music off and entry 1 the one for music on, as the second
        // click confirms.
        Assert.Same(menu.musicBtnSprite[0], picture.Sprite);
        Assert.NotSame(scenePicture, picture.Sprite);
        // Decoding the file again shows that the switch reached the disk in the click itself, with
        // no later save step.
        Assert.False(SaveFileFormat.Decode(File.ReadAllBytes(game.SavePath)).Data!.isMusicOn);
        game.Host.Click("Canvas/SettingGroup/MusicButton");
        Assert.Equal(1f, game.Engine.MasterVolume);
        Assert.Same(menu.musicBtnSprite[1], picture.Sprite);
        Assert.True(SaveFileFormat.Decode(File.ReadAllBytes(game.SavePath)).Data!.isMusicOn);
    }

    [Fact]
    public void TheSettingGroupSlidesAndIsLockedForOnePointTwoSeconds()
    {
        using var game = Title();
        var menu = game.Host.Get<MainMenuController>("Canvas");
        var anim = game.Host.Get<AnimationPlayer>("Canvas/SettingGroup");
        game.Host.Click("Canvas/SettingButton");
        Assert.Equal("SlideIn", anim.CurrentState);
        Assert.False(menu.hidden);
        // The count is taken after the first click, so only the click made during the lock can
        // raise it.
        var clicks = game.Host.Audio.CountPlays("click");
        game.Host.Advance(0.5f);
        game.Host.Click("Canvas/SettingButton");
        // At 0.5 s the button is still locked: the press sounds, yet neither the animation nor the
        // hidden flag moves.
        Assert.Equal(clicks + 1, game.Host.Audio.CountPlays("click"));
        Assert.Equal("SlideIn", anim.CurrentState);
        Assert.False(menu.hidden);
        // 0.5 s and 0.8 s make 1.3 s since the first click, just past the 1.2 s lock, so this
        // click counts again.
        game.Host.Advance(0.8f);
        game.Host.Click("Canvas/SettingButton");
        Assert.Equal("SlideOut", anim.CurrentState);
        Assert.True(menu.hidden);
        // Gives the slide-out time to end before the group's resting position is compared exactly.
        game.Host.Advance(1f);
        Assert.Equal(TitleScene.GroupHiddenX, TitleSceneX(game));
    }

    private static float TitleSceneX(GameHarness game) => game.Host.Node("Canvas/SettingGroup").LocalPosition.X;

    [Fact]
    public void PlayStartsTimeAttackOnThePlayScreen()
    {
        using var game = Title();
        game.Host.Click("Canvas/PlayButton");
        // PLAY asks for the kind of sums first; addition is the game's first mode.
        Assert.True(game.Host.Node("Dialogs/ModeSelect").ActiveSelf);
        game.Host.Click("Dialogs/ModeSelect/Panel/Play_addition");
        Assert.True(GameManager.singleton!.istimeAttack);
        Assert.Equal(ZandrelGame.PanScene, game.Engine.ActiveSceneName);
    }

    [Fact]
    public void EscapeClosesTheSettingGroupFirstThenAsksThenQuits()
    {
        using var game = Title();
        game.Host.Click("Canvas/SettingButton");
        // Waits out the 1.2 s lock so that Escape meets a settled, open group.
        game.Host.Advance(1.3f);
        game.Host.PressKey(Key.Escape);
        Assert.True(game.Host.Get<MainMenuController>("Canvas").hidden);
        Assert.False(game.Engine.QuitRequested);
        // With the group already hidden, this Escape only opens the quit dialog; the next one,
        // with the dialog open, quits.
        game.Host.PressKey(Key.Escape);
        Assert.False(game.Engine.QuitRequested);
        Assert.True(game.Host.Get<QuitDialog>("Dialogs/QuitDialog").IsOpen);
        game.Host.PressKey(Key.Escape);
        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void EnterPressesPlay()
    {
        using var game = Title();
        game.Host.PressKey(Key.Enter);
        Assert.True(game.Host.Logged("Mode select opened"));
        // Enter again takes the mode being played, addition, into its time attack.
        game.Host.PressKey(Key.Enter);
        Assert.Equal(ZandrelGame.PanScene, game.Engine.ActiveSceneName);
    }

    [Theory]
    [InlineData(Zandrel.Texts.Language.English)]
    [InlineData(Zandrel.Texts.Language.Korean)]
    public void TheModeNamesFitTheirPills_AndTheShortKoreanNamesAreNotSetSmall(Zandrel.Texts.Language language)
    {
        using var game = Title();
        Zandrel.Texts.GameLanguage.Of(game.Engine).Choose(language);
        game.Host.Click("Canvas/PlayButton");
        // The draw list must come from a frame drawn after both the language change and the
        // opening of the panel.
        game.Host.Step();
        var texts = game.Engine.SceneDrawList.Commands.ToArray().Where(c => c.Kind == Zandrel.Engine.Rendering.DrawKind.Text).ToArray();
        // The stages caption is looked up by rectangle as well as text, because the words alone
        // need not be unique on the panel. Its font size is the yardstick for the Korean names
        // below.
        var stages = Assert.Single(texts, c => c.Text == ModeSelectPanel.StagesLabel.In(language) && c.Dest == game.Host.Node("Dialogs/ModeSelect/Panel/Stages_addition/Label").ScreenRect);
        foreach (var mode in ModeNames.All)
        {
            var label = game.Host.Node("Dialogs/ModeSelect/Panel/Play_" + ProgressFormat.ModeName(mode) + "/Label");
            // Finding the text by its label's rectangle first lets the next check compare the
            // words themselves, and Single fails if the label is drawn twice or not at all.
            var drawn = Assert.Single(texts, c => c.Dest == label.ScreenRect);
            Assert.Equal(ModeNames.Of(mode).In(language), drawn.Text);
            Assert.True(Zandrel.Share.ShareTextLayout.EstimateWidth(drawn.Text!, drawn.FontSize) <= drawn.Dest.Width, $"{drawn.Text} at {drawn.FontSize} runs out of {drawn.Dest}");
            if (language == Zandrel.Texts.Language.Korean)
            {
                // Two or three letters on a wide pill: at least the size of the stages buttons' captions beside them.
                Assert.True(drawn.FontSize >= stages.FontSize, $"{drawn.Text} is drawn at {drawn.FontSize}, smaller than {stages.Text} at {stages.FontSize}");
            }
        }
    }
}
