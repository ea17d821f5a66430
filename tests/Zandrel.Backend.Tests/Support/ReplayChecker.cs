namespace Zandrel.Backend.Tests.Support;

/// <summary>Where the tests find the replay checker program (src/Zandrel.ReplayCheck, built with them).</summary>
internal static class ReplayChecker
{
    private const string DllName = "Zandrel.ReplayCheck.dll";

    public static string Dll
    {
        get
        {
            // .../tests/Zandrel.Backend.Tests/bin/<configuration>/<framework>/
            var here = new DirectoryInfo(AppContext.BaseDirectory);
            var root = here.Parent?.Parent?.Parent?.Parent?.Parent;
            var path = root is null ? DllName : Path.Combine(root.FullName, "src", "Zandrel.ReplayCheck", "bin", here.Parent!.Name, here.Name, DllName);
            Assert.True(File.Exists(path), $"The replay checker is not built ({path}); build it with: dotnet build src/Zandrel.ReplayCheck");
            return path;
        }
    }

    /// <summary>Points a backend at the checker.</summary>
    public static void Use(BackendOptions options) => options.ReplayCheckCommand = Dll;
}
