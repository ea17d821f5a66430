using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Zandrel.Backend.Tests.Support;

/// <summary>
/// HTTP/1.1 written by hand on one loopback socket, for what no HTTP client library sends: chunk framing of any
/// shape, bodies that stop half way, clients that hang up. Every wait is bounded by <see cref="Patience"/>, so a
/// server that never answers fails the test instead of hanging it.
/// </summary>
internal sealed class RawConnection : IAsyncDisposable
{
    /// <summary>The longest any read waits; far beyond what the server takes for any answer or timeout.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static readonly byte[] LineEnd = "\r\n"u8.ToArray();
    private static readonly byte[] HeadEnd = "\r\n\r\n"u8.ToArray();

    private readonly TcpClient client;
    private readonly NetworkStream stream;
    private readonly MemoryStream received = new();

    private RawConnection(TcpClient client)
    {
        this.client = client;
        stream = client.GetStream();
    }

    public static async Task<RawConnection> OpenAsync(Uri address)
    {
        var client = new TcpClient { NoDelay = true };
        using var patience = new CancellationTokenSource(Patience);
        await client.ConnectAsync(address.Host, address.Port, patience.Token);
        return new RawConnection(client);
    }

    /// <summary>The head of a POST: request line and headers up to the blank line, without a body.</summary>
    public static string Head(string path, params string[] headers) =>
        $"POST {path} HTTP/1.1\r\nHost: 127.0.0.1\r\n" + string.Concat(headers.Select(h => h + "\r\n")) + "\r\n";

    /// <summary><paramref name="body"/> in chunks of <paramref name="chunkSize"/> bytes, with the last chunk.</summary>
    public static byte[] Chunked(byte[] body, int chunkSize)
    {
        using var framed = new MemoryStream();
        for (var at = 0; at < body.Length; at += chunkSize)
        {
            var size = Math.Min(chunkSize, body.Length - at);
            framed.Write(Encoding.ASCII.GetBytes($"{size:x}\r\n"));
            framed.Write(body, at, size);
            framed.Write("\r\n"u8);
        }
        framed.Write("0\r\n\r\n"u8);
        return framed.ToArray();
    }

    public Task SendAsync(string text) => SendAsync(Encoding.UTF8.GetBytes(text));

    public async Task SendAsync(byte[] bytes)
    {
        using var patience = new CancellationTokenSource(Patience);
        await stream.WriteAsync(bytes, patience.Token);
        await stream.FlushAsync(patience.Token);
    }

    /// <summary>Half-closes: the server sees the end of the request stream, the answer can still come back.</summary>
    public void EndSending() => client.Client.Shutdown(SocketShutdown.Send);

    /// <summary>Drops the connection at once (a reset), as a client that crashes or loses its network does.</summary>
    public void HangUp()
    {
        client.Client.LingerState = new LingerOption(true, 0);
        client.Close();
    }

    /// <summary>
    /// Reads one answer: status line, headers and a body of Content-Length bytes, in chunks, or up to the end of the
    /// connection. Null when the server closed the connection without answering.
    /// </summary>
    public async Task<RawAnswer?> ReadAnswerAsync()
    {
        using var patience = new CancellationTokenSource(Patience);
        var head = await ReadLineAsync(HeadEnd, patience.Token);
        if (head is null) return null;
        var lines = head.Split("\r\n");
        var status = int.Parse(lines[0].Split(' ')[1], CultureInfo.InvariantCulture);
        var headers = lines.Skip(1).Select(line => line.Split(':', 2)).ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
        using var body = new MemoryStream();
        if (headers.TryGetValue("Content-Length", out var declared))
        {
            body.Write(await ReadExactlyAsync(int.Parse(declared, CultureInfo.InvariantCulture), patience.Token));
        }
        else if (headers.TryGetValue("Transfer-Encoding", out var encoding) && encoding.Contains("chunked", StringComparison.OrdinalIgnoreCase))
        {
            while (true)
            {
                var sizeLine = await ReadLineAsync(LineEnd, patience.Token) ?? throw new InvalidDataException("The answer ended inside its chunks.");
                var size = int.Parse(sizeLine.Split(';')[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                if (size == 0)
                {
                    await ReadLineAsync(LineEnd, patience.Token);
                    break;
                }
                body.Write(await ReadExactlyAsync(size, patience.Token));
                await ReadExactlyAsync(2, patience.Token);
            }
        }
        else
        {
            while (await ReadMoreAsync(patience.Token))
            {
            }
            body.Write(Take((int)received.Length));
        }
        return new RawAnswer(status, headers, Encoding.UTF8.GetString(body.ToArray()));
    }

    /// <summary>Waits until the server closes the connection; what it sent before is read and dropped.</summary>
    public async Task WaitForCloseAsync()
    {
        using var patience = new CancellationTokenSource(Patience);
        while (await ReadMoreAsync(patience.Token))
        {
        }
    }

    public ValueTask DisposeAsync()
    {
        client.Dispose();
        return ValueTask.CompletedTask;
    }

    private async Task<bool> ReadMoreAsync(CancellationToken ct)
    {
        var buffer = new byte[16 * 1024];
        int read;
        try
        {
            read = await stream.ReadAsync(buffer, ct);
        }
        catch (IOException)
        {
            return false;
        }
        received.Write(buffer, 0, read);
        return read > 0;
    }

    /// <summary>The text up to <paramref name="end"/> (taken off, with the end); null if the connection ends first.</summary>
    private async Task<string?> ReadLineAsync(byte[] end, CancellationToken ct)
    {
        int at;
        while ((at = received.GetBuffer().AsSpan(0, (int)received.Length).IndexOf(end)) < 0)
        {
            if (!await ReadMoreAsync(ct)) return null;
        }
        var text = Encoding.ASCII.GetString(Take(at + end.Length), 0, at);
        return text;
    }

    private async Task<byte[]> ReadExactlyAsync(int count, CancellationToken ct)
    {
        while (received.Length < count)
        {
            if (!await ReadMoreAsync(ct)) throw new InvalidDataException("The answer ended inside its body.");
        }
        return Take(count);
    }

    /// <summary>The first <paramref name="count"/> bytes received, taken off what is kept.</summary>
    private byte[] Take(int count)
    {
        var all = received.ToArray();
        received.SetLength(0);
        received.Write(all, count, all.Length - count);
        return all[..count];
    }
}

/// <summary>One answer as it came over the socket.</summary>
internal sealed record RawAnswer(int Status, IReadOnlyDictionary<string, string> Headers, string Body);
