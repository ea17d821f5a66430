/*
 * Checks that the analytics queue's file gives back the events appended and not yet removed,
 * whatever happened to the file in between. Each test has its own QueueFolder: it opens a queue,
 * records events, closes it, often edits the raw bytes, then compares Describe texts with
 * Reopened(), which loads the file again. Two kinds of damage are kept apart: a bad tail is
 * dropped silently, while damage further up or a missing header sets the whole file aside with one
 * entry in folder.Problems. The last test compares random runs of operations with a plain list.
 */
using System.Text;
using CsCheck;
using Zandrel.Desktop.Services.Analytics;

namespace Zandrel.Tests.Ads;

/// <summary>The durable analytics queue: what survives a restart, a crash in the middle of an append, damage, and a full queue.</summary>
[Collection("Engine statics")]
public sealed class AnalyticsQueueFileTests
{
    [Fact]
    public void EventsAndRemovalsSurviveAReopen_InTheOrderTheyWereRecorded()
    {
        using var folder = new QueueFolder();
        var events = QueueFolder.Events(0, 10);
        using (var queue = folder.Open())
        {
            Assert.Equal(10, queue.Append(events));
            // An id that was never queued is ignored without a problem line; the other three go,
            // leaving seven of the ten.
            queue.Remove(["event0002", "event0005", "event0007", "not-queued"]);
        }

        var kept = events.Where(e => e.EventId is not ("event0002" or "event0005" or "event0007"));
        Assert.Equal(QueueFolder.Describe(kept), folder.Reopened());
        Assert.Empty(folder.Problems);
    }

    [Fact]
    public void ACrashAtAnyByteOfTheLastAppendsLeavesAQueueThatLoads()
    {
        using var folder = new QueueFolder();
        using (var queue = folder.Open())
        {
            queue.Append(QueueFolder.Events(0, 5));
            queue.Append(QueueFolder.Events(5, 3));
        }
        var whole = File.ReadAllBytes(folder.FilePath);
        // A line starts at offset 0 and after each newline, but the end of the file is not counted
        // as a start. The third start from the end is therefore event 5, the first of the second
        // append.
        var lineStarts = Enumerable.Range(0, whole.Length).Where(i => i == 0 || whole[i - 1] == '\n').ToArray();
        var lastBatch = lineStarts[^3];

        for (var cut = lastBatch; cut <= whole.Length; cut++)
        {
            // Each pass writes the untouched snapshot anew, so it does not depend on what the
            // previous reopening left in the file.
            File.WriteAllBytes(folder.FilePath, whole[..cut]);
            // An event counts once its newline is inside the cut, which is when the next line's
            // start is reached: a cut at the start of event 6 gives 5 + 1 = 6. The last event has
            // no start after it, so only the full length adds it: 5 + 2 + 1 = 8.
            var complete = 5 + lineStarts.Count(s => s > lastBatch && s <= cut) + (cut == whole.Length ? 1 : 0);
            Assert.Equal(QueueFolder.Describe(QueueFolder.Events(0, complete)), folder.Reopened());
        }
        Assert.Empty(folder.Problems);

        // The torn line is gone for good: the next append lands on a sound line of its own.
        File.WriteAllBytes(folder.FilePath, whole[..(whole.Length - 7)]);
        // Cutting seven bytes tears event 7, so events 0 to 6 remain ahead of event 50.
        using (var queue = folder.Open())
        {
            queue.Append([QueueFolder.Event(50)]);
        }
        Assert.Equal(QueueFolder.Describe([.. QueueFolder.Events(0, 7), QueueFolder.Event(50)]), folder.Reopened());
    }

    /// <summary>
    /// The zero block has no newline, while the other two tails are finished lines: a last line
    /// need not be torn to be skipped.
    /// </summary>
    public static TheoryData<string, byte[]> Tails => new()
    {
        { "zero-filled blocks", new byte[64] },
        { "a last line whose checksum fails", Encoding.UTF8.GetBytes("0badc0de {\"e\":\"x\",\"n\":\"y\",\"t\":\"2026-12-22T14:15:02Z\"}\n") },
        { "a last line that is no queue line", Encoding.UTF8.GetBytes("\u0001\u0002\n") },
    };

