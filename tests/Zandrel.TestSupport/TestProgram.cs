namespace Zandrel.TestSupport;

/// <summary>
/// Finds a program a test starts as a process of its own (a project under tests/, or under src/ with
/// <c>folder: "src"</c>): in that project's own output of the same configuration and framework, or else beside the test
/// assembly.
/// </summary>
public static class TestProgram
{
    /// <summary>The program's .dll, or an error that says how to build it.</summary>
    public static string Dll(string project, string folder = "tests")
    {
        ArgumentException.ThrowIfNullOrEmpty(project);
        var name = project + ".dll";
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var candidates = new List<string>();
        // .../tests/<test project>/bin/<configuration>/<framework>/: the program's own output, with its assets, first.
        if (here.Parent?.Parent?.Parent?.Parent?.Parent is { } root)
        {
            candidates.Add(Path.Combine(root.FullName, folder, project, "bin", here.Parent!.Name, here.Name, name));
        }
        candidates.Add(Path.Combine(here.FullName, name));
        return candidates.FirstOrDefault(File.Exists) ?? throw new FileNotFoundException(
            $"{project} is not built (looked at {string.Join(", ", candidates)}); build it with: dotnet build {folder}/{project}");
    }
}
