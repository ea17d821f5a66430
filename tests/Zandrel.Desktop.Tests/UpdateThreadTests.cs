/*
 * Pins down the contract of UpdateThread: Run hands an action to one dedicated thread and blocks
 * the caller until it is done, passing a failure back to the caller. The tests read plain locals
 * right after Run without locks, which works just because Run waits.
 */
namespace Zandrel.Desktop.Tests;

public sealed class UpdateThreadTests
{
    [Fact]
    public void Work_runs_on_one_long_lived_thread_of_its_own_and_is_done_when_run_returns()
    {
        using var update = new UpdateThread();
        var threads = new HashSet<int>();
        var total = 0;
        for (var i = 1; i <= 50; i++)
        {
            var n = i;
            update.Run(() =>
            {
                threads.Add(Environment.CurrentManagedThreadId);
                Assert.True(update.IsCurrent);
                // The running sum is checked after every hand-over: after the third run it is 1 +
                // 2 + 3 = 3 * 4 / 2 = 6.
                total += n;
            });
            // Each run is finished (and its writes seen) before the next is handed over.
            Assert.Equal(n * (n + 1) / 2, total);
        }
        Assert.Single(threads);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
        Assert.False(update.IsCurrent);
    }

    [Fact]
    public void A_failure_is_thrown_again_on_the_waiting_thread_and_the_thread_goes_on()
    {
        using var update = new UpdateThread();
        var ex = Assert.Throws<InvalidOperationException>(() => update.Run(() => throw new InvalidOperationException("broken step")));
        Assert.Equal("broken step", ex.Message);
        Assert.Contains(nameof(A_failure_is_thrown_again_on_the_waiting_thread_and_the_thread_goes_on), ex.StackTrace, StringComparison.Ordinal);

        var ran = false;
        update.Run(() => ran = true);
        Assert.True(ran);
        // A nested Run would have to wait for the very thread it occupies, so it is refused with
        // an exception.
        Assert.Throws<InvalidOperationException>(() => update.Run(() => update.Run(() => { })));
    }

    [Fact]
    public void After_dispose_nothing_more_is_run()
    {
        var update = new UpdateThread();
        update.Run(() => { });
        update.Dispose();
        // A second Dispose has to be harmless.
        update.Dispose();
        Assert.Throws<ObjectDisposedException>(() => update.Run(() => { }));
    }
}
