using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zandrel.Backend.Tests.Faults;

/// <summary>
/// A TCP proxy on 127.0.0.1 between the game and its backend, to make the network misbehave on purpose: pass,
/// slow, drop, garbage or noise (<see cref="FaultMode"/>). It forwards to <see cref="Target"/>, which may change
/// (a restarted backend listens on a new port) or stop answering (a stopped backend: connecting fails and the
/// client's connection is closed). Changing the mode closes the connections already open, so pooled keep-alive
/// connections cannot slip past a new fault. It only listens on loopback and ends its work when disposed.
/// </summary>
public sealed class FaultProxy : IAsyncDisposable
{
    private const string GarbageBody = "{\"Leaderboard\": [1, 2,";
    private static readonly byte[] GarbageAnswer = Encoding.ASCII.GetBytes(
        $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {GarbageBody.Length}\r\nConnection: close\r\n\r\n{GarbageBody}");
    private static readonly byte[] NoiseAnswer = Encoding.ASCII.GetBytes("\u0015\u0003\u0001\u0000\u0002\u0002\u0050 not an answer \r\n\r\n\u0000\u00ff");

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;
    private readonly Lock _gate = new();
    private readonly HashSet<TcpClient> _open = [];
    private volatile FaultMode _mode = FaultMode.Pass;
    private TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _connections;
    private int _held;

    public FaultProxy(Uri target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Target = target;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        _accepting = Task.Run(AcceptLoopAsync);
    }

    /// <summary>Where clients connect: http://127.0.0.1:PORT/.</summary>
    public Uri Address { get; }

    /// <summary>The backend the proxy forwards to (only its host and port count).</summary>
    public Uri Target { get; set; }

    /// <summary>How long <see cref="FaultMode.Slow"/> holds back each piece of an answer.</summary>
    public TimeSpan Delay { get; set; } = TimeSpan.FromMilliseconds(300);

    /// <summary>The longest <see cref="FaultMode.Hold"/> keeps an answer, so a test that forgets to release cannot hang.</summary>
    public TimeSpan MaxHold { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Answers held back right now.</summary>
    public int HeldAnswers => Volatile.Read(ref _held);

    /// <summary>Connections taken so far, in any mode.</summary>
    public int Connections => Volatile.Read(ref _connections);

    public FaultMode Mode
    {
        get => _mode;
        set
        {
            if (value == FaultMode.Hold && _mode != FaultMode.Hold)
            {
                _released = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            }
            _mode = value;
            CloseOpenConnections();
        }
    }

    /// <summary>Lets the answers held in <see cref="FaultMode.Hold"/> go on; the mode itself stays.</summary>
    public void Release() => _released.TrySetResult();

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        _listener.Stop();
        CloseOpenConnections();
        try
        {
            await _accepting.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        _stop.Dispose();
    }

    private void CloseOpenConnections()
    {
        TcpClient[] open;
        lock (_gate)
        {
            open = [.. _open];
            _open.Clear();
        }
        foreach (var c in open)
        {
            c.Dispose();
        }
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            Interlocked.Increment(ref _connections);
            _ = Task.Run(() => ServeAsync(client, _mode));
        }
    }

    private async Task ServeAsync(TcpClient client, FaultMode mode)
    {
        Track(client);
        try
        {
            var downstream = client.GetStream();
            switch (mode)
            {
                case FaultMode.Drop:
                    client.Client.LingerState = new LingerOption(true, 0); // a reset, not a tidy close
                    return;
                case FaultMode.Garbage:
                case FaultMode.Noise:
                    await ReadRequestHeadAsync(downstream).ConfigureAwait(false);
                    await downstream.WriteAsync(mode == FaultMode.Garbage ? GarbageAnswer : NoiseAnswer, _stop.Token).ConfigureAwait(false);
                    return;
                default:
                    await ForwardAsync(client, downstream, mode).ConfigureAwait(false);
                    return;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The client or the backend went away, or the proxy is closing: the connection ends.
        }
        finally
        {
            Untrack(client);
            client.Dispose();
        }
    }

    private async Task ForwardAsync(TcpClient client, NetworkStream downstream, FaultMode mode)
    {
        using var backend = new TcpClient();
        try
        {
            await backend.ConnectAsync(Target.Host, Target.Port, _stop.Token).ConfigureAwait(false);
        }
        catch (SocketException)
        {
            // The backend is not there: the client sees its connection closed.
            client.Client.LingerState = new LingerOption(true, 0);
            return;
        }
        Track(backend);
        try
        {
            var upstream = backend.GetStream();
            var toBackend = PumpAsync(downstream, upstream, TimeSpan.Zero, null);
            var toClient = PumpAsync(upstream, downstream, mode == FaultMode.Slow ? Delay : TimeSpan.Zero, mode == FaultMode.Hold ? _released.Task : null);
            await Task.WhenAny(toBackend, toClient).ConfigureAwait(false);
        }
        finally
        {
            Untrack(backend);
        }
    }

    private async Task PumpAsync(NetworkStream from, NetworkStream to, TimeSpan delay, Task? hold)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await from.ReadAsync(buffer, _stop.Token).ConfigureAwait(false)) > 0)
            {
                if (delay > TimeSpan.Zero)
                {
                    await Task.Delay(delay, _stop.Token).ConfigureAwait(false);
                }
                if (hold is { IsCompleted: false })
                {
                    Interlocked.Increment(ref _held);
                    try
                    {
                        await hold.WaitAsync(MaxHold, _stop.Token).ConfigureAwait(false);
                    }
                    catch (TimeoutException)
                    {
                        // Held long enough: the answer goes on.
                    }
                    finally
                    {
                        Interlocked.Decrement(ref _held);
                    }
                }
                await to.WriteAsync(buffer.AsMemory(0, read), _stop.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
    }

    /// <summary>Reads until the blank line that ends a request's head (or the client stops sending).</summary>
    private async Task ReadRequestHeadAsync(NetworkStream stream)
    {
        var buffer = new byte[16 * 1024];
        var seen = new StringBuilder();
        int read;
        while (seen.Length < 64 * 1024 && (read = await stream.ReadAsync(buffer, _stop.Token).ConfigureAwait(false)) > 0)
        {
            seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
            if (seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                return;
            }
        }
    }

    private void Track(TcpClient c)
    {
        lock (_gate)
        {
            _open.Add(c);
        }
    }

    private void Untrack(TcpClient c)
    {
        lock (_gate)
        {
            _open.Remove(c);
        }
    }
}
