using System.Runtime.InteropServices;

namespace Zandrel.Desktop;

/// <summary>
/// Hands the C heap's free pages back to the system once a minute, on Linux with glibc. glibc gives every thread
/// that allocates a heap of its own (an arena; the game has some forty of them: the embedded server's, the thread
/// pool's and the renderer's threads) and returns an arena's memory to the system only from its top: memory freed
/// below a chunk still in use stays resident. In play the arenas held more and more such free memory (about 100 KB
/// a minute, most of the resident growth of a long session) while what they held in use stayed under a megabyte.
/// <c>malloc_trim(0)</c> releases the free pages of every arena; it walks the free lists only, which takes well
/// under a millisecond against the game's heaps, and runs on a timer thread, never on the game's. Elsewhere
/// (Windows, macOS, a C library without <c>malloc_trim</c>) it does nothing.
/// </summary>
public sealed unsafe class NativeHeapTrimmer : IDisposable
{
    /// <summary>How often the heaps are trimmed in a game.</summary>
    public static readonly TimeSpan GameInterval = TimeSpan.FromMinutes(1);

    private readonly delegate* unmanaged<nuint, int> _mallocTrim;
    private readonly Timer? _timer;
    private int _trims;

    private NativeHeapTrimmer(delegate* unmanaged<nuint, int> mallocTrim, TimeSpan interval)
    {
        _mallocTrim = mallocTrim;
        if (mallocTrim != null)
        {
            _timer = new Timer(_ => TrimNow(), null, interval, interval);
        }
    }

    /// <summary>Whether this C library can trim its heaps (glibc): only then does the timer run.</summary>
    public bool IsActive => _mallocTrim != null;

    /// <summary>How many trims have run so far.</summary>
    public int Trims => Volatile.Read(ref _trims);

    /// <summary>Starts trimming every <paramref name="interval"/>, the first one an interval from now.</summary>
    public static NativeHeapTrimmer Start(TimeSpan interval)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(interval, TimeSpan.Zero);
        return new NativeHeapTrimmer(FindMallocTrim(), interval);
    }

    /// <summary>Trims at once; false where there is nothing to trim with.</summary>
    public bool TrimNow()
    {
        if (_mallocTrim == null)
        {
            return false;
        }
        _mallocTrim(0);
        Interlocked.Increment(ref _trims);
        return true;
    }

    public void Dispose() => _timer?.Dispose();

    private static delegate* unmanaged<nuint, int> FindMallocTrim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        // The process has glibc loaded already when it is the C library; musl names itself differently and has no
        // such function.
        if (NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "malloc_trim", out var address))
        {
            return (delegate* unmanaged<nuint, int>)address;
        }
        return null;
    }
}