    [Theory]
    [MemberData(nameof(Tails))]
    public void AnUnreadableLastLineIsSkippedWithoutComplaint(string what, byte[] tail)
    {
        using var folder = new QueueFolder();
        using (var queue = folder.Open())
        {
            queue.Append(QueueFolder.Events(0, 4));
        }
        using (var file = new FileStream(folder.FilePath, FileMode.Append))
        {
            file.Write(tail);
        }

        Assert.Equal(QueueFolder.Describe(QueueFolder.Events(0, 4)), folder.Reopened());
        Assert.True(!folder.Problems.Any(), what);
    }

    /// <summary>
    /// The header is the first line, so NthLineStart(b, 2) is where the second event begins and
    /// NthLineStart(b, 3) - 1 is the newline that ends it. Overwriting that newline joins the
    /// second and third events. In the first two cases sound lines follow the damage, which is what
    /// tells it from a bad tail.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "a changed byte in the second event", b => Flip(b, NthLineStart(b, 2) + 30) },
        { "a lost line end in the middle", b => Flip(b, NthLineStart(b, 3) - 1) },
        { "no header", b => b[NthLineStart(b, 1)..] },
        { "another program's file", _ => Encoding.UTF8.GetBytes("hello\nworld\n") },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsSetAsideWithOneErrorLine_AndANewQueueStarts(string what, Func<byte[], byte[]> damage)
    {
        using var folder = new QueueFolder();
        using (var queue = folder.Open())
        {
            queue.Append(QueueFolder.Events(0, 6));
        }
        var damaged = damage(File.ReadAllBytes(folder.FilePath));
        File.WriteAllBytes(folder.FilePath, damaged);

        using (var queue = folder.Open())
        {
            // Nothing is salvaged, not even a sound event ahead of the damage, but the damaged
            // bytes survive unchanged in the file set aside.
            Assert.Equal(0, queue.Count);
            Assert.Equal(damaged, File.ReadAllBytes(queue.SetAsidePath!));
            queue.Append([QueueFolder.Event(99)]);
        }

        var error = Assert.Single(folder.Problems);
        Assert.StartsWith($"The analytics queue '{folder.FilePath}' is damaged (line ", error, StringComparison.Ordinal);
        Assert.True(error.EndsWith("and a new queue started.", StringComparison.Ordinal), what);
        Assert.Equal(QueueFolder.Describe([QueueFolder.Event(99)]), folder.Reopened());
        // Still one entry: the new file was loaded again without a further complaint.
        Assert.Single(folder.Problems);
    }

    [Fact]
    public void AFullQueueDropsItsOldestEventForEachNewOne()
    {
        using var folder = new QueueFolder();
        var options = new AnalyticsOptions { MaxQueuedEvents = 3 };
        using (var queue = folder.Open(options))
        {
            // One event per append makes the bound act call by call: events 3 and 4 push out 0 and
            // 1, leaving 2, 3 and 4.
            foreach (var e in QueueFolder.Events(0, 5))
            {
                queue.Append([e]);
            }
            Assert.Equal(2, queue.Dropped);
            Assert.Equal(QueueFolder.Describe(QueueFolder.Events(2, 3)), QueueFolder.Describe(queue.Peek(10)));
        }
        Assert.Equal(QueueFolder.Describe(QueueFolder.Events(2, 3)), folder.Reopened(options));

        // A file written with a larger bound keeps the newest events when it is opened with a smaller one.
        Assert.Equal(QueueFolder.Describe(QueueFolder.Events(3, 2)), folder.Reopened(options with { MaxQueuedEvents = 2 }));
    }

