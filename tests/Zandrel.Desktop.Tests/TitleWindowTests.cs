/*
 * Starts the real desktop program as a child process on a virtual display, clicks places on its
 * title screen, and judges the result from console output, the saved settings and screenshots.
 * Click places are worked out from the TitleScene layout constants by Logical, then turned into
 * window pixels and xdotool arguments by Click. The stages test needs one run. The language test
 * chains three runs over one data folder, so their order matters: an English reference, the switch
 * to Korean, and a restart that has to pick up the saved choice.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Zandrel.Title;

namespace Zandrel.Desktop.Tests;

/// <summary>The title's stages button and language switch in the real window, driven by xdotool.</summary>
[Collection(WindowCollection.Name)]
public sealed class TitleWindowTests
{
    /// <summary>
    /// Has to match the size the game window opens at, since Click maps through it: with another
    /// window size the clicks would land beside the buttons.
    /// </summary>
    private static readonly Letterbox Window = Letterbox.Fit(540, 960, Zandrel.Scenes.Ui.ScreenWidth, Zandrel.Scenes.Ui.ScreenHeight);

    // Places on the logical screen (pixels from its top left): the buttons, and where the stages button's label is drawn.
    private static readonly Vector2 StagesButton = Logical(0, TitleScene.StagesY);
    private static readonly Vector2 Gear = Logical(TitleScene.GroupShownX, TitleScene.SettingRowY);
    private static readonly Vector2 LanguageButton = Logical(TitleScene.GroupShownX, TitleScene.SettingRowY + TitleScene.GroupFirstY + TitleScene.GroupStep);
    private const int LabelLeft = 600, LabelRight = 800;
    /// <summary>
    /// Static initialisers run in textual order, so these two have to stay below StagesButton;
    /// placed above it they would see its Y as 0 and give -35 and 35.
    /// </summary>
    private static readonly int LabelTop = (int)StagesButton.Y - 35, LabelBottom = (int)StagesButton.Y + 35;

    /// <summary>
    /// Scene positions count from the screen's centre with y upwards, logical ones from the top
    /// left with y downwards; hence y is subtracted, and Logical(0, 0) is the middle of the screen.
    /// </summary>
    private static Vector2 Logical(float x, float y) => new((Zandrel.Scenes.Ui.ScreenWidth / 2f) + x, (Zandrel.Scenes.Ui.ScreenHeight / 2f) - y);

    /// <summary>
    /// Builds the xdotool arguments for one left click; "%1" is xdotool's own name for the first
    /// window its search found. Invariant culture keeps a decimal comma out of the numbers.
    /// </summary>
    private static string[] Click(Vector2 logical)
    {
        var at = Window.ToWindow(logical);
        return ["mousemove", "--window", "%1", at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture), "mousedown", "1", "mouseup", "1"];
    }

    [Fact]
    public void A_click_on_the_titles_stages_button_opens_stage_select()
    {
        using var temp = new TempFolder();

        // --verbose puts ordinary log lines on the console, where the assertions below look for
        // them.
        var run = DesktopProcess.RunInVirtualDisplayWithInput(Click(StagesButton), "--data-dir", temp.File("data"), "--frames", "300", "--seed", "3", "--verbose");

        Assert.True(run.ExitCode == 0, run.ToString());
        // The stage select screen says which stages it opened as it starts; play did not start.
        Assert.Contains("Hi Stage : 1", run.StdOut, StringComparison.Ordinal);
        Assert.DoesNotContain("timeForQuestion Speed : 0.015625", run.StdOut, StringComparison.Ordinal);
    }

    [Fact]
    public void The_language_switch_redraws_the_title_in_korean_and_the_next_start_remembers_it()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var english = temp.File("english.png");
        var korean = temp.File("korean.png");
        var restarted = temp.File("restarted.png");
        // The same path goes to the step runner and to the game's --log-file, because the second
        // click is tied to a line the game logs.
        var log = temp.File("game.log");

        var before = DesktopProcess.RunInVirtualDisplay("--data-dir", data, "--language", "en", "--frames", "60", "--screenshot", english);
        Assert.True(before.ExitCode == 0, before.ToString());
        // The gear opens the setting group; once it has slid in, a click on the language button.
        var switched = DesktopProcess.RunInVirtualDisplayWithSteps(log,
            [(null, Click(Gear)), (MainMenuController.SettingButtonsShownLine, Click(LanguageButton))],
            "--data-dir", data, "--language", "en", "--frames", "900", "--log-file", log,
            "--screenshot-on-log", "Language chosen : ko", "--screenshot-on-log-file", korean, "--screenshot-on-log-after", "3");
        Assert.True(switched.ExitCode == 0, switched.ToString());
        Assert.True(File.Exists(korean), "The language was not switched.\n" + switched);
        // This run was started with --language en, so "ko" in the file shows that the choice made
        // by clicking is what gets stored.
        var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Equal("ko", settings.RootElement.GetProperty("Language").GetString());

        // No --language here: Korean can come back through the data folder alone.
        var again = DesktopProcess.RunInVirtualDisplay("--data-dir", data, "--frames", "60", "--screenshot", restarted);
        Assert.True(again.ExitCode == 0, again.ToString());

        var englishShot = PngReader.Read(english);
        var koreanShot = PngReader.Read(korean);
        var restartedShot = PngReader.Read(restarted);
        // "STAGES" became "스테이지" at once, and the next start draws it in Korean again.
        var changed = Differing(englishShot, koreanShot);
        // The label area is 200 by 70, 14000 pixels, so 800 asks for a change in roughly one pixel
        // in seventeen.
        Assert.True(changed > 800, $"Only {changed} pixels of the stages button's label changed with the language.");
        var drift = Differing(koreanShot, restartedShot);
        // Integer division: with 1005 changed pixels the limit is 100, and a drift of 99 still
        // passes.
        Assert.True(drift < changed / 10, $"After a restart {drift} pixels of the label differ from the Korean one (the switch changed {changed}).");
    }

    /// <summary>
    /// Counts differing pixels in the label's area alone, so movement elsewhere on the title can't
    /// affect the result. The area is in logical pixels, so both pictures need the logical screen's
    /// size, not the window's.
    /// </summary>
    private static int Differing(PngImage a, PngImage b)
    {
        var count = 0;
        for (var y = LabelTop; y < LabelBottom; y++)
        {
            for (var x = LabelLeft; x < LabelRight; x++)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                // Small differences in shade are let through: 30 in each channel adds up to 90 and
                // doesn't count, 31 + 30 + 30 does.
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 90)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
