using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Zandrel.Backend.Api;

/// <summary>
/// Reads a JSON request body of bounded size into a wire record, or makes the error answer. The answer says what is
/// wrong and where, in the wire's own words; it never repeats the text the client sent.
/// </summary>
internal static class JsonBody
{
    /// <summary>
    /// Kestrel counts a chunked body's framing (chunk sizes, their extensions and line ends) against its limit. The
    /// body is counted here instead; Kestrel's limit only keeps the framing bounded, at this many times the body's
    /// limit: one-byte chunks ("1\r\nX\r\n") take six bytes a byte, padded chunk sizes a few more.
    /// </summary>
    private const int ChunkFramingAllowance = 16;

    public static async Task<(T? Value, IResult? Error)> ReadAsync<T>(HttpContext context, JsonTypeInfo<T> typeInfo, int maxBytes, bool allowEmpty = false)
        where T : class
    {
        var request = context.Request;
        if (request.ContentLength > maxBytes) return (null, TooLarge(maxBytes));

        var sizeFeature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false })
        {
            sizeFeature.MaxRequestBodySize = request.ContentLength is null ? (long)maxBytes * ChunkFramingAllowance : maxBytes;
        }

        byte[] body;
        try
        {
            body = await ReadBoundedAsync(request.Body, request.ContentLength, maxBytes, context.RequestAborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge(maxBytes));
        }
        if (body.Length > maxBytes) return (null, TooLarge(maxBytes));
        if (body.Length == 0)
        {
            if (allowEmpty) return (null, null);
            return (null, ApiErrors.BadRequest(ErrorCodes.InvalidJson, "The request body is empty; a JSON object is expected."));
        }
        if (!request.HasJsonContentType())
        {
            return (null, ApiErrors.Result(StatusCodes.Status415UnsupportedMediaType, ErrorCodes.UnsupportedMediaType, "The request body must be application/json."));
        }

        if (JsonProblems.FormProblem(body, typeInfo.Options.MaxDepth) is { } problem) return (null, ApiErrors.BadRequest(ErrorCodes.InvalidJson, problem));
        try
        {
            var value = JsonSerializer.Deserialize(body, typeInfo);
            return value is null
                ? (null, ApiErrors.BadRequest(ErrorCodes.InvalidJson, "The request body must be a JSON object."))
                : (value, null);
        }
        catch (JsonException ex)
        {
            return (null, ApiErrors.BadRequest(ErrorCodes.InvalidJson, $"The request body is not valid: {JsonProblems.Reason(ex)} (at {JsonProblems.KnownPath(ex.Path, typeInfo)})."));
        }
    }

    /// <summary>
    /// Reads up to one byte past the limit, so a larger body is seen without reading all of it. A body of declared
    /// length (the usual case) is read straight into an array of that size.
    /// </summary>
    private static async Task<byte[]> ReadBoundedAsync(Stream body, long? declaredLength, int maxBytes, CancellationToken ct)
    {
        if (declaredLength is { } length and <= int.MaxValue)
        {
            var exact = new byte[length];
            var filled = 0;
            while (filled < exact.Length)
            {
                var read = await body.ReadAsync(exact.AsMemory(filled), ct).ConfigureAwait(false);
                if (read == 0) return exact[..filled];
                filled += read;
            }
            return exact;
        }

        var buffer = new byte[Math.Min(maxBytes + 1, 4096)];
        using var collected = new MemoryStream();
        while (collected.Length <= maxBytes)
        {
            var wanted = (int)Math.Min(buffer.Length, maxBytes + 1 - collected.Length);
            var read = await body.ReadAsync(buffer.AsMemory(0, wanted), ct).ConfigureAwait(false);
            if (read == 0) break;
            collected.Write(buffer, 0, read);
        }
        return collected.Length > maxBytes ? new byte[maxBytes + 1] : collected.ToArray();
    }

    private static IResult TooLarge(int maxBytes) =>
        ApiErrors.Result(StatusCodes.Status413PayloadTooLarge, ErrorCodes.RequestTooLarge, $"The request body is larger than {maxBytes} bytes.");
}
