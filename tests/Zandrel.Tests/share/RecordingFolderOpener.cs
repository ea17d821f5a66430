/*
 * Records each requested folder path in order, opens nothing and always reports success.
 */
using Zandrel.Platform;

namespace Zandrel.Tests.Share;

internal sealed class RecordingFolderOpener : IFolderOpener
{
    public List<string> Folders { get; } = [];

    public bool OpenFolder(string folderPath)
    {
        Folders.Add(folderPath);
        return true;
    }
}
