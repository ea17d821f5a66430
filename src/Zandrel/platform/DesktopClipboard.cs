using Zandrel.Engine;

namespace Zandrel.Platform;

/// <summary>
/// The desktop clipboard through the system's clipboard tool: wl-copy under Wayland, xclip or xsel under X11,
/// pbcopy on macOS, whichever is found on the search path first. The tool is started without a shell and gets the
/// text (UTF-8) on its standard input. Without a tool, a copy is one error line.
/// </summary>
public sealed class DesktopClipboard : IClipboard
{
    private readonly DebugLog _log;
    private readonly IReadOnlyList<string> _searchFolders;
    private readonly IReadOnlyList<ClipboardTool> _tools;

    /// <param name="searchFolders">Where to look for the tools; the PATH folders when null.</param>
    /// <param name="tools">The tools to try, in order; the platform's usual ones when null.</param>
    public DesktopClipboard(DebugLog log, IReadOnlyList<string>? searchFolders = null, IReadOnlyList<ClipboardTool>? tools = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _searchFolders = searchFolders ?? ShareCommandLine.SearchFolders();
        _tools = tools ?? DefaultTools();
    }

    public static IReadOnlyList<ClipboardTool> DefaultTools()
    {
        if (OperatingSystem.IsMacOS())
        {
            return [new("pbcopy", [])];
        }
        ClipboardTool wayland = new("wl-copy", []);
        ClipboardTool[] x11 = [new("xclip", ["-selection", "clipboard"]), new("xsel", ["--clipboard", "--input"])];
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? [.. x11, wayland] : [wayland, .. x11];
    }

    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var tool in _tools)
        {
            if (ShareCommandLine.Find(tool.Program, _searchFolders) is not { } path)
            {
                continue;
            }
            var failure = ShareCommandLine.Launch(ShareCommandLine.StartInfo(path, tool.Arguments, textOnStandardInput: true), text, _log);
            if (failure is null)
            {
                return true;
            }
            _log.Error("The clipboard could not be set: " + failure);
            return false;
        }
        _log.Error("The clipboard could not be set: no clipboard tool (" + string.Join(", ", _tools.Select(t => t.Program)) + ") was found on the search path.");
        return false;
    }
}
