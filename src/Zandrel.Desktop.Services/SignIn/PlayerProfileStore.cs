using System.Text;
using System.Text.Json;
using Zandrel.Contracts;
using Zandrel.Services.SignIn;

namespace Zandrel.Desktop.Services.SignIn;

/// <summary>
/// The profile file "profile.json" in the data folder: <c>{ "Name": "...", "Email": "..." }</c>. A missing file is
/// written with the defaults (the system user name, no e-mail) on first read, so the player can also edit it by hand.
/// Writes go to a temporary file first and replace the old one in one move, so a reader never sees half a file.
/// </summary>
public sealed class PlayerProfileStore : IPlayerProfileStore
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
    /// A display name the backend takes (<see cref="DisplayNameRules"/>), made from a system user name: what the rules
    /// refuse is left out (symbols, invisible characters, marks beyond the few a letter may carry), runs of white space
    /// become single spaces inside, and the name ends at 25 characters; "Player" (followed by what is left) when that
    /// leaves too little or no letter.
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
        var afterLetter = false;
        var marks = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune))
            {
                pendingSpace = count > 0;
                continue;
            }
            var isMark = DisplayNameRules.IsCombiningMark(rune);
            if (isMark ? !afterLetter || pendingSpace || marks == DisplayNameRules.MaxMarksPerLetter : !DisplayNameRules.IsNameCharacter(rune))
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
            if (isMark)
            {
                marks++;
            }
            else
            {
                afterLetter = Rune.IsLetter(rune);
                marks = 0;
            }
        }
        if (DisplayNameRules.Check(kept.ToString()).Name is { } name)
        {
            return name;
        }
        return count == 0 ? DefaultName : DisplayNameRules.Check(DefaultName + " " + kept).Name ?? DefaultName;
    }

    private static string Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : string.Empty;
}
