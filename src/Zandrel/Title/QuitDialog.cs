using Zandrel.Engine;
using Zandrel.Engine.Widgets;

namespace Zandrel.Title;

/// <summary>
/// "Quit Zandrel?" with Yes and No, over the title screen. Yes (and Enter, and Escape once more) ends the app; No
/// closes the dialog.
/// </summary>
public sealed class QuitDialog : Component
{
    public SceneNode? dialog;
    public ButtonView? yesButton;
    public ButtonView? noButton;

    public bool IsOpen => dialog is { ActiveSelf: true };

    public void Open()
    {
        if (!IsOpen)
        {
            dialog?.SetActive(true);
            Log.Info("Quit asked");
        }
    }

    public void Close()
    {
        if (IsOpen)
        {
            dialog?.SetActive(false);
            Log.Info("Quit cancelled");
        }
    }
}
