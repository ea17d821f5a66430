/*
 * Drives a real PlayerWriteQueue and LeaderboardCache over a fake store whose commits the test can
 * hold open. A post goes through SubmitAsync to the queue's loop, which calls
 * ApplyPlayerWritesAsync; the fake publishes the batch on a channel and waits, so the test can
 * look at what is pending before it calls Release. With AutoRelease set, commits pass straight
 * through and are not published, so NextCommitAsync is only of use while it is off.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Zandrel.Backend.Api;
using Zandrel.Backend.Leaderboards;
using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Tests;

/// <summary>The single writer loop: group commit, answers only after the commit, failures reach every waiter.</summary>
public sealed class PlayerWriteQueueTests
{
    [Fact]
    public async Task Writes_queued_during_a_commit_go_together_into_the_next_one_and_wait_for_it()
    {
        var store = new GatedStore();
        var (queue, _) = await StartAsync(store);

        var first = queue.SubmitAsync(Post("P0", 1), CancellationToken.None);
        var firstCommit = await store.NextCommitAsync();
        // The first commit is known to be held in the store by now, so these five can only pile up
        // behind it. ToList submits them at once and in order; a lazy query would submit nothing
        // until it was enumerated.
        var later = Enumerable.Range(1, 5).Select(i => queue.SubmitAsync(Post($"P{i}", i), CancellationToken.None)).ToList();

        Assert.False(first.IsCompleted);
        firstCommit.Release();
        await first;

        var secondCommit = await store.NextCommitAsync();
        Assert.Equal(["P1", "P2", "P3", "P4", "P5"], secondCommit.Writes.Select(w => w.PlayerId));
        // The batch has reached the store but is not committed, so no caller may have its answer
        // yet.
        Assert.All(later, post => Assert.False(post.IsCompleted));
        secondCommit.Release();
        await Task.WhenAll(later);

        await queue.StopAsync(CancellationToken.None);
        // Six posts took two commits: P0 alone, then P1 to P5 together. Counting after the stop
        // also shows that stopping adds no empty commit.
        Assert.Equal(2, store.Commits);
    }

    [Fact]
    public async Task A_post_is_answered_only_after_the_cache_shows_its_value()
    {
        var store = new GatedStore { AutoRelease = true };
        var (queue, cache) = await StartAsync(store);

        await queue.SubmitAsync(Post("P7", 77), CancellationToken.None);

        // Read straight after the await, with no polling: the cache has to be updated before the
        // post's task completes.
        Assert.True(cache.TryRead(KnownStatistics.HighScoreTimeAttack, 0, 10, out var rows));
        Assert.Equal(("P7", 77), (Assert.Single(rows).PlayerId, rows[0].Value));
        await queue.StopAsync(CancellationToken.None);
    }

    [Fact]
    public async Task A_failed_commit_fails_every_post_of_its_batch_and_the_loop_goes_on()
    {
        var store = new GatedStore { AutoRelease = true, FailNext = true };
        var (queue, _) = await StartAsync(store);

        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => queue.SubmitAsync(Post("P1", 1), CancellationToken.None));
        Assert.Equal("disk gone", failure.Message);

        // FailNext was cleared by the failed commit, so this post succeeds if the loop outlived
        // the exception.
        var outcome = await queue.SubmitAsync(Post("P2", 2), CancellationToken.None);
        Assert.Null(outcome.Failure);
        await queue.StopAsync(CancellationToken.None);
    }

    [Fact]
    public async Task Stopping_commits_what_is_queued_and_refuses_what_comes_after()
    {
        var store = new GatedStore();
        var (queue, _) = await StartAsync(store);
        var first = queue.SubmitAsync(Post("P1", 1), CancellationToken.None);
        var commit = await store.NextCommitAsync();
        var queued = queue.SubmitAsync(Post("P2", 2), CancellationToken.None);

        var stopping = queue.StopAsync(CancellationToken.None);
        // Stopping has begun but cannot finish, as the first commit is still held. P3 must be
        // refused in that state, while P2, queued before the stop, must still be written.
        await Assert.ThrowsAsync<BackendUnavailableException>(() => queue.SubmitAsync(Post("P3", 3), CancellationToken.None));
        // Has to come before Release: P2's commit follows at once, and if it found the gate still
        // on it would wait for a release that no one gives, and stopping would hang.
        store.AutoRelease = true;
        commit.Release();
        await stopping;

        Assert.Null((await first).Failure);
        Assert.Null((await queued).Failure);
    }

    private static PlayerWrite Post(string playerId, int value) => new(playerId, null, [new StatisticValue(KnownStatistics.HighScoreTimeAttack, value)]);

    private static async Task<(PlayerWriteQueue, LeaderboardCache)> StartAsync(GatedStore store)
    {
        var options = new BackendOptions { TitleId = "T", DatabasePath = "unused" };
        var cache = new LeaderboardCache(options);
        // Loads the cache with no rows for any board, so that what a test reads from it came
        // through the queue.
        await cache.LoadAsync((_, _, _) => Task.FromResult<IReadOnlyList<LeaderboardRow>>([]), CancellationToken.None);
        var queue = new PlayerWriteQueue(store, cache, options, NullLogger<PlayerWriteQueue>.Instance);
        await queue.StartAsync(CancellationToken.None);
        return (queue, cache);
    }

    /// <summary>A store whose commits wait until the test releases them.</summary>
    private sealed class GatedStore : IPlayerWriteStore
    {
        private readonly System.Threading.Channels.Channel<Commit> commits = System.Threading.Channels.Channel.CreateUnbounded<Commit>();
        private long sequence;
        private int count;

        public bool AutoRelease { get; set; }
        public bool FailNext { get; set; }
        public int Commits => count;

        /// <summary>
        /// The time limit turns a commit that does not come into a TimeoutException instead of a
        /// test run that hangs.
        /// </summary>
        public async Task<Commit> NextCommitAsync() => await commits.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10));

        public async Task<IReadOnlyList<PlayerWriteOutcome>> ApplyPlayerWritesAsync(IReadOnlyList<PlayerWrite> writes, DateTimeOffset now, CancellationToken ct)
        {
            Interlocked.Increment(ref count);
            // Copies the list, so the test sees the batch as it was when the call came, whatever
            // the caller does with its own list later.
            var commit = new Commit(writes.ToList());
            if (!AutoRelease)
            {
                commits.Writer.TryWrite(commit);
                await commit.Released.Task;
            }
            // Checked after the gate, so a held commit can still be made to fail. The flag is
            // cleared first, which limits the failure to one call.
            if (FailNext)
            {
                FailNext = false;
                throw new InvalidOperationException("disk gone");
            }
            // Answers each write with success, in the order of the batch, and gives each statistic
            // the next sequence number, counting on from one commit to the next.
            return writes.Select(w => new PlayerWriteOutcome(w.PlayerId, null, null, w.Statistics
                .Select(s => new StatisticChange(s.Name, new LeaderboardRow(w.PlayerId, s.Value, ++sequence, null, null))).ToList())).ToList();
        }
    }

    private sealed record Commit(List<PlayerWrite> Writes)
    {
        /// <summary>
        /// Without this option Release could run the waiting commit, and the queue's loop after it,
        /// inline on the test's own thread.
        /// </summary>
        public TaskCompletionSource Released { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public void Release() => Released.TrySetResult();
    }
}
