using Zandrel.Engine.Rendering;
using Zandrel.Services.Ads;
using Zandrel.Texts;

namespace Zandrel.Services.Ads;

/// <summary>
/// One house ad as the art tool made it: a picture or a short flip-book in "textures/ads/&lt;name&gt;/NN.png", its
/// speed and length, the placements it may be shown in ("video", "rewardedVideo", "banner"), and the part of the game
/// its button takes the player to (<see cref="HouseAdLinks"/>; empty for none).
/// </summary>
public sealed record HouseAdCreative(string Name, string Headline, int Width, int Height, int FrameCount, int FramesPerSecond,
    float Seconds, IReadOnlyList<string> Placements, string Link = "")
{
    public const string Folder = "textures/ads";

    /// <summary>The resource path of a frame, e.g. "textures/ads/stages/03".</summary>
    public string FramePath(int index) => $"{Folder}/{Name}/{index:00}";

    /// <summary>The resource path of a frame in a language: the Korean art beside the English with "_ko" after
    /// its name (see <see cref="LocalizedArt"/>).</summary>
    public string FramePath(int index, Language language) => LocalizedArt.PathIn(FramePath(index), language);

    public bool ServesPlacement(string placement)
    {
        for (var i = 0; i < Placements.Count; i++)
        {
            if (string.Equals(Placements[i], placement, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The frame to show after <paramref name="elapsed"/> seconds: the flip-book loops for the whole ad.</summary>
    public int FrameAt(float elapsed) =>
        FrameCount <= 1 || FramesPerSecond <= 0 || elapsed <= 0f ? 0 : (int)(elapsed * FramesPerSecond) % FrameCount;
}

/// <summary>The parts of the game a house ad's button can take the player to.</summary>
public static class HouseAdLinks
{
    /// <summary>A new run of time attack.</summary>
    public const string TimeAttack = "timeattack";

    /// <summary>The stage select screen.</summary>
    public const string Stages = "stages";

    /// <summary>The title screen with the ranking open.</summary>
    public const string Ranking = "ranking";

    public static bool IsKnown(string? link) => link is TimeAttack or Stages or Ranking;
}

/// <summary>A creative whose frames have been found and read: what an ad or a banner draws, with the frames of its
/// Korean art when it has them all.</summary>
public sealed record LoadedHouseAd(HouseAdCreative Creative, IReadOnlyList<Texture> Frames, IReadOnlyList<Texture>? KoreanFrames = null)
{
    /// <summary>The frames to draw in a language (the English ones when there is no art in it).</summary>
    public IReadOnlyList<Texture> FramesIn(Language language) =>
        language == Language.Korean && KoreanFrames is { } korean ? korean : Frames;

    /// <summary>The first frame whose file has gone since it was loaded, or null when every frame can still be drawn.</summary>
    public string? MissingFrame()
    {
        for (var i = 0; i < Frames.Count; i++)
        {
            if (Frames[i].FilePath is { } file && !File.Exists(file))
            {
                return Creative.FramePath(i);
            }
        }
        return null;
    }
}
