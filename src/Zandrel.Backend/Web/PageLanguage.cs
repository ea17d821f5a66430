using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Zandrel.Backend.Web;

/// <summary>The languages of the pages: the game's own two.</summary>
public enum PageLanguage
{
    English,
    Korean,
}

public static class PageLanguages
{
    /// <summary>
    /// The language the browser prefers among English and Korean (Accept-Language, highest quality first, the first
    /// named among equals); English when it names neither.
    /// </summary>
    public static PageLanguage Choose(HttpRequest request)
    {
        IList<StringWithQualityHeaderValue> ranges;
        try
        {
            ranges = request.GetTypedHeaders().AcceptLanguage;
        }
        catch (FormatException)
        {
            return PageLanguage.English;
        }
        var best = PageLanguage.English;
        var bestQuality = -1.0;
        foreach (var range in ranges)
        {
            if (Parse(range.Value.Value) is not { } language) continue;
            var quality = range.Quality ?? 1.0;
            if (quality > 0 && quality > bestQuality)
            {
                best = language;
                bestQuality = quality;
            }
        }
        return best;
    }

    public static string Tag(this PageLanguage language) => language == PageLanguage.Korean ? "ko" : "en";

    private static PageLanguage? Parse(string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return null;
        var primary = tag.Split('-', 2)[0];
        if (primary.Equals("ko", StringComparison.OrdinalIgnoreCase)) return PageLanguage.Korean;
        if (primary.Equals("en", StringComparison.OrdinalIgnoreCase)) return PageLanguage.English;
        return null;
    }
}
