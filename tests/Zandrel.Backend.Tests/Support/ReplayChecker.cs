namespace Zandrel.Backend.Tests.Support;

/// <summary>Where the tests find the replay checker program (src/Zandrel.ReplayCheck, built with them).</summary>
internal static class ReplayChecker
{
    private const string DllName = "Zandrel.ReplayCheck.dll";

    public static string Dll => Built("Zandrel.ReplayCheck", DllName);

    /// <summary>The game's own program, which the embedded server starts with its hidden option.</summary>
    public static string GameDll => Built("Zandrel.Desktop", "Zandrel.Desktop.dll");

    /// <summary>Points a backend at the checker.</summary>
    public static void Use(BackendOptions options) => options.ReplayCheckCommand = Dll;

    /// <summary>Points a backend at the game's program in its checking mode, as the game's embedded server is.</summary>
    public static void UseTheGame(BackendOptions options)
    {
        options.ReplayCheckCommand = GameDll;
        options.ReplayCheckArguments.Add(Desktop.Services.Replays.ReplayCheckProcess.Argument);
    }

    private static string Built(string project, string dll)
    {
        // .../tests/Zandrel.Backend.Tests/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var root = here.Parent?.Parent?.Parent?.Parent?.Parent;
        var path = root is null ? dll : Path.Combine(root.FullName, "src", project, "bin", here.Parent!.Name, here.Name, dll);
        Assert.True(File.Exists(path), $"{dll} is not built ({path}); build it with: dotnet build src/{project}");
        return path;
    }
}
