/*
 * Plays the menus with pad keys alone and checks the navigator's chosen button, the open dialog
 * and the active scene. One test walks the focus on the title; the other goes back from the stage
 * select and presses without choosing first. Both enter the play screen with two South presses,
 * and the frames stepped between presses let each dialog or scene come up before the next key.
 */
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Scenes;

namespace Zandrel.Tests.Scenes;

/// <summary>A game pad on the menus: the d-pad walks a visible focus, South presses, East and Start go back.</summary>
[Collection("Engine statics")]
public sealed class PadNavigationTests
{
    [Fact]
    public void On_the_title_the_focus_starts_on_play_walks_down_and_back_and_south_presses_it()
    {
        using var game = new GameHarness().Start();
        game.Host.Step(90); // the title's buttons settle
        var navigator = game.Engine.FindLiveComponent<KeyboardNavigator>()!;
        var play = game.Host.Get<Zandrel.Engine.Widgets.ButtonView>("Canvas/PlayButton");

        game.Host.PressKey(Key.PadDown);
        // The first press lands on PLAY; only the second moves away from it.
        Assert.Same(play, navigator.Chosen);
        game.Host.PressKey(Key.PadDown);
        Assert.NotNull(navigator.Chosen);
        Assert.NotSame(play, navigator.Chosen);
        // Screen Y grows downwards, so the lower button has the larger value.
        Assert.True(navigator.Chosen.Node.ScreenRect.Y > play.Node.ScreenRect.Y, "down went up");
        game.Host.PressKey(Key.PadUp);
        Assert.Same(play, navigator.Chosen);

        Assert.Equal(Zandrel.Title.TitleTexts.PadHintLine1.English, game.Host.Get<Zandrel.Engine.Widgets.TextLabel>("Canvas/Hint").Text);

        game.Host.PressKey(Key.PadSouth);
        game.Host.Step(5);
        // PLAY opens the mode select; South again takes the mode being played.
        Assert.True(game.Host.Node("Dialogs/ModeSelect").ActiveSelf);
        game.Host.PressKey(Key.PadSouth);
        game.Host.Step(5);
        Assert.Equal(ZandrelGame.PanScene, game.Engine.ActiveSceneName);
    }

    [Fact]
    public void South_with_no_focus_presses_the_main_button_and_start_goes_back()
    {
        using var game = new GameHarness().Start(ZandrelGame.StageScene);
        game.Host.Step(30);

        game.Host.PressKey(Key.PadStart);
        game.Host.Step(5);

        Assert.Equal(ZandrelGame.TitleScene, game.Engine.ActiveSceneName);
        game.Host.Step(90);
        // No d-pad key was pressed in this test, so South has to fall back on PLAY; the open mode
        // select shows that it did.
        game.Host.PressKey(Key.PadSouth);
        game.Host.Step(5);
        Assert.True(game.Host.Node("Dialogs/ModeSelect").ActiveSelf);
        game.Host.PressKey(Key.PadSouth);
        game.Host.Step(5);
        Assert.Equal(ZandrelGame.PanScene, game.Engine.ActiveSceneName);
    }
}
