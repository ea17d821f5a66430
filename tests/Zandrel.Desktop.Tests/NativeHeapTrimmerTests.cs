using System.Runtime.InteropServices;

namespace Zandrel.Desktop.Tests;

/// <summary>The C heaps' trim: on with glibc (Linux here), on its timer as well as at once, and nothing elsewhere.</summary>
public sealed class NativeHeapTrimmerTests
{
    private static bool HasGlibc => OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out _);

    [Fact]
    public void With_glibc_the_trimmer_is_on_and_a_trim_runs_after_memory_freed_on_other_threads()
    {
        using var trimmer = NativeHeapTrimmer.Start(TimeSpan.FromHours(1));
        Assert.Equal(HasGlibc, trimmer.IsActive);

        // Threads allocate from heaps of their own, and free what they took: the memory a trim hands back.
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            var blocks = Enumerable.Range(0, 64).Select(_ => Marshal.AllocHGlobal(16 * 1024)).ToList();
            blocks.ForEach(Marshal.FreeHGlobal);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(trimmer.IsActive, trimmer.TrimNow());
        Assert.Equal(trimmer.IsActive ? 1 : 0, trimmer.Trims);
    }

    [Fact]
    public void The_timer_trims_again_and_again_until_the_trimmer_is_disposed()
    {
        if (!HasGlibc)
        {
            return; // only glibc's heaps are trimmed
        }
        var trimmer = NativeHeapTrimmer.Start(TimeSpan.FromMilliseconds(5));
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (trimmer.Trims < 3 && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Yield();
        }
        trimmer.Dispose();

        Assert.True(trimmer.Trims >= 3, $"{trimmer.Trims} trims ran");
    }

    [Fact]
    public void An_interval_that_is_not_positive_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => NativeHeapTrimmer.Start(TimeSpan.Zero));
    }
}
