/*
 * Splits the kills among one thread per data folder and merges the counts into one report. Each
 * thread runs RunWorker, which remembers the last state read from its file and hands every round
 * to KillOne; that starts a child process, gathers its output lines and returns them as a
 * ChildOutcome once the process is gone. A round's file checks come after that, when its child can
 * no longer write. Each thread fills a WorkerResult of its own, and a failed round ends that
 * worker while the others carry on.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Zandrel.Core;

namespace Zandrel.SaveCrasher;

/// <summary>
/// The parent side: in each of <see cref="SaveCrashOptions.Workers"/> data folders, start a child, wait for its first
/// announced record, let it write for a random time, SIGKILL it, and check the file (<see cref="SaveCrashOptions.File"/>):
/// it must read as the state being written or the one before it (never a torn mix, never an unreadable file), the game
/// must not have set a file aside as unreadable, and the next child must load exactly that state. The first child of
/// each folder is killed only after its second announcement (a child announces a record before it writes it, so its
/// first record is whole on disk by then): every folder's file then holds the children's records, not only the first
/// file, however slow the machine is.
/// </summary>
public static class SaveCrashRun
{
    public static SaveCrashReport Run(SaveCrashOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var clock = Stopwatch.StartNew();
        var results = new WorkerResult[options.Workers];
        var threads = new Thread[options.Workers];
        for (var w = 0; w < options.Workers; w++)
        {
            // The lambda needs a copy of its own: all passes share the one loop variable w, which
            // may have moved on before the thread reads it.
            var worker = w;
            // The remainder goes to the first workers, so the shares add up to Kills: 10 kills
            // over 4 workers become 3, 3, 2 and 2.
            var kills = (options.Kills / options.Workers) + (worker < options.Kills % options.Workers ? 1 : 0);
            threads[w] = new Thread(() => results[worker] = RunWorker(options, worker, kills)) { IsBackground = true, Name = "save-crash-" + worker };
            threads[w].Start();
        }
        // The results may be read only after every join, because a slot stays null until its
        // worker returns.
        foreach (var t in threads)
        {
            t.Join();
        }
        return new SaveCrashReport(
            results.Sum(r => r.Kills),
            results.Sum(r => r.Verified),
            results.Sum(r => r.Newest),
            results.Sum(r => r.Previous),
            results.Sum(r => r.TempLeft),
            results.Sum(r => r.Announced),
            [.. results.SelectMany(r => r.Failures)],
            clock.Elapsed);
    }

    private sealed class WorkerResult
    {
        public int Kills;
        public int Verified;
        public int Newest;
        public int Previous;
        public int TempLeft;
        public long Announced;
        public List<string> Failures { get; } = [];
    }

    private static WorkerResult RunWorker(SaveCrashOptions options, int worker, int kills)
    {
        var result = new WorkerResult();
        var file = options.File;
        var folder = Path.Combine(options.Folder, "worker-" + worker.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        file.WriteFirst(folder, worker);
        // The starting state is taken from the file itself, in the same text form the child's
        // lines are compared with.
        if (!file.TryRead(folder, out var inFile, out var firstFailure))
        {
            result.Failures.Add($"worker {worker}: the first {file.Name} file does not read back: {firstFailure}");
            return result;
        }
        var random = new Random(unchecked((options.Seed * 7919) + worker));
        for (var k = 0; k < kills && result.Failures.Count == 0; k++)
        {
            // Seed 1, worker 2 and k = 0 give 10007 + 2000 + 1 = 12008. Seeds within a run stay
            // distinct while a worker makes at most 1,000 kills.
            var seed = unchecked((options.Seed * 10_007) + (worker * 1_000) + k + 1);
            // Next excludes its upper bound, so the + 1 lets the longest delay be drawn and keeps
            // a maximum of 0 valid.
            var child = KillOne(options, folder, seed, random.Next(0, options.MaxDelayMicroseconds + 1), announcedBeforeKill: k == 0 ? 2 : 1);
            result.Kills++;
            var where = $"worker {worker}, kill {k + 1} (child seed {seed})";
            if (child.Problem is { } problem)
            {
                result.Failures.Add($"{where}: {problem}");
                break;
            }
            result.Announced += child.Written.Count;
            // A wrong load does not break off here: the remaining checks of this round still run
            // and add their findings, then the loop condition ends the worker.
            if (child.Loaded != inFile)
            {
                result.Failures.Add($"{where}: the child loaded {Show(child.Loaded)}, but the file held {Show(inFile)}");
            }
            foreach (var error in child.Errors)
            {
                result.Failures.Add($"{where}: the game logged an error: {error}");
            }
            // Written holds at least one record here, since an outcome without a problem means the
            // announcement signal was set; SaveCrashFile's Expected relies on that when it takes
            // the last entry.
            var (newest, previous) = file.Expected(inFile, child.Written);
            if (!file.TryRead(folder, out var found, out var failure))
            {
                result.Failures.Add($"{where}: the {file.Name} file is unreadable ({failure}); it should hold {Show(newest)} or {Show(previous)}");
                break;
            }
            // The newest state is tested first, so when both expected states are equal the round
            // counts as newest only.
            if (found == newest)
            {
                result.Newest++;
            }
            else if (found == previous)
            {
                result.Previous++;
            }
            else
            {
                result.Failures.Add($"{where}: the {file.Name} file holds {Show(found)}, which is neither the state being written {Show(newest)} nor the one before {Show(previous)}");
                break;
            }
            if (File.Exists(file.SetAsidePath(folder)))
            {
                result.Failures.Add($"{where}: the game set a {file.Name} file aside as unreadable ({file.SetAsidePath(folder)})");
                break;
            }
            // A leftover temporary file is counted, not treated as a failure: a kill in the middle
            // of a write can leave one.
            if (File.Exists(file.TempPath(folder)))
            {
                result.TempLeft++;
            }
            result.Verified++;
            // What the file holds now is what the next child has to load, whichever of the two
            // states it was.
            inFile = found;
        }
        return result;
    }

    /// <summary>
    /// Loaded is null when no loaded line arrived. A Problem that is not null means the child was
    /// not killed while saving as planned, so the caller skips the file checks.
    /// </summary>
    private sealed record ChildOutcome(string? Loaded, List<string> Written, List<string> Errors, string? Problem);

    private static ChildOutcome KillOne(SaveCrashOptions options, string folder, int seed, int delayMicroseconds, int announcedBeforeKill)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            UseShellExecute = false,
        };
        // The child is this same assembly started through dotnet, with "child" as its first
        // argument. ArgumentList passes each item whole, so a folder with spaces needs no quoting.
        foreach (var a in new[] { ChildDll, "child", folder, seed.ToString(CultureInfo.InvariantCulture), options.File.Name })
        {
            info.ArgumentList.Add(a);
        }
        string? loaded = null;
        var written = new List<string>();
        var errors = new List<string>();
        var stderr = new StringBuilder();
        using var announced = new ManualResetEventSlim();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is not { } line)
            {
                return;
            }
            // The handler runs on another thread; this one lock guards loaded and errors as well
            // as written.
            lock (written)
            {
                if (CrashRecord.TryParse(line, CrashRecord.WritePrefix, out var w))
                {
                    written.Add(w);
                    if (written.Count >= announcedBeforeKill)
                    {
                        announced.Set();
                    }
                }
                else if (CrashRecord.TryParse(line, CrashRecord.LoadedPrefix, out var l))
                {
                    loaded = l;
                }
                else if (line.StartsWith(CrashRecord.ErrorPrefix, StringComparison.Ordinal))
                {
                    errors.Add(line[CrashRecord.ErrorPrefix.Length..]);
                }
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            lock (stderr)
            {
                stderr.AppendLine(e.Data);
            }
        };
        process.Start();
        // Both streams are read in the background, because a child blocks on writing once a
        // redirected pipe that nobody reads is full.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        string? problem = null;
        var waited = Stopwatch.StartNew();
        // Waiting in slices of 20 ms lets a child that died early be noticed at once instead of
        // after the whole StartTimeout.
        while (!announced.Wait(20) && !process.HasExited && waited.Elapsed < options.StartTimeout)
        {
        }
        if (!announced.IsSet)
        {
            problem = process.HasExited
                ? $"the child ended by itself with exit code {process.ExitCode} before it saved: {stderr}"
                : $"the child announced no save within {options.StartTimeout.TotalSeconds:0} s";
        }
        else
        {
            SpinFor(delayMicroseconds);
            // A child that ended during the delay was not interrupted by the kill, so the round
            // proves nothing and is reported.
            if (process.HasExited)
            {
                problem = $"the child ended by itself with exit code {process.ExitCode}: {stderr}";
            }
        }
        // Reached on every path, also after a timeout, so that a child which never announced a
        // save does not go on running.
        try
        {
            process.Kill(); // SIGKILL: no handler, no flush, no clean-up in the child
        }
        catch (InvalidOperationException)
        {
            // It had already ended; reported above.
        }
        process.WaitForExit(); // also drains the output readers
        // Lines sent between the signal and the kill are in the list by now. Without them the
        // newest expected state would be too old and a good file would be rejected.
        lock (written)
        {
            return new ChildOutcome(loaded, [.. written], [.. errors], problem);
        }
    }

    /// <summary>
    /// Spins because a sleep is too coarse for delays of microseconds. With 1,000,000,000 ticks a
    /// second, 250 microseconds become 250,000 ticks; 0 returns at once.
    /// </summary>
    private static void SpinFor(int microseconds)
    {
        var until = Stopwatch.GetTimestamp() + (microseconds * Stopwatch.Frequency / 1_000_000);
        while (Stopwatch.GetTimestamp() < until)
        {
            Thread.SpinWait(20);
        }
    }

    private static string ChildDll => typeof(SaveCrashRun).Assembly.Location;

    /// <summary>
    /// The braces keep an empty state, shown as {}, apart from a missing one.
    /// </summary>
    private static string Show(string? state) => state is null ? "nothing" : "{" + state + "}";
}
