using Zandrel.Services.Share;

namespace Zandrel.Services.Share;

/// <summary>The desktop's standard opener for folders (its file manager), for the share panel's open-folder button.</summary>
public interface IFolderOpener
{
    /// <summary>
    /// Shows the folder. The work happens off the main thread, and the task ends (never faulted) when the opener has
    /// done it or failed, with a few plain words saying why (the details are also logged as one error line). The
    /// caller brings the result back to the main thread.
    /// </summary>
    Task<ShareToolResult> OpenFolderAsync(string folderPath);
}
