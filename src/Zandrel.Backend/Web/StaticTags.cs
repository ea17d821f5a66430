using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.ResponseCompression;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;

namespace Zandrel.Backend.Web;

/// <summary>
/// Entity tags of the files under /static/ when the response compression compresses them: the file's tag with the
/// coding's name added ("...-br"), so a compressed and a plain copy never share a tag; a request naming such a tag,
/// and accepting that coding again, is matched against the file's own tag, so a revalidation still gets 304.
/// </summary>
internal static class StaticTags
{
    private const string MatchedCoding = "Zandrel.StaticTags.MatchedCoding";

    /// <summary>
    /// Called as the static files answer: gives a body about to be compressed the tag of its coding, and a 304 the tag
    /// the request named. A plain answer of a compressible file says it varies by Accept-Encoding (the compression
    /// says so itself when it compresses).
    /// </summary>
    public static void TagCompressed(HttpContext context)
    {
        var response = context.Response;
        if (response.Headers.ETag is not [{ } tag] || tag.Length < 2) return;
        var coding = response.StatusCode switch
        {
            StatusCodes.Status200OK => Coding(context),
            StatusCodes.Status304NotModified => context.Items[MatchedCoding] as string,
            _ => null,
        };
        if (coding is null)
        {
            if (response.StatusCode == StatusCodes.Status200OK && IsCompressible(response.ContentType)) response.Headers.Vary = HeaderNames.AcceptEncoding;
            return;
        }
        response.Headers.ETag = string.Concat(tag.AsSpan(0, tag.Length - 1), "-", coding, "\"");
    }

    /// <summary>Before the static files: takes the coding's name off each tag of If-None-Match that the request would get again.</summary>
    public static Task MatchCompressed(HttpContext context, RequestDelegate next)
    {
        var request = context.Request;
        if (request.Headers.IfNoneMatch.Count > 0 && AcceptedCoding(context) is { } coding
            && EntityTagHeaderValue.TryParseList(request.Headers.IfNoneMatch, out var listed))
        {
            var suffix = "-" + coding + "\"";
            var changed = false;
            var tags = new string[listed.Count];
            for (var i = 0; i < listed.Count; i++)
            {
                var text = listed[i].ToString();
                if (text.EndsWith(suffix, StringComparison.Ordinal))
                {
                    text = string.Concat(text.AsSpan(0, text.Length - suffix.Length), "\"");
                    changed = true;
                }
                tags[i] = text;
            }
            if (changed)
            {
                request.Headers.IfNoneMatch = new StringValues(tags);
                context.Items[MatchedCoding] = coding;
            }
        }
        return next(context);
    }

    /// <summary>The coding the response compression will use for this response; null when it leaves it plain.</summary>
    private static string? Coding(HttpContext context)
    {
        var compression = context.RequestServices.GetRequiredService<IResponseCompressionProvider>();
        if (!compression.CheckRequestAcceptsCompression(context) || !compression.ShouldCompressResponse(context)) return null;
        return compression.GetCompressionProvider(context)?.EncodingName;
    }

    private static bool IsCompressible(string? contentType) =>
        contentType is not null && PublicWeb.CompressedStaticTypes.Any(t => contentType.StartsWith(t, StringComparison.OrdinalIgnoreCase));

    /// <summary>The coding the request would get for a compressible file (the response is not known yet).</summary>
    private static string? AcceptedCoding(HttpContext context)
    {
        var compression = context.RequestServices.GetRequiredService<IResponseCompressionProvider>();
        return compression.CheckRequestAcceptsCompression(context) ? compression.GetCompressionProvider(context)?.EncodingName : null;
    }
}
