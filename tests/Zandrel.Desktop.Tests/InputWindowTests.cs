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

        var run = DesktopProcess.RunInVirtualDisplayWithInput(actions, "--data-dir", temp.File("data"), "--frames", "400", "--seed", "3", "--verbose");

        Assert.True(run.ExitCode == 0, run.ToString());
        // Play on the title opens the mode select, where the player picks the kind of sums.
        Assert.True(run.StdOut.Contains(Zandrel.Title.ModeSelectPanel.OpenedLine, StringComparison.Ordinal), $"{what} did not press Play.\n{run}");
    }

    [Fact]
    public void A_click_on_a_locked_egg_shakes_it_and_says_which_stage_opens_it()
    {
        using var temp = new TempFolder();
        var shot = temp.File("locked.png");
        // A first start opens stages 1 and 2; stage 4 is locked. Its egg's centre, in the screen's pixels.
        var egg = Zandrel.Stage.StageScene.EggCentre(4);
        var window = Letterbox.Fit(540, 960, Zandrel.Scenes.Ui.ScreenWidth, Zandrel.Scenes.Ui.ScreenHeight)
            .ToWindow(new((Zandrel.Scenes.Ui.ScreenWidth / 2f) + egg.X, (Zandrel.Scenes.Ui.ScreenHeight / 2f) - egg.Y));
        string[] click = ["mousemove", "--window", "%1", window.X.ToString(CultureInfo.InvariantCulture), window.Y.ToString(CultureInfo.InvariantCulture), "mousedown", "1", "mouseup", "1"];

        var run = DesktopProcess.RunInVirtualDisplayWithInput(click, "--data-dir", temp.File("data"), "--scene", "1_STAGE", "--ads", "off",
            "--language", "en", "--verbose", "--frames", "300", "--screenshot-on-log", "Stage locked : 4", "--screenshot-on-log-after", "10", "--screenshot-on-log-file", shot);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("Stage Name : ", run.StdOut, StringComparison.Ordinal);
        Assert.True(File.Exists(shot), $"The click did not reach the locked egg.\n{run}");
        // The dark toast lies over the legend at the board's head, beside its text; the board between the rows of
        // eggs stays light.
        var png = PngReader.Read(shot);
        var toastLeft = png.At(250, 340);
        Assert.True(toastLeft.R < 110 && toastLeft.G < 110 && toastLeft.B < 120, $"No hint over the legend: {toastLeft}");
        foreach (var (x, y) in ((int, int)[])[(510, 585), (510, 1640)])
        {
            var board = png.At(x, y);
            Assert.True(board.R > 200 && board.G > 180, $"The board at ({x}, {y}) is not light: {board}");
        }
    }
}
