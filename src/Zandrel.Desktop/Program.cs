using Zandrel.Desktop;

// The desktop game. Exit codes: 0 done, 1 the game broke, 2 a bad command line.
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    // A failure on a background thread ends the run with one line instead of a dump or a hang.
    var message = e.ExceptionObject is Exception ex ? $"{ex.GetType().Name}: {ex.Message}" : "unknown failure";
    if (e.ExceptionObject is Exception failure && CrashReport.WriteForUnhandled(failure) is { } report)
    {
        message += "; a crash report was written to " + report + " (your save file is untouched)";
    }
    Console.Error.WriteLine(DesktopOptions.UsageLine("error: " + message));
    Environment.Exit(1);
};
if (args is [Zandrel.Desktop.Services.Replays.ReplayCheckProcess.Argument, ..])
{
    // The embedded backend's replay checker: no window, replays on standard input, verdicts on standard output.
    using var input = Console.OpenStandardInput();
    using var output = Console.OpenStandardOutput();
    return Zandrel.Desktop.Services.Replays.ReplayCheckProcess.Run(args, input, output);
}
// The C heaps' free pages go back to the system now and then, or hours of play keep them resident.
using var heapTrimmer = NativeHeapTrimmer.Start(NativeHeapTrimmer.GameInterval);
try
{
    return DesktopOptions.Run(args, DesktopHost.Run, Console.Error);
}
catch (Exception ex)
{
    Console.Error.WriteLine(DesktopOptions.UsageLine($"error: {ex.GetType().Name}: {ex.Message}"));
    return 1;
}
