using System.Text.Json;
using System.Text.Json.Nodes;
using Zandrel.Engine;

namespace Zandrel.Desktop;

/// <summary>
/// The desktop's own settings, "settings.json" in the data folder: a JSON object of named values (the language,
/// and whatever else the desktop remembers between starts). Writing one value keeps every other, written the safe
/// way (a temporary file, flushed, then moved over the old one). A file that cannot be read is set aside as
/// "settings.json.damaged" with one error line, and the defaults are used; it never stops the game from starting.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    private readonly string _path;
    private readonly DebugLog _log;
    private readonly Lock _gate = new();
    private JsonObject _values;

    public SettingsFile(string dataFolder, DebugLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        _path = Path.Combine(dataFolder, FileName);
        _log = log;
        _values = Read();
    }

    public string FilePath => _path;

    /// <summary>The text kept under <paramref name="name"/>, or null when there is none (or it is not a text).</summary>
    public string? GetString(string name)
    {
        lock (_gate)
        {
            return _values[name] is JsonValue v && v.TryGetValue(out string? text) ? text : null;
        }
    }

    /// <summary>The value kept under <paramref name="name"/> as a JSON node (a copy), or null.</summary>
    public JsonNode? Get(string name)
    {
        lock (_gate)
        {
            return _values[name]?.DeepClone();
        }
    }

    /// <summary>Keeps <paramref name="value"/> under <paramref name="name"/> and writes the file; false (and one error line) when it cannot be written.</summary>
    public bool Set(string name, JsonNode? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        string text;
        lock (_gate)
        {
            _values[name] = value?.DeepClone();
            text = _values.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        }
        return Write(text);
    }

    private JsonObject Read()
    {
        if (!File.Exists(_path))
        {
            return [];
        }
        try
        {
            if (JsonNode.Parse(File.ReadAllBytes(_path)) is JsonObject values)
            {
                return values;
            }
            SetAside("it is not a JSON object");
        }
        catch (JsonException ex)
        {
            SetAside(ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The settings file '{_path}' cannot be read ({ex.Message}); the defaults are used.");
        }
        return [];
    }

    private void SetAside(string why)
    {
        var aside = _path + ".damaged";
        try
        {
            File.Move(_path, aside, overwrite: true);
            _log.Error($"The settings file '{_path}' is damaged ({why}); it was moved to '{aside}' and the defaults are used.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The settings file '{_path}' is damaged ({why}) and cannot be moved aside ({ex.Message}); the defaults are used.");
        }
    }

    private bool Write(string text)
    {
        var temporary = _path + ".tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(System.Text.Encoding.UTF8.GetBytes(text + "\n"));
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, _path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The settings file '{_path}' cannot be written ({ex.Message}); the change lasts until the game closes.");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The temporary file is left; the next write replaces it.
            }
            return false;
        }
    }
}
