using System.Globalization;
using System.Text.Json;
using Zandrel.Quiz;

namespace Zandrel.Core;

/// <summary>
/// The progress file's JSON: a version and, per mode by name, the time-attack bests and the stages played.
/// <code>
/// { "version": 1, "modes": { "addition": { "bestScore": 40, "bestStage": 4,
///     "stages": { "1": { "cleared": true, "bestScore": 12, "stars": 3 } } } } }
/// </code>
/// Reading is strict: a value of the wrong type, out of range, or a file that is not this shape fails as a whole
/// (the caller then starts again from the defaults), so a damaged file never half-loads.
/// </summary>
public static class ProgressFormat
{
    public const int Version = 1;

    /// <summary>Stages of stage play (every mode has the same 32).</summary>
    public const int StageCount = 32;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    public static byte[] Encode(IReadOnlyDictionary<MathsType, ModeProgress> modes)
    {
        ArgumentNullException.ThrowIfNull(modes);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("modes");
            foreach (var (mode, p) in modes.OrderBy(m => m.Key))
            {
                w.WriteStartObject(ModeName(mode));
                w.WriteNumber("bestScore", p.BestScore);
                w.WriteNumber("bestStage", p.BestStage);
                w.WriteStartObject("stages");
                foreach (var (stage, s) in p.Stages)
                {
                    w.WriteStartObject(stage.ToString(CultureInfo.InvariantCulture));
                    w.WriteBoolean("cleared", s.Cleared);
                    w.WriteNumber("bestScore", s.BestScore);
                    w.WriteNumber("stars", s.Stars);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads a progress file; null with <paramref name="failure"/> saying why when it is not one.</summary>
    public static Dictionary<MathsType, ModeProgress>? Decode(ReadOnlySpan<byte> bytes, out string failure)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
            return Read(doc.RootElement, out failure);
        }
        catch (JsonException e)
        {
            failure = "not JSON: " + e.Message;
            return null;
        }
        catch (InvalidOperationException e)
        {
            // Well-formed JSON whose names or strings are not valid UTF-8 fails only when a name is read.
            failure = "not UTF-8: " + e.Message;
            return null;
        }
    }

    /// <summary>The mode's name in the file, in analytics and on the command line ("addition", "mix", …).</summary>
    public static string ModeName(MathsType mode) => mode.ToString();

    private static Dictionary<MathsType, ModeProgress>? Read(JsonElement root, out string failure)
    {
        failure = "";
        if (root.ValueKind != JsonValueKind.Object)
        {
            failure = "the file is not a JSON object";
            return null;
        }
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var v) || v != Version)
        {
            failure = "no version " + Version.ToString(CultureInfo.InvariantCulture);
            return null;
        }
        if (!root.TryGetProperty("modes", out var modes) || modes.ValueKind != JsonValueKind.Object)
        {
            failure = "no \"modes\" object";
            return null;
        }
        var result = new Dictionary<MathsType, ModeProgress>();
        foreach (var m in modes.EnumerateObject())
        {
            if (!Enum.TryParse<MathsType>(m.Name, ignoreCase: false, out var mode) || !Enum.IsDefined(mode) || m.Name != ModeName(mode))
            {
                failure = $"unknown mode \"{m.Name}\"";
                return null;
            }
            var p = ReadMode(m.Value, out failure);
            if (p is null)
            {
                failure = m.Name + ": " + failure;
                return null;
            }
            result[mode] = p;
        }
        return result;
    }

    private static ModeProgress? ReadMode(JsonElement e, out string failure)
    {
        failure = "";
        if (e.ValueKind != JsonValueKind.Object)
        {
            failure = "not an object";
            return null;
        }
        if (!Count(e, "bestScore", out var bestScore, ref failure) || !Count(e, "bestStage", out var bestStage, ref failure))
        {
            return null;
        }
        var p = new ModeProgress { BestScore = bestScore, BestStage = bestStage };
        if (!e.TryGetProperty("stages", out var stages) || stages.ValueKind != JsonValueKind.Object)
        {
            failure = "no \"stages\" object";
            return null;
        }
        foreach (var s in stages.EnumerateObject())
        {
            if (!int.TryParse(s.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var stage) || stage is < 1 or > StageCount)
            {
                failure = $"no stage \"{s.Name}\"";
                return null;
            }
            var record = ReadStage(s.Value, out failure);
            if (record is null)
            {
                failure = "stage " + s.Name + ": " + failure;
                return null;
            }
            p.Stages[stage] = record;
        }
        return p;
    }

    private static StageProgress? ReadStage(JsonElement e, out string failure)
    {
        failure = "";
        if (e.ValueKind != JsonValueKind.Object)
        {
            failure = "not an object";
            return null;
        }
        if (!e.TryGetProperty("cleared", out var c) || c.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            failure = "\"cleared\" is not true or false";
            return null;
        }
        if (!Count(e, "bestScore", out var best, ref failure) || !Count(e, "stars", out var stars, ref failure))
        {
            return null;
        }
        var cleared = c.GetBoolean();
        if (stars > StageStars.Most || (cleared && stars < 1) || (!cleared && stars != 0))
        {
            failure = "stars " + stars.ToString(CultureInfo.InvariantCulture) + " do not fit the stage";
            return null;
        }
        return new StageProgress(cleared, best, stars);
    }

    // A whole number from 0 up that fits an int.
    private static bool Count(JsonElement e, string name, out int value, ref string failure)
    {
        value = 0;
        if (e.TryGetProperty(name, out var n) && n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out value) && value >= 0)
        {
            return true;
        }
        failure = $"\"{name}\" is not a whole number from 0 up";
        return false;
    }
}
