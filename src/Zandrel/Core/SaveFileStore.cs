namespace Zandrel.Core;

/// <summary>
/// The save file "GameData.dat" in one folder. Writes never leave a half-written save behind:
/// the new stream goes to a temporary file next to it, is flushed to disk and then replaces the
/// old file in one rename. The store does not log; callers report the outcomes.
/// </summary>
public sealed class SaveFileStore(string folder)
{
    public const string FileName = "GameData.dat";

    private readonly string _folder = RequireFolder(folder);

    /// <summary>The folder path (without trailing separator) followed by "/GameData.dat".</summary>
    public string FilePath => _folder + "/" + FileName;

    /// <summary>Where <see cref="SetAsideUnreadable"/> keeps the last file that could not be read.</summary>
    public string BadFilePath => FilePath + ".bad";

    /// <summary>The file a write goes to before it replaces <see cref="FilePath"/>.</summary>
    internal string TempFilePath => FilePath + ".tmp";

    /// <summary>Reads the save file. Never throws: a missing file and every failure are results.</summary>
    public SaveReadResult Read()
    {
        FileStream file;
        try
        {
            file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return SaveReadResult.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return SaveReadResult.Unreadable($"cannot open {FilePath}: {e.Message}");
        }

        using (file)
        {
            var decoded = SaveFileFormat.Decode(file);
            return decoded.Succeeded
                ? SaveReadResult.Ok(decoded.Data)
                : SaveReadResult.Unreadable(decoded.Failure);
        }
    }

    /// <summary>
    /// Replaces the save file with <paramref name="data"/>. On failure the previous file is left as it was,
    /// the temporary file is removed where possible, and an <see cref="IOException"/> says what went wrong.
    /// </summary>
    public void Write(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var bytes = SaveFileFormat.Encode(data);
        var temp = TempFilePath;
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            TryDeleteFile(temp);
            throw new IOException($"Could not write the save file {FilePath}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Moves the current save file, if there is one, to <see cref="BadFilePath"/>, replacing an older one,
    /// so that a fresh save does not destroy a file that might still be looked at.
    /// </summary>
    public void SetAsideUnreadable()
    {
        try
        {
            if (File.Exists(FilePath))
            {
                File.Move(FilePath, BadFilePath, overwrite: true);
            }
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            throw new IOException($"Could not move the save file {FilePath} to {BadFilePath}: {e.Message}", e);
        }
    }

    private static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    private static void TryDeleteFile(string path)
    {
        try
        {
            // File.Delete leaves directories alone and does nothing when the file is not there.
            File.Delete(path);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            // The write failure is what the caller hears about; a stale temporary file is
            // overwritten by the next write.
        }
    }

    private static string RequireFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        return folder;
    }
}
