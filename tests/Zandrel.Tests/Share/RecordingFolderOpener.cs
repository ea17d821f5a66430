/*
 * Records each folder path it is asked for, opens nothing and reports success at once.
 */
using Zandrel.Services.Share;

namespace Zandrel.Tests.Share;

internal sealed class RecordingFolderOpener : IFolderOpener
{
    public List<string> Folders { get; } = [];

    public Task<ShareToolResult> OpenFolderAsync(string folderPath)
    {
        Folders.Add(folderPath);
        return Task.FromResult(ShareToolResult.Done);
    }
}
