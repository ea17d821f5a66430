using System.Globalization;

namespace Zandrel.Bench;

/// <summary>
/// The window part: bench/Zandrel.FrameBench (frame cost against bare Raylib-cs, allocation in the window, start-up
/// and memory), run as a program of its own, since it opens a window (under xvfb-run when there is no display) and
/// starts fresh processes. Its figures join this table. It is built with this program, into its own output folder
/// of the same configuration.
/// </summary>
internal static class FramePart
{
    private const string DllName = "Zandrel.FrameBench.dll";

    public static IEnumerable<Figure> Run(int framesPerRun, int startups)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        // .../bench/Zandrel.Bench/bin/<configuration>/<framework>/
        var benchFolder = here.Parent?.Parent?.Parent?.Parent
            ?? throw new InvalidOperationException($"The frame bench cannot be found from {here.FullName}.");
        var dll = Path.Combine(benchFolder.FullName, "Zandrel.FrameBench", "bin", here.Parent!.Name, here.Name, DllName);
        if (!File.Exists(dll))
        {
            Console.Error.WriteLine($"The frame bench is not built (looked for {dll}); build it with: dotnet build -c Release bench/Zandrel.FrameBench");
            return [new Figure("frame bench (not built: no window figures)", double.NaN, "", "runs", false)];
        }
        return OwnProcess.RunProgram(dll, "frame bench",
            ["--frames", framesPerRun.ToString(CultureInfo.InvariantCulture), "--startups", startups.ToString(CultureInfo.InvariantCulture)]);
    }
}
