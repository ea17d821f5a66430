using System.IO.Compression;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Zandrel.Backend.Web;

/// <summary>
/// An encoded answer of the pages or the read API, with its entity tag (a hash of the body). A request whose
/// If-None-Match names the tag gets 304 without the body. A client that accepts Brotli or gzip gets the body
/// compressed: each coding is made once per answer, when a request first asks for it, and kept with the answer
/// in <see cref="WebAnswerCache"/>, so the requests of one second share it. Each coding has a tag of its own (the
/// plain tag with "-br" or "-gz"), so a compressed and a plain body never pass for each other.
/// </summary>
internal sealed class WebAnswer
{
    public const string HtmlType = "text/html; charset=utf-8";
    public const string JsonType = "application/json; charset=utf-8";

    /// <summary>A body shorter than this fits in a packet as it is; compressing it saves nothing that counts.</summary>
    public const int MinCompressedLength = 1024;

    /// <summary>Brotli's quality for answers made every second: most of the gain of the slow levels at a fraction of their time.</summary>
    private const int BrotliQuality = 5;

    private const int BrotliWindow = 22;

    private readonly Lazy<byte[]> brotli;
    private readonly Lazy<byte[]> gzip;

    public WebAnswer(int status, string contentType, byte[] body, bool variesByLanguage)
    {
        Status = status;
        ContentType = contentType;
        Body = body;
        VariesByLanguage = variesByLanguage;
        ETag = "\"" + Convert.ToBase64String(SHA256.HashData(body), 0, 18).Replace('+', '-').Replace('/', '_') + "\"";
        brotli = new Lazy<byte[]>(() => CompressBrotli(body));
        gzip = new Lazy<byte[]>(() => CompressGzip(body));
    }

    public int Status { get; }

    public string ContentType { get; }

    public byte[] Body { get; }

    public bool VariesByLanguage { get; }

    /// <summary>The tag of the plain body.</summary>
    public string ETag { get; }

    /// <summary>The body in <paramref name="coding"/>, and its tag.</summary>
    public (byte[] Body, string ETag) In(WebCoding coding) => coding switch
    {
        WebCoding.Brotli => (brotli.Value, Tagged("br")),
        WebCoding.Gzip => (gzip.Value, Tagged("gz")),
        _ => (Body, ETag),
    };

    public Task WriteAsync(HttpContext context)
    {
        var response = context.Response;
        response.Headers.CacheControl = "public, max-age=" + (int)WebAnswerCache.Lifetime.TotalSeconds;
        response.Headers.Vary = VariesByLanguage ? $"{HeaderNames.AcceptLanguage}, {HeaderNames.AcceptEncoding}" : HeaderNames.AcceptEncoding;
        var coding = Body.Length < MinCompressedLength ? WebCoding.Identity : WebCodings.Choose(context.Request);
        var (body, tag) = In(coding);
        if (Status != StatusCodes.Status200OK)
        {
            return Write(response, Status);
        }
        response.Headers.ETag = tag;
        if (Matches(context.Request, tag))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return Task.CompletedTask;
        }
        return Write(response, Status);

        Task Write(HttpResponse r, int status)
        {
            r.StatusCode = status;
            r.ContentType = ContentType;
            if (coding != WebCoding.Identity) r.Headers.ContentEncoding = WebCodings.Name(coding);
            r.ContentLength = body.Length;
            return HttpMethods.IsHead(context.Request.Method) ? Task.CompletedTask : r.Body.WriteAsync(body, context.RequestAborted).AsTask();
        }
    }

    private string Tagged(string suffix) => string.Concat(ETag.AsSpan(0, ETag.Length - 1), "-", suffix, "\"");

    private static bool Matches(HttpRequest request, string etag)
    {
        if (request.Headers.IfNoneMatch.Count == 0) return false;
        var tag = new EntityTagHeaderValue(etag);
        foreach (var value in request.Headers.IfNoneMatch)
        {
            if (value is null || !EntityTagHeaderValue.TryParseList([value], out var listed)) continue;
            foreach (var candidate in listed)
            {
                if (candidate.Equals(EntityTagHeaderValue.Any) || candidate.Compare(tag, useStrongComparison: false)) return true;
            }
        }
        return false;
    }

    private static byte[] CompressBrotli(byte[] body)
    {
        var buffer = new byte[BrotliEncoder.GetMaxCompressedLength(body.Length)];
        if (!BrotliEncoder.TryCompress(body, buffer, out var written, BrotliQuality, BrotliWindow))
        {
            throw new InvalidOperationException("Brotli could not compress an answer into its largest possible size.");
        }
        return buffer.AsSpan(0, written).ToArray();
    }

    private static byte[] CompressGzip(byte[] body)
    {
        using var output = new MemoryStream(body.Length / 4 + 64);
        using (var stream = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            stream.Write(body);
        }
        return output.ToArray();
    }
}
