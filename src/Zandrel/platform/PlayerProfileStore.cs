using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zandrel.Platform;

/// <summary>
/// The profile file "profile.json" in the data folder: <c>{ "Name": "...", "Email": "..." }</c>. A missing file is
/// written with the defaults (the system user name, no e-mail) on first read, so the player can also edit it by hand.
/// Writes go to a temporary file first and replace the old one in one move, so a reader never sees half a file.
/// </summary>
public sealed class PlayerProfileStore
{
    public const string FileName = "profile.json";
    public const string DefaultName = "Player";

    public PlayerProfileStore(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        FilePath = Path.Combine(dataFolder, FileName);
    }

    public string FilePath { get; }

    /// <summary>Why the last <see cref="Load"/> fell back to the defaults without writing them; null when it did not.</summary>
    public string? LastProblem { get; private set; }

    /// <summary>
    /// The stored profile; an empty name reads as the default name. A missing file is created with the defaults; an
    /// unreadable one is left as it is (and <see cref="LastProblem"/> says why) and the defaults are used.
    /// </summary>
    public PlayerProfile Load()
    {
        LastProblem = null;
        if (!File.Exists(FilePath))
        {
            var fresh = new PlayerProfile(NameFromSystem(Environment.UserName), string.Empty);
            try
            {
                Save(fresh);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                LastProblem = $"The profile {FilePath} could not be written: {ex.Message}";
            }
            return fresh;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file does not hold a JSON object");
            }
            var name = Text(doc.RootElement, "Name");
            var email = Text(doc.RootElement, "Email");
            return new PlayerProfile(string.IsNullOrWhiteSpace(name) ? NameFromSystem(Environment.UserName) : name, email);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            LastProblem = $"The profile {FilePath} is unreadable ({ex.Message}); the default name is used.";
            return new PlayerProfile(NameFromSystem(Environment.UserName), string.Empty);
        }
    }

    /// <summary>Writes the profile; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public void Save(PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("Name", profile.Name);
            writer.WriteString("Email", profile.Email);
            writer.WriteEndObject();
        }
        var temporary = FilePath + ".tmp";
        File.WriteAllBytes(temporary, buffer.ToArray());
        File.Move(temporary, FilePath, overwrite: true);
    }

    /// <summary>
    /// A display name the backend takes, made from a system user name: only letters and digits (a letter with its
    /// combining marks), '.', '_', '-' and single spaces inside, at most 25 characters; "Player" (followed by what
    /// is left) when that leaves fewer than 3.
    /// </summary>
    public static string NameFromSystem(string? userName)
    {
        string text;
        try
        {
            text = (userName ?? string.Empty).Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            text = string.Empty;
        }
        var kept = new StringBuilder();
        var count = 0;
        var pendingSpace = false;
        Rune? previous = null;
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune))
            {
                pendingSpace = count > 0;
                continue;
            }
            if (!Allowed(rune, previous))
            {
                continue;
            }
            var needed = pendingSpace ? 2 : 1;
            if (count + needed > PlayerProfile.MaxNameLength)
            {
                break;
            }
            if (pendingSpace)
            {
                kept.Append(' ');
            }
            kept.Append(rune.ToString());
            count += needed;
            pendingSpace = false;
            previous = rune;
        }
        if (count >= PlayerProfile.MinNameLength)
        {
            return kept.ToString();
        }
        return count == 0 ? DefaultName : DefaultName + " " + kept;
    }

    private static bool Allowed(Rune rune, Rune? previous)
    {
        if (Rune.IsLetterOrDigit(rune) || rune.Value is '.' or '_' or '-')
        {
            return true;
        }
        return IsMark(rune) && previous is { } p && (Rune.IsLetter(p) || IsMark(p));
    }

    private static bool IsMark(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;

    private static string Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : string.Empty;
}
