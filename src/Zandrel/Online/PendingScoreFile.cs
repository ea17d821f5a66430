using System.Text.Json;
using Zandrel.Contracts;

namespace Zandrel.Online;

/// <summary>
/// "pending-score.json" in the data folder: for each statistic, the highest score the backend has not confirmed yet,
/// <c>{ "Scores": [ { "StatisticName": "HighScore_ta", "Value": 321 }, { "StatisticName": "HighScore_ta_division", "Value": 40 } ] }</c>.
/// The older form with one score of "HighScore_ta", <c>{ "StatisticName": "HighScore_ta", "Value": 321 }</c>, is
/// still read. A write goes to a temporary file next to it, is flushed to disk and then replaces the old file in one
/// rename, so a crash never leaves a torn file. The file does not log; <see cref="PendingScore"/> reports the outcomes.
/// </summary>
public sealed class PendingScoreFile
{
    public const string FileName = "pending-score.json";

    private const string ScoresProperty = "Scores";
    private const string NameProperty = "StatisticName";
    private const string ValueProperty = "Value";

    public PendingScoreFile(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        FilePath = Path.Combine(dataFolder, FileName);
    }

    public string FilePath { get; }

    /// <summary>Where <see cref="SetAside"/> moves a file that cannot be read.</summary>
    public string BadFilePath => FilePath + ".bad";

    /// <summary>The kept score of each statistic; empty when none is waiting.</summary>
    /// <exception cref="InvalidDataException">The file is there but does not hold scores of known statistics.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be read.</exception>
    public IReadOnlyDictionary<string, int> Load()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (Read(doc.RootElement) is { } scores)
            {
                return scores;
            }
        }
        catch (JsonException)
        {
            // Reported below.
        }
        throw new InvalidDataException("it holds no score of " + string.Join(", ", StatisticNames.All));
    }

    private static Dictionary<string, int>? Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        var scores = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!root.TryGetProperty(ScoresProperty, out var list))
        {
            // The older form: one score of the addition game's statistic.
            return Entry(root) is ({ } name, var score) && name == StatisticNames.HighScoreTimeAttack ? new(StringComparer.Ordinal) { [name] = score } : null;
        }
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            return null;
        }
        foreach (var item in list.EnumerateArray())
        {
            if (Entry(item) is not ({ } name, var score) || !scores.TryAdd(name, score))
            {
                return null;
            }
        }
        return scores;
    }

    private static (string? Name, int Score)? Entry(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object
        && e.TryGetProperty(NameProperty, out var name) && name.ValueKind == JsonValueKind.String
        && StatisticNames.IsKnown(name.GetString())
        && e.TryGetProperty(ValueProperty, out var value) && value.ValueKind == JsonValueKind.Number
        && value.TryGetInt32(out var score)
            ? (name.GetString(), score)
            : null;

    /// <summary>Replaces the file with one that holds <paramref name="scores"/> (the addition game's first); the old file stays as it was on failure.</summary>
    public void Save(IReadOnlyDictionary<string, int> scores)
    {
        ArgumentNullException.ThrowIfNull(scores);
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartArray(ScoresProperty);
            foreach (var name in StatisticNames.All.Where(scores.ContainsKey))
            {
                writer.WriteStartObject();
                writer.WriteString(NameProperty, name);
                writer.WriteNumber(ValueProperty, scores[name]);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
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
