using System.Globalization;
using System.Numerics;
using Zandrel.Engine;

namespace Zandrel.Desktop.Tests;

/// <summary>
/// Input to the real window from xdotool, sent the moment the window shows (while the game prepares its first frame)
/// with no pause between press and release, so both reach the window between the same two polls.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class InputWindowTests
{
    // The title's play button, in the pixels of the default 540 x 960 window.
    private static readonly Vector2 PlayButton = Letterbox.Fit(540, 960, Zandrel.Scenes.Ui.ScreenWidth, Zandrel.Scenes.Ui.ScreenHeight).ToWindow(new(540f, (Zandrel.Scenes.Ui.ScreenHeight / 2f) - Zandrel.Title.TitleScene.PlayY));

    public static TheoryData<string, string[]> QuickPresses => new()
    {
        { "Enter pressed and released at once", ["keydown", "Return", "keyup", "Return"] },
        {
            "a click on Play with no time between press and release",
            ["mousemove", "--window", "%1", PlayButton.X.ToString(CultureInfo.InvariantCulture), PlayButton.Y.ToString(CultureInfo.InvariantCulture), "mousedown", "1", "mouseup", "1"]
        },
    };

    [Theory]
    [MemberData(nameof(QuickPresses))]
    public void A_press_shorter_than_a_frame_made_as_the_window_shows_starts_play(string what, string[] actions)
    {
        using var temp = new TempFolder();

        var run = DesktopProcess.RunInVirtualDisplayWithInput(actions, "--data-dir", temp.File("data"), "--frames", "400", "--seed", "3");

        Assert.True(run.ExitCode == 0, run.ToString());
        // Play on the title starts time attack on the play screen, which sets the question speed of stage 1.
        Assert.True(run.StdOut.Contains("timeForQuestion Speed : 0.015625", StringComparison.Ordinal), $"{what} did not start play.\n{run}");
    }
}
