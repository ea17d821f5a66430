using System.Globalization;
using System.Numerics;
using System.Text;
using Zandrel.Desktop.Text;
using Zandrel.Engine;
using Zandrel.Desktop.Services.SignIn;
using Zandrel.Services.SignIn;

namespace Zandrel.Desktop.Tests;

/// <summary>
/// Player names in other scripts in the real window: the title's player-name field, opened with a click on the gear,
/// shows the profile's name drawn in its own letters, not the '?' the baked font has for letters it lacks.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TextWindowTests
{
    private const string Name = "김철수 Иван 王小明 Åß";

    // The gear of the title, in the pixels of the default 540 x 960 window.
    private static readonly Vector2 Gear = Letterbox.Fit(540, 960, Zandrel.Scenes.Ui.ScreenWidth, Zandrel.Scenes.Ui.ScreenHeight).ToWindow(new(940f, 1620f));

    // Where the name field's text lies in the logical screen while the setting group is open.
    private const int FieldLeft = 140, FieldRight = 810, FieldTop = 590, FieldBottom = 670;

    [Fact]
    public void A_name_in_Hangul_Cyrillic_Han_and_accented_Latin_is_drawn_in_its_own_letters_in_the_name_field()
    {
        // What the field showed before: the baked font's '?' for every letter it lacks.
        var asQuestionMarks = WithQuestionMarks(Name);
        Assert.NotEqual(Name, asQuestionMarks);

        var (named, namedLog) = ShowNameField(Name);
        var (marked, _) = ShowNameField(asQuestionMarks);

        var namedInk = Ink(named);
        var markedInk = Ink(marked);
        Assert.True(markedInk > 300, $"The field with question marks shows only {markedInk} dark pixels: it is not open.");
        // Hangul and Han are dense letters; question marks are thin. The two pictures differ all along the name.
        Assert.True(namedInk > markedInk * 3 / 2, $"The name shows {namedInk} dark pixels, the question marks {markedInk}.");
        var differing = Differing(named, marked);
        Assert.True(differing > 3000, $"Only {differing} pixels of the field differ from the field showing '{asQuestionMarks}'.");
        // Along the whole width of the name, not in one spot.
        for (var x = FieldLeft; x < FieldLeft + 450; x += 90)
        {
            Assert.True(Differing(named, marked, x, x + 90) > 500, $"The name looks like question marks between x = {x} and {x + 90}.");
        }
        // Every letter came from a shipped font and was in the atlas before the screenshot.
        Assert.Contains(FallbackGlyphs.ReadyLine, namedLog, StringComparison.Ordinal);
        Assert.True(namedLog.IndexOf(FallbackGlyphs.ReadyLine, StringComparison.Ordinal) < namedLog.IndexOf("Screenshot written to", StringComparison.Ordinal),
            "The screenshot was taken before the glyphs were ready.\n" + namedLog);
        Assert.DoesNotContain("shows as a box", namedLog, StringComparison.Ordinal);
    }

    private static (PngImage Shot, string Log) ShowNameField(string name)
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        new PlayerProfileStore(data).Save(new PlayerProfile(name, string.Empty));
        var shot = temp.File("field.png");
        var logFile = temp.File("game.log");
        string[] click = ["mousemove", "--window", "%1", Gear.X.ToString(CultureInfo.InvariantCulture), Gear.Y.ToString(CultureInfo.InvariantCulture), "mousedown", "1", "mouseup", "1"];

        var run = DesktopProcess.RunInVirtualDisplayWithInput(click, "--data-dir", data, "--frames", "240", "--seed", "3",
            "--screenshot", shot, "--log-file", logFile);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = PngReader.Read(shot);
        Assert.Equal((1080, 1920), (png.Width, png.Height));
        return (png, File.ReadAllText(logFile));
    }

    /// <summary>The name as the baked font alone draws it: '?' for each letter outside "fonts/main.fnt".</summary>
    private static string WithQuestionMarks(string name)
    {
        var baked = File.ReadLines(ShippedFonts.Require("fonts/main.fnt"))
            .Where(l => l.StartsWith("char id=", StringComparison.Ordinal))
            .Select(l => int.Parse(l.AsSpan(8, l.IndexOf(' ', 8) - 8), CultureInfo.InvariantCulture))
            .ToHashSet();
        var text = new StringBuilder();
        foreach (var rune in name.EnumerateRunes())
        {
            text.Append(baked.Contains(rune.Value) ? rune.ToString() : "?");
        }
        return text.ToString();
    }

    private static int Ink(PngImage png)
    {
        var count = 0;
        for (var y = FieldTop; y < FieldBottom; y++)
        {
            for (var x = FieldLeft; x < FieldRight; x++)
            {
                var (r, g, b) = png.At(x, y);
                if (r + g + b < 350)
                {
                    count++;
                }
            }
        }
        return count;
    }

    private static int Differing(PngImage a, PngImage b, int left = FieldLeft, int right = FieldRight)
    {
        var count = 0;
        for (var y = FieldTop; y < FieldBottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 90)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
