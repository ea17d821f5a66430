using System.Text.Json;
using Zandrel.Engine;
using Zandrel.Engine.Resources;

namespace Zandrel.Share;

/// <summary>
/// The web addresses of the game's two store pages, which the score text carries: settings of the build, read from
/// "config/store.json" in the game's resources ({"googlePlayUrl": "...", "appStoreUrl": "..."}). A missing file, or
/// a missing key, means the defaults below; an unreadable file or an address that is not a secure web address is
/// one error line and the default for it.
/// </summary>
public sealed record StoreLinks(string GooglePlayUrl, string AppStoreUrl)
{
    public const string ConfigFile = "config/store.json";

    /// <summary>The Google Play page of the app's package, in Korean.</summary>
    public const string DefaultGooglePlayUrl = "https://play.google.com/store/apps/details?id=com.zandrel.game&hl=ko";

    /// <summary>The app's page on the Korean App Store.</summary>
    public const string DefaultAppStoreUrl = "https://apps.apple.com/kr/app/zandrel/id1234567890";

    public static StoreLinks Defaults { get; } = new(DefaultGooglePlayUrl, DefaultAppStoreUrl);

    public static StoreLinks Load(IResources resources, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(log);
        if (resources.ResolveFile(ConfigFile) is not { } path)
        {
            return Defaults;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"Store links {path}: the file holds no JSON object; the built-in addresses are used.");
                return Defaults;
            }
            return new StoreLinks(
                Address(doc.RootElement, "googlePlayUrl", DefaultGooglePlayUrl, path, log),
                Address(doc.RootElement, "appStoreUrl", DefaultAppStoreUrl, path, log));
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Store links {path} could not be read ({ex.Message}); the built-in addresses are used.");
            return Defaults;
        }
    }

    private static string Address(JsonElement root, string key, string fallback, string path, DebugLog log)
    {
        if (!root.TryGetProperty(key, out var value))
        {
            return fallback;
        }
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { } text && IsSecureWebAddress(text))
        {
            return text;
        }
        log.Error($"Store links {path}: '{key}' is not a secure web address; the built-in one is used.");
        return fallback;
    }

    private static bool IsSecureWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0
        && !text.Any(char.IsWhiteSpace);
}