    [Fact]
    public void AnEventTooLargeForTheQueueIsDroppedWithAnErrorLine()
    {
        using var folder = new QueueFolder();
        using var queue = folder.Open(new AnalyticsOptions { MaxEventBytes = 256 });
        // The 300 characters alone exceed the 256-byte limit. Append returns how many events it
        // took, and the dropped one does not stop the rest of its batch.
        Assert.Equal(1, queue.Append([QueueFolder.Event(0, new string('x', 300)), QueueFolder.Event(1)]));
        Assert.Equal(QueueFolder.Describe([QueueFolder.Event(1)]), QueueFolder.Describe(queue.Peek(10)));
        Assert.StartsWith("Analytics event 'UserInfo' is ", Assert.Single(folder.Problems), StringComparison.Ordinal);
    }

    [Fact]
    public void TheFileIsRewrittenWhenDeliveredEventsOutnumberTheWaitingOnes()
    {
        using var folder = new QueueFolder();
        using var queue = folder.Open();
        long largest = 0;
        for (var i = 0; i < 3000; i++)
        {
            queue.Append([QueueFolder.Event(i)]);
            queue.Remove([QueueFolder.Event(i).EventId]);
            // Measured after every removal, so the peak between rewrites counts and not just the
            // final size.
            largest = Math.Max(largest, new FileInfo(folder.FilePath).Length);
        }
        // At most a few hundred dead lines are kept before the rewrite: far less than 3000 events' worth.
        Assert.InRange(largest, 1, 3000L * 40);
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void AnyRunOfAppendsRemovalsAndRestartsKeepsExactlyTheUndeliveredEvents()
    {
        // Each step pairs an operation (0 append, 1 remove, 2 restart) with a count from 1 to 8.
        var ops = Gen.Select(Gen.Int[0, 2], Gen.Int[1, 8]).Array[1, 30];
        ops.Sample(run =>
        {
            using var folder = new QueueFolder();
            var options = new AnalyticsOptions { MaxQueuedEvents = 20 };
            var model = new List<AnalyticsQueuedEvent>();
            var queue = folder.Open(options);
            var next = 0;
            try
            {
                foreach (var (op, n) in run)
                {
                    switch (op)
                    {
                        case 0:
                            var fresh = QueueFolder.Events(next, n);
                            next += n;
                            queue.Append(fresh);
                            model.AddRange(fresh);
                            // The model applies the bound as the queue must: 18 waiting events
                            // plus 5 new ones make 23, so the 3 oldest go.
                            model.RemoveRange(0, Math.Max(0, model.Count - options.MaxQueuedEvents));
                            break;
                        case 1:
                            // Made into an array before the model shrinks, since a lazy query over
                            // the model would change under RemoveAll. An empty model gives an
                            // empty removal.
                            var gone = model.Take(n).Select(e => e.EventId).ToArray();
                            queue.Remove(gone);
                            model.RemoveAll(e => gone.Contains(e.EventId));
                            break;
                        default:
                            queue.Dispose();
                            queue = folder.Open(options);
                            break;
                    }
                    Assert.Equal(QueueFolder.Describe(model), QueueFolder.Describe(queue.Peek(int.MaxValue)));
                }
            }
            finally
            {
                // A restart reassigns the variable, so the queue closed here is whichever one is
                // current; the file is then loaded once more below.
                queue.Dispose();
            }
            Assert.Equal(QueueFolder.Describe(model), folder.Reopened(options));
            Assert.Empty(folder.Problems);
        }, iter: 60);
    }

    /// <summary>
    /// Gives the offset just after the nth newline, counting from 1: for "ab\ncd\n", n = 1 gives 3
    /// and n = 2 gives 6, the length. Too few newlines throw, so a test cannot damage the wrong
    /// place unnoticed.
    /// </summary>
    private static int NthLineStart(byte[] bytes, int n)
    {
        var seen = 0;
        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == '\n' && ++seen == n)
            {
                return i + 1;
            }
        }
        throw new ArgumentOutOfRangeException(nameof(n));
    }

    /// <summary>
    /// Changes the byte whatever it held, to 'A' or, where it was 'A' already, to 'B'. It works on
    /// a copy, so the caller's array stays as it was.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = bytes.ToArray();
        copy[at] = copy[at] == (byte)'A' ? (byte)'B' : (byte)'A';
        return copy;
    }
}
