using System.Text.Json;
using Zandrel.Engine;

namespace Zandrel.Ads;

/// <summary>
/// The player's own ads setting, kept in the data folder as "ads.json" (<c>{ "Ads": "off" }</c>): with it off, as
/// with the command line's <c>--ads off</c>, no video ad is ever ready and no banner is shown. No file means on.
/// </summary>
public static class AdPreference
{
    public const string FileName = "ads.json";

    /// <summary>Whether ads are on for the data folder; on (and one error line) when the file cannot be read.</summary>
    public static bool Load(string dataFolder, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            return true;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("Ads", out var ads) && ads.ValueKind == JsonValueKind.String)
            {
                switch (ads.GetString()?.ToUpperInvariant())
                {
                    case "ON":
                        return true;
                    case "OFF":
                        return false;
                }
            }
            log.Error($"The ads setting '{path}' must be {{ \"Ads\": \"on\" }} or {{ \"Ads\": \"off\" }}; ads stay on.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Error($"The ads setting '{path}' cannot be read ({ex.Message}); ads stay on.");
        }
        return true;
    }
}
