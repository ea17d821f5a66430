namespace Zandrel.Desktop;

/// <summary>The per-user writable folder the game keeps its save file and screenshots in.</summary>
public static class DataFolder
{
    public const string AppFolderName = "Zandrel";

    /// <summary>
    /// The full path of the data folder, without a trailing separator: the given folder, or the per-user folder
    /// each system keeps programs' data in (<see cref="DefaultRoot"/>) with "Zandrel" in it.
    /// </summary>
    public static string Resolve(string? given) => Resolve(given, Environment.GetEnvironmentVariable, CurrentSystem());

    public static string Resolve(string? given, Func<string, string?> environment, HostSystem system)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var path = given is not null
            ? Path.GetFullPath(given)
            : Path.Combine(DefaultRoot(environment, system)
                ?? throw new ArgumentException("There is no per-user data folder on this system (is HOME set?); give one with --data-dir."), AppFolderName);
        return TrimSeparator(path);
    }

    /// <summary>
    /// Where the system keeps programs' per-user data: Linux (and the other Unix systems) $XDG_DATA_HOME when it is
    /// an absolute path, else ~/.local/share; Windows %APPDATA% (the roaming profile, which follows the player);
    /// macOS ~/Library/Application Support. Null when the system names none.
    /// </summary>
    public static string? DefaultRoot(Func<string, string?> environment, HostSystem system)
    {
        ArgumentNullException.ThrowIfNull(environment);
        switch (system)
        {
            case HostSystem.Windows:
                return NonEmpty(environment("APPDATA"))
                    ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify));
            case HostSystem.MacOS:
                return NonEmpty(environment("HOME")) is { } macHome ? Path.Combine(macHome, "Library", "Application Support") : null;
            default:
                if (NonEmpty(environment("XDG_DATA_HOME")) is { } xdg && Path.IsPathRooted(xdg))
                {
                    return xdg;
                }
                return NonEmpty(environment("HOME")) is { } home ? Path.Combine(home, ".local", "share") : null;
        }
    }

    public static HostSystem CurrentSystem() =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Unix;

    private static string? NonEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;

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

/// <summary>The desktop systems whose conventions for per-user folders differ.</summary>
public enum HostSystem
{
    Unix,
    Windows,
    MacOS,
}
