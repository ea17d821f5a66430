using Zandrel.Engine;

namespace Zandrel.Platform;

/// <summary>
/// Opens a folder in the desktop's file manager through its standard opener (xdg-open on Linux and the BSDs, open
/// on macOS, explorer on Windows), found on the search path and started without a shell, with the folder's path
/// as its one argument. Without an opener, an open is one error line.
/// </summary>
public sealed class DesktopFolderOpener : IFolderOpener
{
    private readonly DebugLog _log;
    private readonly IReadOnlyList<string> _searchFolders;
    private readonly IReadOnlyList<string> _openers;

    /// <param name="searchFolders">Where to look for the opener; the PATH folders when null.</param>
    /// <param name="openers">The openers to try, in order; the platform's standard one when null.</param>
    public DesktopFolderOpener(DebugLog log, IReadOnlyList<string>? searchFolders = null, IReadOnlyList<string>? openers = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _searchFolders = searchFolders ?? DefaultSearchFolders();
        _openers = openers ?? DefaultOpeners();
    }

    public static IReadOnlyList<string> DefaultOpeners() =>
        OperatingSystem.IsWindows() ? ["explorer"] : OperatingSystem.IsMacOS() ? ["open"] : ["xdg-open"];

    public bool OpenFolder(string folderPath)
    {
        ArgumentNullException.ThrowIfNull(folderPath);
        foreach (var opener in _openers)
        {
            if (ShareCommandLine.Find(opener, _searchFolders) is not { } path)
            {
                continue;
            }
            // Explorer ends with 1 when it has opened the folder.
            var failure = ShareCommandLine.Launch(StartInfo(path, folderPath), null, _log, reportExitCode: !OperatingSystem.IsWindows());
            if (failure is null)
            {
                return true;
            }
            _log.Error("The folder " + folderPath + " could not be opened: " + failure);
            return false;
        }
        _log.Error("The folder " + folderPath + " could not be opened: no opener (" + string.Join(", ", _openers) + ") was found on the search path.");
        return false;
    }

    /// <summary>How the opener is started: no shell, the folder as its one argument.</summary>
    public static System.Diagnostics.ProcessStartInfo StartInfo(string opener, string folderPath) =>
        ShareCommandLine.StartInfo(opener, [folderPath], textOnStandardInput: false);

    private static IReadOnlyList<string> DefaultSearchFolders()
    {
        var folders = ShareCommandLine.SearchFolders();
        if (!OperatingSystem.IsWindows())
        {
            return folders;
        }
        // Explorer lives in the Windows folder, which is on the search path on every ordinary set-up, but not always.
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Windows);
        return string.IsNullOrEmpty(windows) ? folders : [.. folders, windows];
    }
}
