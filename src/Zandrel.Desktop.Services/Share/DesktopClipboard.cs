using Zandrel.Engine;
using Zandrel.Services.Share;
using Zandrel.Texts;

namespace Zandrel.Desktop.Services.Share;

/// <summary>
/// The desktop clipboard through the system's clipboard tool: wl-copy under Wayland, xclip or xsel under X11,
/// pbcopy on macOS, clip on Windows, whichever is found on the search path first. The tool is started off the main
/// thread without a shell, gets the text on its standard input, and has copied it when it ends with exit code 0
/// (the X11 and Wayland tools leave a copy of themselves behind to serve the clipboard). A tool that fails to start,
/// ends with another code or has not ended within <see cref="ShareCommandLine.DefaultPatience"/> (it is then stopped) has not copied.
/// </summary>
public sealed class DesktopClipboard : IClipboard
{
    private readonly HelperLauncher<ClipboardTool> _launcher;

    /// <param name="searchFolders">Where to look for the tools; the PATH folders when null.</param>
    /// <param name="tools">The tools to try, in order; the platform's usual ones when null.</param>
    /// <param name="patience">How long a tool may take; <see cref="ShareCommandLine.DefaultPatience"/> when null.</param>
    public DesktopClipboard(DebugLog log, IReadOnlyList<string>? searchFolders = null, IReadOnlyList<ClipboardTool>? tools = null, TimeSpan? patience = null)
    {
        _launcher = new HelperLauncher<ClipboardTool>(log, tools ?? DefaultTools(), t => t.Program, searchFolders, patience);
    }

    public static IReadOnlyList<ClipboardTool> DefaultTools()
    {
        if (OperatingSystem.IsWindows())
        {
            return [new("clip", [], InputEncoding: ClipboardTool.Utf16WithByteOrderMark)];
        }
        if (OperatingSystem.IsMacOS())
        {
            return [new("pbcopy", [])];
        }
        ClipboardTool wayland = new("wl-copy", [], "wl-clipboard");
        ClipboardTool[] x11 = [new("xclip", ["-selection", "clipboard"], "xclip"), new("xsel", ["--clipboard", "--input"], "xsel")];
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? [.. x11, wayland] : [wayland, .. x11];
    }

    public Task<ShareToolResult> SetTextAsync(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Task.Run(() => CopyAsync(text));
    }

    private async Task<ShareToolResult> CopyAsync(string text)
    {
        if (_launcher.FindFirst() is var (tool, path))
        {
            var info = ShareCommandLine.StartInfo(path, tool.Arguments, textOnStandardInput: true);
            var run = await _launcher.RunAsync(info, tool.Input(text), stopWhenOverdue: true).ConfigureAwait(false);
            return Judge(tool.Program, path, run);
        }
        _launcher.Log.Error("The clipboard could not be set: no clipboard tool (" + string.Join(", ", _launcher.Programs) + ") was found on the search path.");
        var hint = InstallHint(_launcher.Tools);
        return ShareToolResult.Failed(new Localized(
            ShareToolTexts.NoClipboardTool.Format(Language.English, hint.English), ShareToolTexts.NoClipboardTool.Format(Language.Korean, hint.Korean)));
    }

    private ShareToolResult Judge(string program, string path, HelperRun run)
    {
        switch (run.End)
        {
            case HelperRunEnd.Exited when run.ExitCode == 0:
                return ShareToolResult.Done;
            case HelperRunEnd.Exited or HelperRunEnd.NotStarted:
                return _launcher.Failed("The clipboard could not be set", program, path, run);
            default:
                _launcher.Log.Error($"The clipboard could not be set: {path} had not ended after {_launcher.Patience.TotalSeconds:0.#} s and was stopped.");
                return ShareToolResult.Failed(ShareToolTexts.Fill(ShareToolTexts.DidNotFinish, program));
        }
    }

    /// <summary>"install xclip, xsel or wl-clipboard", or the programs looked for when the system brings its own.</summary>
    private static Localized InstallHint(IReadOnlyList<ClipboardTool> tools)
    {
        var packages = tools.Select(t => t.Package).OfType<string>().Distinct().ToList();
        var (text, names) = packages.Count > 0 ? (ShareToolTexts.InstallHint, packages) : (ShareToolTexts.LookedFor, tools.Select(t => t.Program).ToList());
        return new Localized(text.Format(Language.English, OneOf(names, Language.English)), text.Format(Language.Korean, OneOf(names, Language.Korean)));
    }

    private static string OneOf(List<string> names, Language language) =>
        names.Count <= 1 ? string.Concat(names) : string.Join(", ", names[..^1]) + ShareToolTexts.Or.In(language) + names[^1];
}
