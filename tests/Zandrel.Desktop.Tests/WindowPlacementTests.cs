/*
 * Checks how the window's opening place is chosen from the command line's size, the remembered
 * placement, the monitors and their scale, and how a placement is read from JSON. Both are plain
 * calls on WindowPlacement, so no window or display is needed.
 */
using System.Text.Json.Nodes;

namespace Zandrel.Desktop.Tests;

public sealed class WindowPlacementTests
{
    private static readonly MonitorArea Laptop = new(0, 0, 1366, 768);
    private static readonly MonitorArea Desk = new(0, 0, 1920, 1080);
    /// <summary>
    /// Begins at x 1920, where Desk ends, so a remembered X of 2000 lies on this monitor.
    /// </summary>
    private static readonly MonitorArea RightOfDesk = new(1920, 0, 2560, 1440);

    /// <summary>
    /// Centring halves the space left over: (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60. On
    /// the laptop a height of 708 leaves 30 pixels above and below, and the width follows the
    /// shape: 708 * 540 / 960 = 398.25, cut to 398.
    /// </summary>
    public static TheoryData<string, WindowSize?, WindowPlacement?, MonitorArea[], float, WindowPlacement> Cases => new()
    {
        { "first start on a full-HD monitor: the default, centred", null, null, [Desk], 1f, new(540, 960, 690, 60, false) },
        { "first start on a small laptop: shrunk to fit, same shape", null, null, [Laptop], 1f, new(398, 708, 484, 30, false) },
        { "first start on a 200 % monitor: grown by its scale, then fitted", null, null, [new MonitorArea(0, 0, 3840, 2160)], 2f, new(1080, 1920, 1380, 120, false) },
        { "the remembered place on the second monitor", null, new(600, 1000, 2000, 100, true), [Desk, RightOfDesk], 1f, new(600, 1000, 2000, 100, true) },
        { "remembered on a monitor that is gone: centred on the one there is", null, new(600, 1000, 2000, 100, false), [Desk], 1f, new(600, 1000, 660, 40, false) },
        { "the command line's size wins over the remembered one", new WindowSize(800, 600), new(600, 1000, 100, 50, false), [Desk], 1f, new(800, 600, 100, 50, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_where_a_player_expects(string why, WindowSize? given, WindowPlacement? remembered, MonitorArea[] monitors, float dpi, WindowPlacement expected) =>
        Assert.True(expected == WindowPlacement.Choose(given, remembered, monitors, dpi), $"{why}: {WindowPlacement.Choose(given, remembered, monitors, dpi)}");

    [Theory]
    [InlineData("""{ "Width": 600, "Height": 1000, "X": 5, "Y": 6, "Fullscreen": true }""", true)]
    [InlineData("""{ "Width": 600, "Height": 1000, "X": 5, "Y": 6 }""", true)]
    [InlineData("""{ "Width": "wide", "Height": 1000, "X": 5, "Y": 6 }""", false)]
    [InlineData("""{ "Width": 600 }""", false)]
    [InlineData("""[600, 1000]""", false)]
    public void A_remembered_placement_is_read_only_when_whole(string json, bool whole)
    {
        var read = WindowPlacement.FromJson(JsonNode.Parse(json));

        // Fullscreen may be missing; a missing or mistyped size or position, or JSON that isn't an
        // object, gives null instead of an exception.
        Assert.Equal(whole, read is not null);
        if (read is { } place)
        {
            // Writing a placement and reading it back must lose nothing, also when Fullscreen was
            // left out of the first JSON.
            Assert.Equal(place, WindowPlacement.FromJson(place.ToJson()));
        }
    }
}
