/*
 * Crashes each kind of file in its own run and turns the report into figures, of which the first
 * alone carries a pass or fail verdict. Both methods are lazy iterators: a run starts when the
 * caller asks for its first figure, so the progress file's run waits until the save file's figures
 * are consumed.
 */
using Zandrel.SaveCrasher;

namespace Zandrel.Bench;

/// <summary>The write-under-SIGKILL runs of the tests, of the save file and of the progress file, with many more kills.</summary>
internal static class CrashBench
{
    public static IEnumerable<Figure> Run(int kills)
    {
        foreach (var file in new CrashedFile[] { SaveCrashFile.Instance, ProgressCrashFile.Instance })
        {
            foreach (var figure in Run(kills, file))
            {
                yield return figure;
            }
        }
    }

    private static IEnumerable<Figure> Run(int kills, CrashedFile file)
    {
        var folder = Directory.CreateTempSubdirectory("zandrel-bench-crash-");
        SaveCrashReport report;
        try
        {
            report = SaveCrashRun.Run(new SaveCrashOptions(folder.FullName, kills, Workers: 6, Seed: 20261222) { File = file });
        }
        finally
        {
            // Removed even when the run throws; the lines below need only the report, so the
            // folder is gone before the first figure is yielded.
            folder.Delete(recursive: true);
        }
        foreach (var f in report.Failures)
        {
            Console.Error.WriteLine($"crash ({file.Name}): " + f);
        }
        // Both conditions must hold: of 500 kills, 499 verified fails, and so does 500 verified
        // with one failure listed.
        yield return new Figure($"{file.FileName} writes killed with SIGKILL, file verified (of {kills:N0})", report.Verified, "kills", $"{kills:N0}, none torn", report.Verified == kills && report.Failures.Count == 0);
        yield return new Figure("  file held the record being written", report.FoundNewest, "kills");
        yield return new Figure("  file held the record before it", report.FoundPrevious, "kills");
        yield return new Figure("  kills that left a half-written temporary file", report.TemporaryFilesLeft, "kills");
        yield return new Figure("  records announced by the children", report.RecordsAnnounced, "records");
        yield return new Figure("  time", report.Elapsed.TotalSeconds, "s");
    }
}
