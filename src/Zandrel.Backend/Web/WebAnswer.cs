using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Zandrel.Backend.Web;

/// <summary>
/// An encoded answer of the pages or the read API, with its entity tag (a hash of the body). A request whose
/// If-None-Match names the tag gets 304 without the body.
/// </summary>
internal sealed class WebAnswer
{
    public const string HtmlType = "text/html; charset=utf-8";
    public const string JsonType = "application/json; charset=utf-8";

    public WebAnswer(int status, string contentType, byte[] body, bool variesByLanguage)
    {
        Status = status;
        ContentType = contentType;
        Body = body;
        VariesByLanguage = variesByLanguage;
        ETag = "\"" + Convert.ToBase64String(SHA256.HashData(body), 0, 18).Replace('+', '-').Replace('/', '_') + "\"";
    }

    public int Status { get; }

    public string ContentType { get; }

    public byte[] Body { get; }

    public bool VariesByLanguage { get; }

    public string ETag { get; }

    public Task WriteAsync(HttpContext context)
    {
        var response = context.Response;
        response.Headers.CacheControl = "public, max-age=" + (int)WebAnswerCache.Lifetime.TotalSeconds;
        if (VariesByLanguage) response.Headers.Vary = HeaderNames.AcceptLanguage;
        if (Status != StatusCodes.Status200OK)
        {
            return Write(response, Status);
        }
        response.Headers.ETag = ETag;
        if (Matches(context.Request))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return Task.CompletedTask;
        }
        return Write(response, Status);

        Task Write(HttpResponse r, int status)
        {
            r.StatusCode = status;
            r.ContentType = ContentType;
            r.ContentLength = Body.Length;
            return HttpMethods.IsHead(context.Request.Method) ? Task.CompletedTask : r.Body.WriteAsync(Body, context.RequestAborted).AsTask();
        }
    }

    private bool Matches(HttpRequest request)
    {
        if (request.Headers.IfNoneMatch.Count == 0) return false;
        var tag = new EntityTagHeaderValue(ETag);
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
}
