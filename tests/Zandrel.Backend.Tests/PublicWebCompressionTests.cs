/*
 * Starts a host with the public web on, requests the same path plain and compressed, and compares
 * raw bytes, headers and entity tags. SendAsync returns the body exactly as the client received it
 * and Decode unpacks it, which relies on the host's client not decompressing by itself: that would
 * remove Content-Encoding and leave nothing to compare. SeedAsync has to run before the first
 * request of a test that needs a large answer, because new scores would change the body between
 * two requests.
 */
using System.IO.Compression;
using System.Net.Http.Headers;
using Zandrel.Backend.Tests.Support;

namespace Zandrel.Backend.Tests;

/// <summary>
/// The pages, the read API and the files under /static/ in Brotli and gzip: what a compressed answer decodes to,
/// its headers, and entity tags that never let a compressed body pass for a plain one or the other way round.
/// </summary>
public sealed class PublicWebCompressionTests(SqliteStoreFixture store) : IClassFixture<SqliteStoreFixture>
{
    /// <summary>
    /// The rate limit is lifted because one test sends up to six web requests in a row, and a
    /// refusal would look like a wrong status.
    /// </summary>
    private Task<BackendHost> StartAsync() => BackendHost.StartAsync(store, o =>
    {
        o.PublicWeb = true;
        o.WebRateLimit = BackendHost.Unlimited;
    });

    /// <summary>Enough players that the board API's answer is worth compressing.</summary>
    private static async Task<string> SeedAsync(BackendHost host)
    {
        // Returns the id of the first player only, who has 100 points; the twelve run from Player
        // A with 100 to Player L with 111.
        string? first = null;
        for (var i = 0; i < 12; i++)
        {
            var player = await host.SignUpAsync("Player " + (char)('A' + i), "SE");
            await player.PostAsync(100 + i);
            first ??= player.PlayerId;
        }
        return first!;
    }

    [Theory]
    [InlineData("", "br")]
    [InlineData("", "gzip")]
    [InlineData("player", "br")]
    [InlineData("api/leaderboards/HighScore_ta", "gzip")]
    [InlineData("static/site.css", "br")]
    [InlineData("static/live.js", "gzip")]
    public async Task A_compressed_answer_decodes_to_the_plain_one_with_a_tag_of_its_own_and_each_gives_304_only_to_its_own_kind(string path, string coding)
    {
        await using var host = await StartAsync();
        var playerId = await SeedAsync(host);
        // Player ids exist only once the host is seeded, so the test data holds the word "player"
        // and the real path is filled in here.
        if (path == "player") path = "players/" + playerId;

        var plain = await SendAsync(host, path, null, null);
        var compressed = await SendAsync(host, path, coding, null);
        Assert.Equal(200, plain.Status);
        Assert.Equal(200, compressed.Status);
        Assert.Empty(plain.Response.Content.Headers.ContentEncoding);
        Assert.Equal([coding], compressed.Response.Content.Headers.ContentEncoding);
        Assert.True(compressed.Raw.Length < plain.Raw.Length, $"{compressed.Raw.Length} bytes compressed, {plain.Raw.Length} plain");
        // Byte for byte, so the compressed answer must be the same document and not merely a
        // similar one.
        Assert.Equal(plain.Raw, Decode(compressed.Raw, coding));
        Assert.Contains("Accept-Encoding", compressed.Response.Headers.Vary);
        // The plain answer has to carry Vary as well: a shared cache that stored it without the
        // header could give it to clients asking for another coding, and the other way round.
        Assert.Contains("Accept-Encoding", plain.Response.Headers.Vary);
        Assert.Equal(plain.Response.Content.Headers.ContentType, compressed.Response.Content.Headers.ContentType);
        Assert.Equal(
            plain.Response.Headers.GetValues("Content-Security-Policy"),
            compressed.Response.Headers.GetValues("Content-Security-Policy"));
        Assert.Equal(["nosniff"], compressed.Response.Headers.GetValues("X-Content-Type-Options"));

        var plainTag = plain.Response.Headers.ETag!;
        var compressedTag = compressed.Response.Headers.ETag!;
        // Equal tags would let a client that holds one kind get a 304 for the other, and so keep
        // using a body in the wrong coding.
        Assert.NotEqual(plainTag, compressedTag);

        // Each kind revalidates with its own tag; a tag of the other kind gets the whole answer, in the kind asked for.
        var again = await SendAsync(host, path, coding, compressedTag);
        Assert.Equal(304, again.Status);
        Assert.Empty(again.Raw);
        Assert.Equal(compressedTag, again.Response.Headers.ETag);
        Assert.Equal(304, (await SendAsync(host, path, null, plainTag)).Status);

        // The client holds a compressed copy but now asks for plain: it must get the full plain
        // body with the plain tag, not a 304.
        var plainWithCompressedTag = await SendAsync(host, path, null, compressedTag);
        Assert.Equal(200, plainWithCompressedTag.Status);
        Assert.Empty(plainWithCompressedTag.Response.Content.Headers.ContentEncoding);
        Assert.Equal(plain.Raw, plainWithCompressedTag.Raw);
        Assert.Equal(plainTag, plainWithCompressedTag.Response.Headers.ETag);

        // The opposite direction is checked for the pages and the API; for paths under static/
        // this test asserts nothing about it.
        if (!path.StartsWith("static/", StringComparison.Ordinal))
        {
            var compressedWithPlainTag = await SendAsync(host, path, coding, plainTag);
            Assert.Equal(200, compressedWithPlainTag.Status);
            Assert.Equal(plain.Raw, Decode(compressedWithPlainTag.Raw, coding));
        }
    }

