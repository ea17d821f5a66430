using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Replays;
using Zandrel.Scenes;
using Zandrel.Share;

namespace Zandrel.Pan;

/// <summary>
/// "Watch replay" on the game-over and next-stage menus: shown when the host can play a run back and a run has
/// ended in this game, it watches the run just played (<see cref="ReplayShelf.WatchLast"/>). The W key presses the
/// button of the menu that is open. On the root of the menus, which is always shown.
/// </summary>
public sealed class PanWatchReplay : Component, IFrameTick
{
    public const string ButtonName = "WatchReplayButton";
    public const string PressedLine = "Watch Replay Button";

    public PanUIManager? pui;
    public ButtonView? gameOverButton;
    public ButtonView? nextStageButton;
    public Key key = KeyBindings.WatchReplay;

    public void FrameTick(float dt)
    {
        var shown = ReplayShelf.CanWatch(Engine) && ReplayShelf.LastRun(Engine) is not null;
        Show(gameOverButton, shown);
        Show(nextStageButton, shown);
        if (!shown || !Engine.Input.IsKeyDown(key) || TextField.AnyFocused(Engine) || SharePanel.AnyOpen(Engine))
        {
            return;
        }
        var open = pui?.gameOverMenu is { ActiveSelf: true } ? gameOverButton
            : pui?.nextStageMenu is { ActiveSelf: true } ? nextStageButton
            : null;
        if (open is not null && !pui!.IsSettingOpen)
        {
            Engine.Input.ConsumeKey(key);
            Engine.Click(open);
        }
    }

    /// <summary>The buttons' click: the run just played, watched.</summary>
    public void Watch()
    {
        Log.Info(PressedLine);
        ReplayShelf.WatchLast(Engine);
    }

    private static void Show(ButtonView? button, bool shown)
    {
        if (button is not null && button.Node.ActiveSelf != shown)
        {
            button.Node.SetActive(shown);
        }
    }
}
