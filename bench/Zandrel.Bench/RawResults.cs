using System.Text.Json;

namespace Zandrel.Bench;

/// <summary>Raw samples behind the figures (frame times, latencies), one JSON file each under bench-results/raw/.</summary>
internal static class RawResults
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = false };

    public static string Folder => Path.Combine(Directory.GetCurrentDirectory(), "bench-results", "raw");

    public static void Write<T>(string name, T data)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, name + ".json"), JsonSerializer.Serialize(data, Options));
    }
}
