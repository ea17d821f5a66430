using System.Text.Json;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Resources;
using Zandrel.Services.Ads;
using Zandrel.Texts;

namespace Zandrel.Services.Ads;

/// <summary>
/// The house ads the game ships: "textures/ads/manifest.json" (written by the art tool) and the frames it names.
/// Reading the manifest and the frames never throws: a missing or broken manifest gives no creatives, a creative with
/// a missing frame is left out, and each such problem is one warning line.
/// </summary>
public static class HouseAdCatalog
{
    public const string ManifestFile = HouseAdCreative.Folder + "/manifest.json";

    /// <summary>The creatives of the manifest (any placement); empty when it is missing or unreadable.</summary>
    public static IReadOnlyList<HouseAdCreative> ReadManifest(IResources resources, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(log);
        var path = resources.ResolveFile(ManifestFile);
        if (path is null)
        {
            log.Warning($"House ads: '{ManifestFile}' is missing from the game's resources; no house ad can be shown.");
            return [];
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var list = new List<HouseAdCreative>();
            foreach (var item in doc.RootElement.GetProperty("Creatives").EnumerateArray())
            {
                if (Parse(item) is { } creative)
                {
                    list.Add(creative);
                }
                else
                {
                    log.Warning($"House ads: an entry of '{ManifestFile}' is incomplete and was left out: {item.GetRawText()}");
                }
            }
            return list;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            log.Warning($"House ads: '{ManifestFile}' cannot be read ({ex.Message}); no house ad can be shown.");
            return [];
        }
    }

    /// <summary>
    /// Finds every frame of a creative (safe on any thread). Null when a frame is missing, with one warning line.
    /// </summary>
    public static LoadedHouseAd? LoadFrames(IResources resources, DebugLog log, HouseAdCreative creative)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(creative);
        var frames = new Texture[creative.FrameCount];
        for (var i = 0; i < frames.Length; i++)
        {
            var texture = resources.LoadTexture(creative.FramePath(i));
            if (texture is null)
            {
                log.Warning($"House ad '{creative.Name}' has no frame '{creative.FramePath(i)}'; it is not shown.");
                return null;
            }
            frames[i] = texture;
        }
        // The Korean art is optional: all of its frames, or none of them.
        var korean = new Texture[creative.FrameCount];
        for (var i = 0; i < korean.Length; i++)
        {
            if (resources.LoadTexture(creative.FramePath(i, Language.Korean)) is not { } texture)
            {
                return new LoadedHouseAd(creative, frames);
            }
            korean[i] = texture;
        }
        return new LoadedHouseAd(creative, frames, korean);
    }

    private static HouseAdCreative? Parse(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object
            || !Text(item, "Name", out var name) || !IsFolderName(name)
            || !Number(item, "Frames", out var frames) || frames < 1 || frames > 100
            || !Number(item, "FramesPerSecond", out var fps) || fps < 1 || fps > 60
            || !Number(item, "Seconds", out var seconds) || seconds < 1 || seconds > 120
            || !item.TryGetProperty("Placements", out var placements) || placements.ValueKind != JsonValueKind.Array)
        {
            return null;
        }
        Text(item, "Headline", out var headline);
        Number(item, "Width", out var width);
        Number(item, "Height", out var height);
        // A link the game does not know is no link: the ad shows without a button of its own.
        Text(item, "Link", out var link);
        var names = placements.EnumerateArray().Where(p => p.ValueKind == JsonValueKind.String).Select(p => p.GetString()!).ToArray();
        return new HouseAdCreative(name, headline, width, height, frames, fps, seconds, names, HouseAdLinks.IsKnown(link) ? link : string.Empty);
    }

    private static bool Text(JsonElement item, string property, out string value)
    {
        value = item.TryGetProperty(property, out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : string.Empty;
        return value.Length > 0;
    }

    private static bool Number(JsonElement item, string property, out int value)
    {
        value = 0;
        return item.TryGetProperty(property, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out value);
    }

    // A creative's name is a folder under textures/ads: letters, digits and '_' only, so it can never leave it.
    private static bool IsFolderName(string name) => name.Length is > 0 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
}
