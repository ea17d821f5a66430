using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Zandrel.Backend.Web;

/// <summary>How an answer's body goes out: as it is, or compressed.</summary>
internal enum WebCoding
{
    Identity,
    Brotli,
    Gzip,
}

internal static class WebCodings
{
    public static string Name(WebCoding coding) => coding switch
    {
        WebCoding.Brotli => "br",
        WebCoding.Gzip => "gzip",
        _ => "identity",
    };

    /// <summary>
    /// The coding the request's Accept-Encoding rates highest of Brotli and gzip (Brotli of two rated alike; "*"
    /// stands for each one not named); none when it names neither, or only with q=0.
    /// </summary>
    public static WebCoding Choose(HttpRequest request)
    {
        var accepted = request.Headers.AcceptEncoding;
        if (accepted.Count == 0 || !StringWithQualityHeaderValue.TryParseList(accepted, out var listed)) return WebCoding.Identity;
        double? brotli = null, gzip = null, any = null;
        foreach (var entry in listed)
        {
            var quality = entry.Quality ?? 1.0;
            if (entry.Value.Equals("br", StringComparison.OrdinalIgnoreCase)) brotli = Math.Max(brotli ?? 0, quality);
            else if (entry.Value.Equals("gzip", StringComparison.OrdinalIgnoreCase)) gzip = Math.Max(gzip ?? 0, quality);
            else if (entry.Value.Equals("*", StringComparison.Ordinal)) any = Math.Max(any ?? 0, quality);
        }
        var br = brotli ?? any ?? 0;
        var gz = gzip ?? any ?? 0;
        if (br <= 0 && gz <= 0) return WebCoding.Identity;
        return br >= gz ? WebCoding.Brotli : WebCoding.Gzip;
    }
}
