using System.Globalization;
using System.Text.Json;
using Zandrel.Engine;
using Zandrel.Engine.Resources;

namespace Zandrel.Ads;

/// <summary>
/// The ad services' configuration, from "config/ads.json" under the asset root: the banner network's app id, the
/// banner ad-unit id and the test device id, and the video ad service's own settings. A missing file gives the
/// defaults below; a value of the wrong type counts as empty (the banner's checks then report it).
/// </summary>
public sealed record AdSettings
{
    public const string ConfigFile = "config/ads.json";
    public const string DefaultBannerAppId = "ca-app-pub-7205318846213095~4827150396";
    public const string DefaultBannerAdUnitId = "ca-app-pub-7205318846213095/1593027468";
    public const string DefaultTestDeviceId = "3F9A1C77E2B04D5A8C61F0E9B2D47A13";

    public string BannerAppId { get; init; } = DefaultBannerAppId;
    public string BannerAdUnitId { get; init; } = DefaultBannerAdUnitId;
    public string TestDeviceId { get; init; } = DefaultTestDeviceId;

    /// <summary>Seconds of a "video" ad before its close button appears ("rewardedVideo" offers it at once).</summary>
    public float VideoCloseAfterSeconds { get; init; } = 5f;

    /// <summary>Seconds each banner creative stays before the next one.</summary>
    public float BannerRotateSeconds { get; init; } = 10f;

    /// <summary>The settings of the file under the asset root; the defaults (and one error line) when it cannot be read.</summary>
    public static AdSettings Load(IResources resources, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(log);
        var path = resources.ResolveFile(ConfigFile);
        if (path is null)
        {
            return new AdSettings();
        }
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            log.Error($"The ad settings '{ConfigFile}' cannot be read ({ex.Message}); the built-in settings are used.");
            return new AdSettings();
        }
    }

    /// <summary>Reads the JSON text of the file; properties left out keep their defaults.</summary>
    public static AdSettings Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidOperationException("the file must hold one JSON object");
        }
        var defaults = new AdSettings();
        return new AdSettings
        {
            BannerAppId = Text(root, nameof(BannerAppId), defaults.BannerAppId),
            BannerAdUnitId = Text(root, nameof(BannerAdUnitId), defaults.BannerAdUnitId),
            TestDeviceId = Text(root, nameof(TestDeviceId), defaults.TestDeviceId),
            VideoCloseAfterSeconds = Seconds(root, nameof(VideoCloseAfterSeconds), defaults.VideoCloseAfterSeconds),
            BannerRotateSeconds = Seconds(root, nameof(BannerRotateSeconds), defaults.BannerRotateSeconds),
        };
    }

    private static string Text(JsonElement root, string name, string fallback) =>
        !root.TryGetProperty(name, out var p) ? fallback : p.ValueKind == JsonValueKind.String ? p.GetString()! : string.Empty;

    private static float Seconds(JsonElement root, string name, float fallback)
    {
        if (!root.TryGetProperty(name, out var p))
        {
            return fallback;
        }
        if (p.ValueKind != JsonValueKind.Number || !p.TryGetDouble(out var value) || !double.IsFinite(value) || value < 0 || value > 600)
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"{name} must be a number of seconds from 0 to 600"));
        }
        return (float)value;
    }
}
