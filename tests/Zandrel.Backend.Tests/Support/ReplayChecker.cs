namespace Zandrel.Backend.Tests.Support;

/// <summary>Where the tests find the replay checker program (src/Zandrel.ReplayCheck, built with them).</summary>
internal static class ReplayChecker
{
    public static string Dll => TestProgram.Dll("Zandrel.ReplayCheck", folder: "src");

    /// <summary>The game's own program, which the embedded server starts with its hidden option.</summary>
    public static string GameDll => TestProgram.Dll("Zandrel.Desktop", folder: "src");

    /// <summary>Points a backend at the checker.</summary>
    public static void Use(BackendOptions options) => options.ReplayCheckCommand = Dll;

    /// <summary>Points a backend at the game's program in its checking mode, as the game's embedded server is.</summary>
    public static void UseTheGame(BackendOptions options)
    {
        options.ReplayCheckCommand = GameDll;
        options.ReplayCheckArguments.Add(Desktop.Services.Replays.ReplayCheckProcess.Argument);
    }
}
