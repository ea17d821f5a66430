using System.Text.Json;
using Zandrel.Engine;
using Zandrel.Engine.Resources;

namespace Zandrel.Share;

/// <summary>
/// The web addresses of the game's pages on the two stores, which the score text carries: settings of the build, read
/// from "config/store.json" in the game's resources ({"googlePlayUrl": "...", "appStoreUrl": "..."}). A store the game
/// is not on has no address (a missing file or key, null or the empty string), and the score text leaves its lines
/// out rather than send the player's friends to a page that does not exist; the desktop game ships on neither. An
/// unreadable file, or an address that is not a secure web address, is one error line and no address.
/// </summary>
public sealed record StoreLinks(string? GooglePlayUrl, string? AppStoreUrl)
{
    public const string ConfigFile = "config/store.json";

    /// <summary>On no store.</summary>
    public static StoreLinks None { get; } = new(null, null);

    public static StoreLinks Load(IResources resources, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(log);
        if (resources.ResolveFile(ConfigFile) is not { } path)
        {
            return None;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"Store links {path}: the file holds no JSON object; the score text links no store.");
                return None;
            }
            return new StoreLinks(
                Address(doc.RootElement, "googlePlayUrl", path, log),
                Address(doc.RootElement, "appStoreUrl", path, log));
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Store links {path} could not be read ({ex.Message}); the score text links no store.");
            return None;
        }
    }

    private static string? Address(JsonElement root, string key, string path, DebugLog log)
    {
        if (!root.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null
            || (value.ValueKind == JsonValueKind.String && value.GetString() is { Length: 0 }))
        {
            return null;
        }
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { } text && IsSecureWebAddress(text))
        {
            return text;
        }
        log.Error($"Store links {path}: '{key}' is not a secure web address; the score text leaves that store out.");
        return null;
    }

    private static bool IsSecureWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0
        && !text.Any(char.IsWhiteSpace);
}
