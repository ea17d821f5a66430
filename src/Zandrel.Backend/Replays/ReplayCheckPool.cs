using System.Threading.Channels;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Zandrel.Backend.Replays;

/// <summary>
/// Checks replays with the game's own simulation, in checker processes beside the server (never inside it: the
/// game keeps state in static fields, and the backend may run inside a game that is playing). Replays wait in a
/// bounded queue; a fixed number of workers each keep one checker process and hand it one replay at a time. A
/// check gets a wall time (then its process is stopped and the replay refused), its process a heap limit, and the
/// checker itself refuses runs longer than the step limit. With the queue full, <see cref="TryCheck"/> says no at
/// once: replay work never piles up, and never holds up the server's other requests, which wait on nothing here.
/// </summary>
internal sealed class ReplayCheckPool : IHostedService, IAsyncDisposable
{
    /// <summary>How long a checker process waits for another replay before it is stopped.</summary>
    private static readonly TimeSpan IdleTime = TimeSpan.FromSeconds(60);

    private readonly BackendOptions options;
    private readonly ILogger log;
    private readonly Channel<Job> queue;
    private readonly List<Task> workers = [];
    private readonly CancellationTokenSource stopping = new();
    private readonly (string FileName, string[] Arguments)? command;
    private readonly int workerCount;
    private int disposed;
    private int checking;

    public ReplayCheckPool(BackendOptions options, ILogger<ReplayCheckPool> log, bool embedded)
    {
        this.options = options;
        this.log = log;
        queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(options.ReplayQueueLength)
        {
            FullMode = BoundedChannelFullMode.Wait,
            SingleReader = false,
            SingleWriter = false,
        });
        workerCount = options.ReplayCheckWorkers > 0 ? options.ReplayCheckWorkers : embedded ? 1 : Math.Max(1, Environment.ProcessorCount / 2);
        command = Command(options);
    }

    /// <summary>Whether a checker program was found; without one no replay can be checked (503).</summary>
    public bool IsAvailable => command is not null;

    /// <summary>Replays waiting or being checked now.</summary>
    public int Pending => queue.Reader.Count;

    /// <summary>Replays a checker is working on now.</summary>
    public int Checking => Volatile.Read(ref checking);

    /// <summary>Queues a check; false when the queue is full (or there is no checker).</summary>
    public bool TryCheck(byte[] replay, CancellationToken ct, out Task<ReplayVerdict> verdict)
    {
        var job = new Job(replay, ct, new TaskCompletionSource<ReplayVerdict>(TaskCreationOptions.RunContinuationsAsynchronously));
        verdict = job.Done.Task;
        return command is not null && queue.Writer.TryWrite(job);
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (command is not { } c)
        {
            log.LogWarning("Replays cannot be checked: there is no replay checker at {Command}; set Backend:ReplayCheckCommand.", CommandPath(options));
            return Task.CompletedTask;
        }
        for (var i = 0; i < workerCount; i++)
        {
            workers.Add(Task.Run(() => WorkAsync(c.FileName, c.Arguments)));
        }
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (Volatile.Read(ref disposed) != 0) return;
        queue.Writer.TryComplete();
        await stopping.CancelAsync().ConfigureAwait(false);
        await Task.WhenAll(workers).WaitAsync(cancellationToken).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        queue.Writer.TryComplete();
        await stopping.CancelAsync().ConfigureAwait(false);
        try
        {
            await Task.WhenAll(workers).WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            // Each worker stops its own checker as it ends.
        }
        stopping.Dispose();
    }

    private async Task WorkAsync(string fileName, string[] arguments)
    {
        CheckerProcess? checker = null;
        try
        {
            while (true)
            {
                // A checker with nothing to do for a while goes, and the next replay starts a new one: the game's
                // embedded server keeps no idle process beside the game.
                using (var idle = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token))
                {
                    if (checker is not null) idle.CancelAfter(IdleTime);
                    try
                    {
                        if (!await queue.Reader.WaitToReadAsync(idle.Token).ConfigureAwait(false)) break;
                    }
                    catch (OperationCanceledException) when (!stopping.IsCancellationRequested)
                    {
                        await checker!.DisposeAsync().ConfigureAwait(false);
                        checker = null;
                        continue;
                    }
                }
                while (queue.Reader.TryRead(out var job))
                {
                    checker = await CheckAsync(job, checker, fileName, arguments).ConfigureAwait(false);
                    if (stopping.IsCancellationRequested) return;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Shutting down.
        }
        finally
        {
            if (checker is not null) await checker.DisposeAsync().ConfigureAwait(false);
            while (queue.Reader.TryRead(out var left)) left.Done.TrySetException(new ReplayCheckUnavailableException());
        }
    }

    /// <summary>Checks one replay; returns the checker to keep (null when it had to go).</summary>
    private async Task<CheckerProcess?> CheckAsync(Job job, CheckerProcess? checker, string fileName, string[] arguments)
    {
        if (job.Cancelled.IsCancellationRequested)
        {
            job.Done.TrySetCanceled(job.Cancelled);
            return checker;
        }
        try
        {
            checker ??= CheckerProcess.Start(fileName, arguments, options);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            log.LogError("The replay checker {Command} could not start: {Message}", fileName, ex.Message);
            job.Done.TrySetException(new ReplayCheckUnavailableException());
            return null;
        }
        Interlocked.Increment(ref checking);
        var (line, failure) = await checker.CheckAsync(job.Replay, options.ReplayCheckTimeout, stopping.Token).ConfigureAwait(false);
        Interlocked.Decrement(ref checking);
        if (line is not null)
        {
            job.Done.TrySetResult(ReplayVerdict.Parse(line));
            return checker;
        }
        // The check overran its time or its memory (or the process broke): it goes with its process.
        checker.Abandon();
        if (stopping.IsCancellationRequested)
        {
            job.Done.TrySetException(new ReplayCheckUnavailableException());
        }
        else
        {
            job.Done.TrySetResult(ReplayVerdict.Refused(failure));
        }
        return null;
    }

    private static string CommandPath(BackendOptions options) =>
        string.IsNullOrWhiteSpace(options.ReplayCheckCommand)
            ? Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Zandrel.ReplayCheck.exe" : "Zandrel.ReplayCheck")
            : options.ReplayCheckCommand;

    /// <summary>The program and arguments to start, or null when the program is not there.</summary>
    private static (string, string[])? Command(BackendOptions options)
    {
        var path = CommandPath(options);
        var limits = new[]
        {
            "--max-steps", options.ReplayMaxSteps.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--min-answer-steps", options.ReplayMinAnswerSteps.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        if (!File.Exists(path))
        {
            // Beside the server's program a framework-dependent build may have only the checker's dll.
            var dll = Path.ChangeExtension(path, ".dll");
            if (!string.IsNullOrWhiteSpace(options.ReplayCheckCommand) || !File.Exists(dll)) return null;
            path = dll;
        }
        if (path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
            return (host, [path, .. options.ReplayCheckArguments, .. limits]);
        }
        return (path, [.. options.ReplayCheckArguments, .. limits]);
    }

    private sealed record Job(byte[] Replay, CancellationToken Cancelled, TaskCompletionSource<ReplayVerdict> Done);
}

/// <summary>No checker could take the replay (none configured, it would not start, or the server is stopping).</summary>
internal sealed class ReplayCheckUnavailableException() : Exception("No replay checker is available.");
