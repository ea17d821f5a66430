/*
 * Walks up from the working directory and then from the program's own folder, returning the first
 * folder that holds the marker file.
 */
namespace Zandrel.ArtTool;

/// <summary>Finds the repository root: the nearest folder upwards that holds Zandrel.slnx.</summary>
internal static class RepositoryRoot
{
    public const string SolutionFile = "Zandrel.slnx";

    public static string Find()
    {
        // The working directory is tried first, so running inside another checkout picks that
        // checkout over the one the tool was built in.
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
                {
                    return dir.FullName;
                }
            }
        }

        throw new DirectoryNotFoundException(
            $"No {SolutionFile} found above {Directory.GetCurrentDirectory()} or {AppContext.BaseDirectory}; run the tool inside the repository.");
    }
}
