namespace Zandrel.Desktop;

/// <summary>The per-user writable folder the game keeps its save file and screenshots in.</summary>
public static class DataFolder
{
    public const string AppFolderName = "Zandrel";

    /// <summary>
    /// The full path of the data folder, without a trailing separator: the given folder, or the per-user
    /// application data folder ("~/.local/share/Zandrel" on Linux) when none is given.
    /// </summary>
    public static string Resolve(string? given)
    {
        string path;
        if (given is not null)
        {
            path = Path.GetFullPath(given);
        }
        else
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
            {
                throw new ArgumentException("There is no per-user data folder on this system (is HOME set?); give one with --data-dir.");
            }
            path = Path.Combine(root, AppFolderName);
        }
        return TrimSeparator(path);
    }

    /// <summary>Makes sure the folder exists; a folder that cannot be made is an <see cref="IOException"/> with a clear message.</summary>
    public static void Create(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The data folder '{path}' cannot be created: {ex.Message}", ex);
        }
    }

    private static string TrimSeparator(string path)
    {
        var trimmed = Path.TrimEndingDirectorySeparator(path);
        return trimmed.Length == 0 ? path : trimmed;
    }
}
