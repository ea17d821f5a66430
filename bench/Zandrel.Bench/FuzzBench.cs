/*
 * Feeds randomly mutated save and progress files to the game's own loaders, and reports how each
 * was taken, how long it took and whether a check failed. Run starts one headless game and lets
 * CsCheck hand the mutants to SaveFuzzer.Check, against the same game manager and save path;
 * RunProgress then does likewise with ProgressFuzzer.Check in a temporary folder. Both are lazy
 * iterators, so the work happens only as the caller enumerates the figures. A mutant that fails
 * becomes a missed goal and an error line, not an exception for the caller.
 */
using System.Diagnostics;
using CsCheck;
using Zandrel.Core;
using Zandrel.Tests.Reliability;

namespace Zandrel.Bench;

/// <summary>A hundred thousand mutated save files through the game manager's Load, with the tests' checks.</summary>
internal static class FuzzBench
{
    public static IEnumerable<Figure> Run(int files)
    {
        // Disposed when the enumeration ends, so the game is still up while RunProgress does its
        // work.
        using var rig = GameRig.Create(new GameOptions { Seed = 3 }).Start();
        rig.Step();
        var gm = GameManager.singleton ?? throw new InvalidOperationException("The game manager was not made.");
        var savePath = Path.Combine(rig.DataFolder, SaveFileStore.FileName);
        // Indexed by the enum's numeric value, so the values must run from 0 without gaps or the
        // increment below would leave the array.
        var outcomes = new int[Enum.GetValues<FuzzOutcome>().Length];
        var slowest = 0.0;
        var checkedFiles = 0;
        // C# allows no yield return in a try block that has a catch, so the failure is kept here
        // and the figures follow afterwards.
        string? failure = null;
        var clock = Stopwatch.StartNew();
        try
        {
            // One thread only: the mutants share one game manager and one save path, and the
            // captured counters change without locks.
            SaveFuzzer.Mutants.Sample(bytes =>
            {
                var started = Stopwatch.GetTimestamp();
                var problem = SaveFuzzer.Check(gm, savePath, bytes, out var outcome);
                // Taken before the verdict, so a mutant that fails its check can still be the
                // slowest.
                slowest = Math.Max(slowest, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if (problem is not null)
                {
                    // Throwing is how CsCheck learns of a failure; Sample then ends with the
                    // CsCheckException caught below. The failing mutant is not counted as checked.
                    throw new InvalidOperationException(problem);
                }
                outcomes[(int)outcome]++;
                checkedFiles++;
            }, iter: files, threads: 1, print: SaveFuzzer.Hex);
        }
        catch (CsCheckException e)
        {
            failure = e.Message;
            Console.Error.WriteLine("fuzz: " + e.Message);
        }
        clock.Stop();
        yield return new Figure($"save fuzzing: mutated files through Load (of {files:N0})", checkedFiles, "files", $"{files:N0}, no failure", failure is null && checkedFiles >= files);
        yield return new Figure("  refused, data left as it was", outcomes[(int)FuzzOutcome.Unchanged], "files");
        yield return new Figure("  loaded, the game's own layout", outcomes[(int)FuzzOutcome.LoadedAsWritten], "files");
        yield return new Figure("  loaded, other layouts the decoder takes", outcomes[(int)FuzzOutcome.LoadedLenient], "files");
        yield return new Figure("  slowest Load (write, load, check)", slowest, "ms", "< 1,000 ms (no hang)", slowest < 1_000);
        // Milliseconds times 1,000 give microseconds: 5,000 ms over 100,000 files is 50 µs. Max
        // avoids a division by zero when no file passed.
        yield return new Figure("  mean per file", clock.Elapsed.TotalMilliseconds * 1_000 / Math.Max(1, checkedFiles), "µs");
        foreach (var figure in RunProgress(files / 10))
        {
            yield return figure;
        }
    }

    /// <summary>Mutated progress files through Progress.Load; a tenth as many, as each damaged one is set aside and rewritten.</summary>
    private static IEnumerable<Figure> RunProgress(int files)
    {
        var folder = Directory.CreateTempSubdirectory("zandrel-bench-progress-fuzz-");
        var outcomes = new int[Enum.GetValues<ProgressFuzzOutcome>().Length];
        var checkedFiles = 0;
        string? failure = null;
        var clock = Stopwatch.StartNew();
        try
        {
            ProgressFuzzer.Mutants.Sample(bytes =>
            {
                var problem = ProgressFuzzer.Check(folder.FullName, bytes, out var outcome);
                if (problem is not null)
                {
                    throw new InvalidOperationException(problem);
                }
                outcomes[(int)outcome]++;
                checkedFiles++;
            }, iter: files, threads: 1, print: ProgressFuzzer.Text);
        }
        catch (CsCheckException e)
        {
            failure = e.Message;
            Console.Error.WriteLine("fuzz (progress): " + e.Message);
        }
        finally
        {
            // Runs after a failure too, and before the first figure is yielded, so a caller that
            // stops enumerating early leaves no folder behind.
            folder.Delete(recursive: true);
        }
        clock.Stop();
        yield return new Figure($"progress fuzzing: mutated files through Progress.Load (of {files:N0})", checkedFiles, "files", $"{files:N0}, no failure", failure is null && checkedFiles >= files);
        yield return new Figure("  loaded as they stand", outcomes[(int)ProgressFuzzOutcome.Loaded], "files");
        yield return new Figure("  set aside with one error line, rebuilt empty", outcomes[(int)ProgressFuzzOutcome.SetAside], "files");
        yield return new Figure("  mean per file", clock.Elapsed.TotalMilliseconds * 1_000 / Math.Max(1, checkedFiles), "µs");
    }
}
