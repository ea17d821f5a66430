namespace Zandrel.Platform;

/// <summary>The desktop's standard opener for folders (its file manager), for the share panel's open-folder button.</summary>
public interface IFolderOpener
{
    /// <summary>Shows the folder. False when it could not (the reason is logged as one error line).</summary>
    bool OpenFolder(string folderPath);
}
