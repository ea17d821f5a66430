using System.Text.Json;

namespace Zandrel.Online;

/// <summary>
/// "pending-score.json" in the data folder: the highest score the backend has not confirmed yet,
/// <c>{ "StatisticName": "HighScore_ta", "Value": 321 }</c>. A write goes to a temporary file next to it, is flushed
/// to disk and then replaces the old file in one rename, so a crash never leaves a torn file. The file does not
/// log; <see cref="PendingScore"/> reports the outcomes.
/// </summary>
public sealed class PendingScoreFile
{
    public const string FileName = "pending-score.json";

    public PendingScoreFile(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        FilePath = Path.Combine(dataFolder, FileName);
    }

    public string FilePath { get; }

    /// <summary>Where <see cref="SetAside"/> moves a file that cannot be read.</summary>
    public string BadFilePath => FilePath + ".bad";

    /// <summary>The kept score, or null when none is waiting.</summary>
    /// <exception cref="InvalidDataException">The file is there but does not hold a score of the statistic.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be read.</exception>
    public int? Load()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("StatisticName", out var name) && name.ValueKind == JsonValueKind.String
                && name.ValueEquals(MainGui.StatisticName)
                && root.TryGetProperty("Value", out var value) && value.ValueKind == JsonValueKind.Number
                && value.TryGetInt32(out var score))
            {
                return score;
            }
        }
        catch (JsonException)
        {
            // Reported below.
        }
        throw new InvalidDataException("it holds no score of " + MainGui.StatisticName);
    }

    /// <summary>Replaces the file with one that holds <paramref name="score"/>; the old file stays as it was on failure.</summary>
    public void Save(int score)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("StatisticName", MainGui.StatisticName);
            writer.WriteNumber("Value", score);
            writer.WriteEndObject();
        }
        var temporary = FilePath + ".tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                buffer.Position = 0;
                buffer.CopyTo(file);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Removes the file (nothing is waiting any more).</summary>
    public void Clear() => File.Delete(FilePath);

    /// <summary>Moves an unreadable file to <see cref="BadFilePath"/>, replacing an older one.</summary>
    public void SetAside() => File.Move(FilePath, BadFilePath, overwrite: true);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is overwritten by the next write.
        }
    }
}
