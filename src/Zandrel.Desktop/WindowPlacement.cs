using System.Text.Json.Nodes;

namespace Zandrel.Desktop;

/// <summary>A monitor's area on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>
/// Where the window is and how big, and whether it fills its monitor: remembered in the settings file under
/// "Window" when the game closes, and chosen again at the next start.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int X, int Y, bool Fullscreen)
{
    public const string SettingName = "Window";

    /// <summary>Room left around a window that is made to fit a monitor (title bar, panels, docks).</summary>
    private const int MarginX = 40;
    private const int MarginY = 60;

    /// <summary>
    /// The window for this start. Its size: the command line's; else the remembered one; else the default size
    /// grown by the monitor's scale (a high-DPI monitor) and shrunk, keeping its shape, until it fits the monitor.
    /// Its place: the remembered one when the window's top-left corner lies on a monitor now; else centred on the
    /// first monitor (a window remembered on a monitor that is gone opens centred). Fullscreen as remembered.
    /// </summary>
    public static WindowPlacement Choose(WindowSize? given, WindowPlacement? remembered, IReadOnlyList<MonitorArea> monitors, float dpiScale)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        var monitor = monitors.Count > 0 ? monitors[0] : new MonitorArea(0, 0, 1920, 1080);
        WindowSize size;
        if (given is { } g)
        {
            size = g;
        }
        else if (remembered is { } r && WindowSize.TryParse($"{r.Width}x{r.Height}", out var kept))
        {
            size = kept;
        }
        else
        {
            size = Fit(WindowSize.Default, dpiScale, monitor);
        }
        if (remembered is { } place && monitors.Any(m => m.Contains(place.X + 20, place.Y + 10)))
        {
            return new WindowPlacement(size.Width, size.Height, place.X, place.Y, place.Fullscreen);
        }
        var x = monitor.X + Math.Max(0, (monitor.Width - size.Width) / 2);
        var y = monitor.Y + Math.Max(0, (monitor.Height - size.Height) / 2);
        return new WindowPlacement(size.Width, size.Height, x, y, remembered?.Fullscreen ?? false);
    }

    private static WindowSize Fit(WindowSize size, float dpiScale, MonitorArea monitor)
    {
        var scale = float.IsFinite(dpiScale) && dpiScale > 1f ? Math.Min(dpiScale, 4f) : 1f;
        var width = size.Width * scale;
        var height = size.Height * scale;
        var room = Math.Min((monitor.Width - MarginX) / width, (monitor.Height - MarginY) / height);
        if (room < 1f && room > 0f)
        {
            width *= room;
            height *= room;
        }
        return new WindowSize(Math.Max(135, (int)MathF.Round(width)), Math.Max(240, (int)MathF.Round(height)));
    }

    public JsonObject ToJson() => new()
    {
        ["Width"] = Width,
        ["Height"] = Height,
        ["X"] = X,
        ["Y"] = Y,
        ["Fullscreen"] = Fullscreen,
    };

    /// <summary>A placement from the settings file; null when it is missing or not whole.</summary>
    public static WindowPlacement? FromJson(JsonNode? node)
    {
        if (node is not JsonObject o)
        {
            return null;
        }
        try
        {
            return o["Width"] is { } w && o["Height"] is { } h && o["X"] is { } x && o["Y"] is { } y
                ? new WindowPlacement((int)w, (int)h, (int)x, (int)y, o["Fullscreen"] is { } f && (bool)f)
                : null;
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or OverflowException)
        {
            return null;
        }
    }
}
