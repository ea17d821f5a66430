using Zandrel.Desktop.Services.Replays;

// Checks replays for the game backend: replays on standard input, one verdict line each on standard output.
using var input = Console.OpenStandardInput();
using var output = Console.OpenStandardOutput();
return ReplayCheckProcess.Run(args, input, output, Path.Combine(AppContext.BaseDirectory, "assets"));
