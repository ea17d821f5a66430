using Zandrel.Engine;
using Zandrel.Services.Share;

namespace Zandrel.Desktop.Services.Share;

/// <summary>
/// Opens a folder in the desktop's file manager through its standard opener (xdg-open on Linux and the BSDs, open
/// on macOS, explorer on Windows), found on the search path and started off the main thread without a shell, with
/// the folder's full path as its one argument. The opener has done it when it ends with exit code 0 (explorer ends
/// with 1 when it has opened the folder, so on Windows ending is enough); another code, or failing to start, is a
/// failure. An opener still running after <see cref="DefaultPatience"/> is left to run: some keep the file manager
/// they started in the foreground, so it counts as having opened the folder.
/// </summary>
public sealed class DesktopFolderOpener : IFolderOpener
{
    public static readonly TimeSpan DefaultPatience = TimeSpan.FromSeconds(5);

    private readonly DebugLog _log;
    private readonly IReadOnlyList<string> _searchFolders;
    private readonly IReadOnlyList<string> _openers;
    private readonly TimeSpan _patience;

    /// <param name="searchFolders">Where to look for the opener; the PATH folders when null.</param>
    /// <param name="openers">The openers to try, in order; the platform's standard one when null.</param>
    /// <param name="patience">How long the opener is waited for; <see cref="DefaultPatience"/> when null.</param>
    public DesktopFolderOpener(DebugLog log, IReadOnlyList<string>? searchFolders = null, IReadOnlyList<string>? openers = null, TimeSpan? patience = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _searchFolders = searchFolders ?? ShareCommandLine.SearchFolders();
        _openers = openers ?? DefaultOpeners();
        _patience = patience ?? DefaultPatience;
    }

    public static IReadOnlyList<string> DefaultOpeners() =>
        OperatingSystem.IsWindows() ? ["explorer"] : OperatingSystem.IsMacOS() ? ["open"] : ["xdg-open"];

    public Task<ShareToolResult> OpenFolderAsync(string folderPath)
    {
        ArgumentNullException.ThrowIfNull(folderPath);
        return Task.Run(() => OpenAsync(folderPath));
    }

    /// <summary>How the opener is started: no shell, the folder as its one argument.</summary>
    public static System.Diagnostics.ProcessStartInfo StartInfo(string opener, string folderPath) =>
        ShareCommandLine.StartInfo(opener, [folderPath], textOnStandardInput: false);

    private async Task<ShareToolResult> OpenAsync(string folderPath)
    {
        // A full path only: nothing relative to wherever the game runs, and nothing an opener could take for an option.
        if (!Path.IsPathFullyQualified(folderPath) || !Directory.Exists(folderPath))
        {
            _log.Error("The folder " + folderPath + " could not be opened: it is not a folder on this computer.");
            return ShareToolResult.Failed("the folder is not there");
        }
        foreach (var opener in _openers)
        {
            if (ShareCommandLine.Find(opener, _searchFolders) is not { } path)
            {
                continue;
            }
            var run = await ShareCommandLine.RunAsync(StartInfo(path, folderPath), null, _patience, stopWhenOverdue: false).ConfigureAwait(false);
            return Judge(opener, path, folderPath, run);
        }
        _log.Error("The folder " + folderPath + " could not be opened: no opener (" + string.Join(", ", _openers) + ") was found on the search path.");
        return ShareToolResult.Failed("no file manager opener found (" + string.Join(", ", _openers) + ")");
    }

    private ShareToolResult Judge(string opener, string path, string folderPath, HelperRun run)
    {
        switch (run.End)
        {
            case HelperRunEnd.Exited when run.ExitCode == 0 || OperatingSystem.IsWindows():
                return ShareToolResult.Done;
            case HelperRunEnd.Exited:
                _log.Error($"The folder {folderPath} could not be opened: {path} ended with exit code {run.ExitCode}.");
                return ShareToolResult.Failed($"{opener} failed (exit code {run.ExitCode})");
            case HelperRunEnd.NotStarted:
                _log.Error($"The folder {folderPath} could not be opened: {path} could not be started ({run.StartFailure}).");
                return ShareToolResult.Failed($"{opener} could not be started");
            default:
                _log.Info($"{path} is still running after {_patience.TotalSeconds:0.#} s; it is taken to show the folder {folderPath} itself.");
                return ShareToolResult.Done;
        }
    }
}
