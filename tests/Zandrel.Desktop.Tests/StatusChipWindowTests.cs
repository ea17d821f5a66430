using Zandrel.Online;

namespace Zandrel.Desktop.Tests;

/// <summary>
/// The status chip in the real window: with no backend to reach, the play screen shows the offline chip between the
/// pan and the answer buttons, and the HUD at the top looks exactly as it does when the game is online.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StatusChipWindowTests
{
    // The HUD's badges and pause button: the top 185 pixels of the logical screen (the time bar, which drains with
    // the clock, starts below them).
    private const int HudBottom = 185;

    private static bool Ink((byte R, byte G, byte B) p) => p.R < 110 && p.G < 110 && p.B < 130 && p.B >= p.R;

    private static PngImage PlayScreen(TempFolder temp, string name, string window, params string[] more)
    {
        var shot = temp.File(name + ".png");
        var run = DesktopProcess.RunInVirtualDisplay(
            ["--data-dir", temp.File(name), "--scene", "2_PAN", "--frames", "120", "--seed", "7", "--window", window, "--screenshot", shot, .. more]);
        Assert.True(run.ExitCode == 0, run.ToString());
        return PngReader.Read(shot);
    }

    [Theory]
    [InlineData("540x960")]
    [InlineData("800x600")]
    public void Offline_the_play_screen_shows_the_chip_below_the_pan_and_leaves_the_hud_untouched(string window)
    {
        using var temp = new TempFolder();

        var offline = PlayScreen(temp, "offline", window, "--backend-url", "http://127.0.0.1:9/");
        var online = PlayScreen(temp, "online", window);

        // The chip: a long run of its dark fill along a row inside its top edge, above the text.
        var spot = StatusChipNode.SpotFor(ZandrelGame.PanScene);
        var top = (int)((Zandrel.Scenes.Ui.ScreenHeight / 2f) - spot.Y - (StatusChipNode.Height / 2f));
        var row = top + 6;
        var ink = Enumerable.Range(0, offline.Width).Count(x => Ink(offline.At(x, row)));
        Assert.True(ink >= 400, $"Only {ink} pixels of the chip's fill in row {row}: no chip between the pan and the buttons.");
        var text = Enumerable.Range(300, 480).Count(x => offline.At(x, top + 29) is { R: > 200, G: > 190, B: > 160 });
        Assert.True(text >= 20, "The chip has no light text on it.");

        // The badges and the pause button are the same pixels as online: nothing of the chip (or of any status text) is over them.
        var changed = 0;
        for (var y = 0; y < HudBottom; y++)
        {
            for (var x = 0; x < offline.Width; x++)
            {
                var (a, b) = (offline.At(x, y), online.At(x, y));
                if (Math.Abs(a.R - b.R) > 24 || Math.Abs(a.G - b.G) > 24 || Math.Abs(a.B - b.B) > 24)
                {
                    changed++;
                }
            }
        }
        Assert.True(changed == 0, $"{changed} pixels of the HUD differ between the offline and the online game.");
    }
}
