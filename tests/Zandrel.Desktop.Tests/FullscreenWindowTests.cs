using System.Text.Json.Nodes;

namespace Zandrel.Desktop.Tests;

/// <summary>F11 in the real window fills the monitor, and the next start opens the way the last one closed.</summary>
[Collection(WindowCollection.Name)]
public sealed class FullscreenWindowTests
{
    [Fact]
    public void F11_fills_the_monitor_and_the_next_start_remembers_it()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var firstLog = temp.File("first.log");

        var first = DesktopProcess.RunInVirtualDisplayWithInput(["key", "F11"], "--data-dir", data, "--frames", "240", "--seed", "3", "--log-file", firstLog);

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Contains("Window: fullscreen", File.ReadAllText(firstLog), StringComparison.Ordinal);
        var window = JsonNode.Parse(File.ReadAllText(Path.Combine(data, SettingsFile.FileName)))![WindowPlacement.SettingName];
        var kept = WindowPlacement.FromJson(window);
        Assert.NotNull(kept);
        Assert.True(kept.Value.Fullscreen, window!.ToJsonString());
        // The windowed size is the one kept to come back to, not the monitor's.
        Assert.Equal((540, 960), (kept.Value.Width, kept.Value.Height));

        var secondLog = temp.File("second.log");
        var second = DesktopProcess.RunInVirtualDisplay("--data-dir", data, "--frames", "30", "--seed", "3", "--log-file", secondLog);

        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains("Window: fullscreen", File.ReadAllText(secondLog), StringComparison.Ordinal);
    }
}
