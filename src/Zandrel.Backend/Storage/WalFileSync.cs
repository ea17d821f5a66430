namespace Zandrel.Backend.Storage;

/// <summary>
/// Flushes the SQLite write-ahead log to the disk apart from the writer, so the next batch of writes can run while
/// the last one is being made durable. <see cref="SyncAsync"/>, asked for after a commit, completes once an fsync
/// that began after that commit has returned: from then on the commit survives a power cut, as with synchronous =
/// FULL. Requests that arrive while an fsync runs share the next one. The flushes run on a thread of their own, so a
/// busy thread pool does not hold them up. The WAL file stays in place while the store's write connection is open;
/// dispose this before closing that connection.
/// </summary>
internal sealed class WalFileSync(string walPath) : IDisposable
{
    private readonly Lock gate = new();
    private readonly SemaphoreSlim wake = new(0);
    private Thread? flusher;
    private FileStream? file;
    private TaskCompletionSource? next;
    private bool disposed;

    /// <summary>Completes when every commit written before this call is on the disk; faults when the flush fails.</summary>
    public Task SyncAsync()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (next is null)
            {
                // Continuations run on the flushing thread, as soon as the flush returns: the writer loop's own
                // bookkeeping is meant to run there; anyone else awaiting the task must yield (ForceYielding).
                next = new TaskCompletionSource();
                wake.Release();
            }
            if (flusher is null)
            {
                flusher = new Thread(FlushLoop) { IsBackground = true, Name = "Zandrel WAL flush" };
                flusher.Start();
            }
            return next.Task;
        }
    }

    /// <summary>Flushes what was asked for before, then stops the flushing thread and closes the file.</summary>
    public void Dispose()
    {
        Thread? running;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            running = flusher;
            wake.Release();
        }
        running?.Join();
        wake.Dispose();
    }

    private void FlushLoop()
    {
        while (true)
        {
            wake.Wait();
            TaskCompletionSource? current;
            bool stop;
            lock (gate)
            {
                current = next;
                next = null;
                stop = disposed;
            }
            if (current is not null) Flush(current);
            if (stop)
            {
                file?.Dispose();
                file = null;
                return;
            }
        }
    }

    private void Flush(TaskCompletionSource done)
    {
        try
        {
            // SQLite makes the log when it opens the database; without it there is nothing to flush.
            if (file is null && File.Exists(walPath))
            {
                file = new FileStream(walPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            }
            file?.Flush(flushToDisk: true);
            done.TrySetResult();
        }
        catch (Exception ex)
        {
            file?.Dispose();
            file = null;
            done.TrySetException(new IOException($"The write-ahead log {walPath} could not be flushed to the disk: {ex.Message}", ex));
        }
    }
}
