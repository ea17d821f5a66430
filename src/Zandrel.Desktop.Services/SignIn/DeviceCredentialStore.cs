using System.Text.Json;
using System.Text.RegularExpressions;

namespace Zandrel.Desktop.Services.SignIn;

/// <summary>
/// The desktop device account, kept in "device-account.json" in the data folder (one file per shared server):
/// <c>{ "AccountId": "...", "DeviceCredential": "..." }</c>. The file is readable by the user only (mode 0600 on
/// Unix); it is the one place the credential is ever written. A file that has gained wider permissions is narrowed
/// again when it is read.
/// </summary>
public sealed partial class DeviceCredentialStore
{
    public const string FileName = "device-account.json";

    /// <summary>Read and write for the owner, nothing for anyone else.</summary>
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <param name="dataFolder">The game's data folder.</param>
    /// <param name="fileName">The file's name in it: <see cref="FileName"/>, or one of <see cref="FileNameFor"/> for a shared server.</param>
    public DeviceCredentialStore(string dataFolder, string fileName = FileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        if (fileName != Path.GetFileName(fileName))
        {
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        }
        FilePath = Path.Combine(dataFolder, fileName);
    }

    /// <summary>
    /// The file for the account with a shared server: each server knows only its own accounts, so a data folder used
    /// with several servers (and the embedded one, which keeps <see cref="FileName"/>) keeps one file for each.
    /// </summary>
    public static string FileNameFor(Uri sharedServer)
    {
        ArgumentNullException.ThrowIfNull(sharedServer);
        var name = new System.Text.StringBuilder("device-account-");
        foreach (var c in (sharedServer.Host + "-" + sharedServer.Port.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToLowerInvariant())
        {
            name.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '.' ? c : '_');
        }
        return name.Append(".json").ToString();
    }

    public string FilePath { get; }

    /// <summary>Where an unreadable file is moved by <see cref="SetAsideUnreadable"/>.</summary>
    public string BadFilePath => FilePath + ".bad";

    /// <summary>The stored account, or null when there is none yet.</summary>
    /// <exception cref="InvalidDataException">The file is there but does not hold an account.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public Account? Load()
    {
        if (!File.Exists(FilePath))
        {
            return null;
        }
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(FilePath) & ~OwnerOnly) != 0)
        {
            File.SetUnixFileMode(FilePath, OwnerOnly);
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("AccountId", out var id) && id.ValueKind == JsonValueKind.String
                && root.TryGetProperty("DeviceCredential", out var credential) && credential.ValueKind == JsonValueKind.String
                && AccountIdPattern().IsMatch(id.GetString()!) && SecretPattern().IsMatch(credential.GetString()!))
            {
                return new Account(id.GetString()!, credential.GetString()!);
            }
        }
        catch (JsonException)
        {
            // Reported below, without the file's content.
        }
        throw new InvalidDataException($"The device account file {FilePath} does not hold a device account.");
    }

    /// <summary>Writes the account, readable by the user only, replacing any file before it in one move.</summary>
    public void Save(Account account)
    {
        ArgumentNullException.ThrowIfNull(account);
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("AccountId", account.AccountId);
            writer.WriteString("DeviceCredential", account.DeviceCredential);
            writer.WriteEndObject();
        }
        var temporary = FilePath + ".tmp";
        File.Delete(temporary);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            // Made with the narrow mode from the start: the credential is never readable by others, not even briefly.
            options.UnixCreateMode = OwnerOnly;
        }
        using (var file = new FileStream(temporary, options))
        {
            buffer.Position = 0;
            buffer.CopyTo(file);
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, FilePath, overwrite: true);
    }

    /// <summary>Moves an unreadable file aside (to <see cref="BadFilePath"/>), so a new account can be kept.</summary>
    public void SetAsideUnreadable() => File.Move(FilePath, BadFilePath, overwrite: true);

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex AccountIdPattern();

    [GeneratedRegex("^[A-Za-z0-9_-]{43}$")]
    private static partial Regex SecretPattern();

    /// <summary>A device account: its id, and the credential that proves this device owns it.</summary>
    public sealed record Account(string AccountId, string DeviceCredential)
    {
        public override string ToString() => $"Account {{ AccountId = {AccountId}, DeviceCredential = <hidden> }}";
    }
}