    /// <summary>
    /// A coding without a q value counts as 1, so gzip beats br;q=0.5. On a tie, as in the first
    /// case, and for the wildcard, Brotli is chosen. q=0 refuses a coding, and identity alone asks
    /// for no compression, so both of those give a plain answer.
    /// </summary>
    [Theory]
    [InlineData("gzip, deflate, br", "br")]
    [InlineData("br;q=0.5, gzip", "gzip")]
    [InlineData("br;q=0, gzip;q=0", null)]
    [InlineData("*", "br")]
    [InlineData("identity", null)]
    public async Task The_coding_is_the_one_the_client_rates_highest(string acceptEncoding, string? expected)
    {
        await using var host = await StartAsync();
        await SeedAsync(host);
        using var request = new HttpRequestMessage(HttpMethod.Get, "");
        // Sends the header text as written, so the server has to parse the order, the q values and
        // the wildcard itself.
        request.Headers.TryAddWithoutValidation("Accept-Encoding", acceptEncoding);
        using var response = await host.Http.SendAsync(request);
        Assert.Equal(expected is null ? [] : [expected], response.Content.Headers.ContentEncoding);
    }

    [Fact]
    public async Task A_short_answer_goes_out_plain_but_still_says_it_varies_by_coding()
    {
        await using var host = await StartAsync();
        // No players are seeded, and the list of boards is short enough to be sent plain although
        // the client accepts Brotli.
        var answer = await SendAsync(host, "api/leaderboards", "br", null);
        Assert.Equal(200, answer.Status);
        Assert.Empty(answer.Response.Content.Headers.ContentEncoding);
        Assert.Contains("Accept-Encoding", answer.Response.Headers.Vary);
        Assert.StartsWith("{", System.Text.Encoding.UTF8.GetString(answer.Raw), StringComparison.Ordinal);
    }

    /// <summary>
    /// A null coding sends no Accept-Encoding from here, and a null tag makes the request
    /// unconditional. The response goes back undisposed, because callers read its headers after the
    /// body.
    /// </summary>
    private static async Task<(int Status, byte[] Raw, HttpResponseMessage Response)> SendAsync(BackendHost host, string path, string? coding, EntityTagHeaderValue? ifNoneMatch)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (coding is not null) request.Headers.AcceptEncoding.Add(new StringWithQualityHeaderValue(coding));
        if (ifNoneMatch is not null) request.Headers.IfNoneMatch.Add(ifNoneMatch);
        var response = await host.Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsByteArrayAsync(), response);
    }

    /// <summary>
    /// Anything but "br" is read as gzip, which covers the two codings used here. Data in another
    /// format makes the decoder throw, so a wrongly labelled body fails the test.
    /// </summary>
    private static byte[] Decode(byte[] body, string coding)
    {
        using var input = new MemoryStream(body);
        using Stream decoder = coding == "br" ? new BrotliStream(input, CompressionMode.Decompress) : new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        decoder.CopyTo(output);
        return output.ToArray();
    }
}
