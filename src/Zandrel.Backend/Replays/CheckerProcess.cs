using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;

namespace Zandrel.Backend.Replays;

/// <summary>
/// One checker process: replays go to its standard input as a 4-byte little-endian length and the bytes, its verdict
/// comes back as one line. Its managed heap is capped (DOTNET_GCHeapHardLimit, read by the runtime of a JIT and of
/// a native build alike); a check that overruns the wall time stops the process.
/// </summary>
internal sealed class CheckerProcess : IAsyncDisposable
{
    private readonly Process process;

    private CheckerProcess(Process process) => this.process = process;

    public static CheckerProcess Start(string fileName, IEnumerable<string> arguments, BackendOptions options)
    {
        var start = new ProcessStartInfo(fileName)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = false,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        var heap = (long)options.ReplayCheckMemoryMegabytes * 1024 * 1024;
        start.Environment["DOTNET_GCHeapHardLimit"] = heap.ToString("X", CultureInfo.InvariantCulture);
        start.Environment["DOTNET_gcServer"] = "0";
        start.Environment["DOTNET_GCgen0size"] = "0x400000";
        var process = Process.Start(start) ?? throw new InvalidOperationException("The replay checker did not start.");
        try
        {
            // Checks give way to the server's own requests when the processors are busy.
            process.PriorityClass = ProcessPriorityClass.BelowNormal;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            // Not allowed here: the checks run at the server's priority.
        }
        return new CheckerProcess(process);
    }

    /// <summary>The verdict line, or null and why there is none (the time ran out, the process ended).</summary>
    public async Task<(string? Line, string Failure)> CheckAsync(byte[] replay, TimeSpan timeout, CancellationToken stopping)
    {
        using var time = CancellationTokenSource.CreateLinkedTokenSource(stopping);
        time.CancelAfter(timeout);
        try
        {
            var head = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(head, replay.Length);
            var input = process.StandardInput.BaseStream;
            await input.WriteAsync(head, time.Token).ConfigureAwait(false);
            await input.WriteAsync(replay, time.Token).ConfigureAwait(false);
            await input.FlushAsync(time.Token).ConfigureAwait(false);
            var line = await process.StandardOutput.ReadLineAsync(time.Token).ConfigureAwait(false);
            if (line is null) return (null, "the check ended before its verdict (" + Ended() + ")");
            return (line, "");
        }
        catch (OperationCanceledException)
        {
            return (null, stopping.IsCancellationRequested ? "the server stopped" : "the check took longer than " + timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        }
        catch (IOException ex)
        {
            return (null, "the check ended before its verdict (" + ex.Message + ")");
        }
    }

    private string Ended()
    {
        try
        {
            return process.WaitForExit(1000) ? "exit code " + process.ExitCode.ToString(CultureInfo.InvariantCulture) : "still running";
        }
        catch (InvalidOperationException)
        {
            return "gone";
        }
    }

    /// <summary>Stops the process at once (a check that overran), without waiting for its verdict.</summary>
    public void Abandon()
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Already gone.
        }
        process.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            process.StandardInput.Close();
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await process.WaitForExitAsync(wait.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is OperationCanceledException or IOException or InvalidOperationException)
        {
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (Exception kill) when (kill is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // Already gone.
            }
        }
        process.Dispose();
    }
}
