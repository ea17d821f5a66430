using Zandrel.Engine;
using Zandrel.Services.Share;

namespace Zandrel.Desktop.Services.Share;

/// <summary>
/// Opens a folder in the desktop's file manager, or a web page in its browser, through its standard opener (xdg-open
/// on Linux and the BSDs, open on macOS, explorer on Windows), found on the search path and started off the main
/// thread without a shell, with the folder's full path or the page's address as its one argument. The opener has done it when it ends with exit code 0 (explorer ends
/// with 1 when it has opened the folder, so on Windows ending is enough); another code, or failing to start, is a
/// failure. An opener still running after <see cref="ShareCommandLine.DefaultPatience"/> is left to run: some keep the file manager
/// they started in the foreground, so it counts as having opened the folder.
/// </summary>
public sealed class DesktopFolderOpener : IFolderOpener, IWebPageOpener
{
    private readonly HelperLauncher<string> _launcher;

    /// <param name="searchFolders">Where to look for the opener; the PATH folders when null.</param>
    /// <param name="openers">The openers to try, in order; the platform's standard one when null.</param>
    /// <param name="patience">How long the opener is waited for; <see cref="ShareCommandLine.DefaultPatience"/> when null.</param>
    public DesktopFolderOpener(DebugLog log, IReadOnlyList<string>? searchFolders = null, IReadOnlyList<string>? openers = null, TimeSpan? patience = null)
    {
        _launcher = new HelperLauncher<string>(log, openers ?? DefaultOpeners(), o => o, searchFolders, patience);
    }

    public static IReadOnlyList<string> DefaultOpeners() =>
        OperatingSystem.IsWindows() ? ["explorer"] : OperatingSystem.IsMacOS() ? ["open"] : ["xdg-open"];

    public Task<ShareToolResult> OpenFolderAsync(string folderPath)
    {
        ArgumentNullException.ThrowIfNull(folderPath);
        return Task.Run(() => OpenAsync(folderPath));
    }

    public Task<ShareToolResult> OpenPageAsync(Uri page)
    {
        ArgumentNullException.ThrowIfNull(page);
        return Task.Run(() => OpenPageCoreAsync(page));
    }

    /// <summary>
    /// Whether the address is one to hand to the opener: an absolute http or https address with a host and no user
    /// name, written out in full (so nothing in it can read as an option, a file or a command).
    /// </summary>
    public static bool IsWebPage(Uri page)
    {
        ArgumentNullException.ThrowIfNull(page);
        return page.IsAbsoluteUri && page.Scheme is "http" or "https" && page.Host.Length > 0 && page.UserInfo.Length == 0;
    }

    private async Task<ShareToolResult> OpenPageCoreAsync(Uri page)
    {
        if (!IsWebPage(page))
        {
            _launcher.Log.Error("The page " + page + " was not opened: it is not an http or https address.");
            return ShareToolResult.Failed(ShareToolTexts.NotAWebPage);
        }
        var address = page.AbsoluteUri;
        if (_launcher.FindFirst() is var (opener, path))
        {
            var run = await _launcher.RunAsync(StartInfo(path, address), null, stopWhenOverdue: false).ConfigureAwait(false);
            return Judge(opener, path, "the page " + address, run);
        }
        _launcher.Log.Error("The page " + address + " could not be opened: no opener (" + string.Join(", ", _launcher.Programs) + ") was found on the search path.");
        return ShareToolResult.Failed(ShareToolTexts.Fill(ShareToolTexts.NoBrowserOpener, string.Join(", ", _launcher.Programs)));
    }

    /// <summary>How the opener is started: no shell, the folder (or the page) as its one argument.</summary>
    public static System.Diagnostics.ProcessStartInfo StartInfo(string opener, string folderPath) =>
        ShareCommandLine.StartInfo(opener, [folderPath], textOnStandardInput: false);

    private async Task<ShareToolResult> OpenAsync(string folderPath)
    {
        // A full path only: nothing relative to wherever the game runs, and nothing an opener could take for an option.
        if (!Path.IsPathFullyQualified(folderPath) || !Directory.Exists(folderPath))
        {
            _launcher.Log.Error("The folder " + folderPath + " could not be opened: it is not a folder on this computer.");
            return ShareToolResult.Failed(ShareToolTexts.NoFolder);
        }
        if (_launcher.FindFirst() is var (opener, path))
        {
            var run = await _launcher.RunAsync(StartInfo(path, folderPath), null, stopWhenOverdue: false).ConfigureAwait(false);
            return Judge(opener, path, "the folder " + folderPath, run);
        }
        _launcher.Log.Error("The folder " + folderPath + " could not be opened: no opener (" + string.Join(", ", _launcher.Programs) + ") was found on the search path.");
        return ShareToolResult.Failed(ShareToolTexts.Fill(ShareToolTexts.NoOpener, string.Join(", ", _launcher.Programs)));
    }

    /// <param name="what">What was opened, for the log: "the folder ..." or "the page ...".</param>
    private ShareToolResult Judge(string opener, string path, string what, HelperRun run)
    {
        switch (run.End)
        {
            case HelperRunEnd.Exited when run.ExitCode == 0 || OperatingSystem.IsWindows():
                return ShareToolResult.Done;
            case HelperRunEnd.Exited or HelperRunEnd.NotStarted:
                return _launcher.Failed(char.ToUpperInvariant(what[0]) + what[1..] + " could not be opened", opener, path, run);
            default:
                _launcher.Log.Info($"{path} is still running after {_launcher.Patience.TotalSeconds:0.#} s; it is taken to show {what} itself.");
                return ShareToolResult.Done;
        }
    }
}
