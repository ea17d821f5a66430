namespace Zandrel.TestSupport;

/// <summary>
/// Finds a helper program of the tests (a project under tests/ that a test starts as a process of its own): beside
/// the test assembly, or in that project's own output of the same configuration and framework.
/// </summary>
public static class TestProgram
{
    /// <summary>The program's .dll, or an error that says how to build it.</summary>
    public static string Dll(string project)
    {
        ArgumentException.ThrowIfNullOrEmpty(project);
        var name = project + ".dll";
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var candidates = new List<string> { Path.Combine(here.FullName, name) };
        // .../tests/<test project>/bin/<configuration>/<framework>/
        if (here.Parent?.Parent?.Parent?.Parent is { } testsFolder)
        {
            candidates.Add(Path.Combine(testsFolder.FullName, project, "bin", here.Parent.Name, here.Name, name));
        }
        return candidates.FirstOrDefault(File.Exists) ?? throw new FileNotFoundException(
            $"{project} is not built (looked at {string.Join(", ", candidates)}); build it with: dotnet build tests/{project}");
    }
}
