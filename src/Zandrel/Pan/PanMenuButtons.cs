using Zandrel.Engine.Widgets;
using Zandrel.Scenes;

namespace Zandrel.Pan;

/// <summary>
/// The buttons of the play screen's menus that the keyboard reaches, and the menus' places in the keyboard's one
/// rule: Escape leaves the topmost open menu (game over: to the title; stage clear: to the stage select screen;
/// settings: resume; missing data: to the title), Enter presses its first button. Keys press the same buttons a
/// tap would.
/// </summary>
public sealed class PanMenuButtons
{
    public ButtonView? Retry { get; set; }
    public ButtonView? GameOverStages { get; set; }
    public ButtonView? GameOverTitle { get; set; }
    public ButtonView? NextStage { get; set; }
    public ButtonView? NextStageStages { get; set; }
    public ButtonView? NextStageTitle { get; set; }
    public ButtonView? Resume { get; set; }
    public ButtonView? DataErrorTitle { get; set; }

    /// <summary>Registers the menus with the screen's navigator, from the bottom one to the top one.</summary>
    public void Register(KeyboardNavigator navigator, PanUIManager pui)
    {
        ArgumentNullException.ThrowIfNull(navigator);
        ArgumentNullException.ThrowIfNull(pui);
        navigator.AddPanel(() => pui.gameOverMenu is { ActiveSelf: true }, () => Press(navigator, GameOverTitle), () => Retry);
        navigator.AddPanel(() => pui.nextStageMenu is { ActiveSelf: true }, () => Press(navigator, NextStageStages), () => NextStage);
        navigator.AddPanel(() => pui.IsSettingOpen, () => Press(navigator, Resume), () => Resume);
        navigator.AddPanel(() => pui.dataErrorPanel is { ActiveSelf: true }, () => Press(navigator, DataErrorTitle), () => DataErrorTitle);
    }

    private static void Press(KeyboardNavigator navigator, ButtonView? button)
    {
        if (button is not null)
        {
            navigator.Engine.Click(button);
        }
    }
}
