namespace Zandrel.SoundTool;

/// <summary>Finds where the sounds go: the desktop app's asset folder, located from the solution root.</summary>
public static class OutputLocator
{
    public const string SolutionFile = "Zandrel.slnx";
    public static readonly string SoundsFolder = Path.Combine("src", "Zandrel.Desktop", "assets", "sounds");

    /// <summary>
    /// Walks up from the tool's own build folder to the directory holding the solution file, so the
    /// output lands in the same place whatever the working directory is.
    /// </summary>
    public static string FindSoundsFolder()
    {
        var root = FindSolutionRoot(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException(
                $"Could not find {SolutionFile} above {AppContext.BaseDirectory}; run the tool from inside the repository or pass --out <folder>.");
        return Path.Combine(root, SoundsFolder);
    }

    public static string? FindSolutionRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
            {
                return dir.FullName;
            }
        }
        return null;
    }
}
