/*
 * Takes the output folder from the arguments or finds it from the solution root, then handles the
 * catalogue one sound at a time: render, master, write, read back, report. The first failure of an
 * expected kind stops the run with exit code 1, leaving the files already written in place. Other
 * exceptions are not caught.
 */
using System.Globalization;
using Zandrel.SoundTool;
using Zandrel.SoundTool.Synthesis;

// Renders every game sound and writes it as a WAV file, then reads each file back to check it.
// Usage: dotnet run --project tools/Zandrel.SoundTool [-- --out <folder>]

try
{
    var outDir = ParseOutDir(args) ?? OutputLocator.FindSoundsFolder();
    Directory.CreateDirectory(outDir);
    Console.WriteLine($"Writing sounds to {outDir}");
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-14} {1,9} {2,8} {3,10} {4,9}", "file", "seconds", "Hz", "bytes", "peak dB"));
    foreach (var spec in SoundCatalog.All)
    {
        var buffer = spec.Render(spec.SampleRate);
        // Must come before the write, since it works on the buffer in place and its result is what
        // gets saved.
        Mastering.Finish(buffer, spec.PeakDb, spec.Looping);
        var path = Path.Combine(outDir, spec.FileName);
        WavWriter.Write(path, buffer);
        var info = WavFileInfo.Read(path);
        // Compares the header rate and frame count with what was rendered, so a badly written file
        // stops the run.
        if (info.SampleRate != spec.SampleRate || info.Frames != buffer.Length)
        {
            throw new InvalidDataException($"{spec.FileName} read back as {info.Frames} frames at {info.SampleRate} Hz, expected {buffer.Length} at {spec.SampleRate} Hz.");
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-14} {1,9:0.000} {2,8} {3,10} {4,9:0.00}",
            spec.FileName, info.Seconds, info.SampleRate, info.FileBytes, info.PeakDb));
    }
    return 0;
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or InvalidDataException or ArgumentException or FormatException)
{
    Console.Error.WriteLine($"Sound tool failed: {ex.Message}");
    return 1;
}

// Null means no option was given, which lets the caller fall back to the sounds folder; anything
// but "--out" with one value throws.
static string? ParseOutDir(string[] args)
{
    if (args.Length == 0)
    {
        return null;
    }
    if (args.Length == 2 && args[0] == "--out")
    {
        return Path.GetFullPath(args[1]);
    }
    throw new ArgumentException($"Unexpected arguments \"{string.Join(' ', args)}\". The only option is --out <folder>.");
}
