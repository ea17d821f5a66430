/*
 * Checks what CrashReport.Write leaves on disk and what it returns. It is given a folder, an
 * exception, a DebugLog and a time, and returns the path of the new report, or null when it cannot
 * write one. One test reads a report back beside a save file, and the other blocks the folder.
 */
using Zandrel.Engine;
using Zandrel.TestSupport;

namespace Zandrel.Desktop.Tests;

public sealed class CrashReportTests
{
    [Fact]
    public void A_report_holds_the_failure_and_the_last_log_lines_and_leaves_the_save_alone()
    {
        using var folder = new TempFolder();
        var save = folder.File("GameData.dat");
        byte[] saved = [1, 2, 3, 4];
        File.WriteAllBytes(save, saved);
        using var log = new DebugLog();
        for (var i = 0; i < 100; i++)
        {
            log.Info($"line {i}");
        }
        log.Warning("the bar ran out");
        var when = new DateTime(2026, 12, 25, 22, 45, 1);
        Exception failure;
        // The exception is really thrown because one that is only constructed has no stack trace,
        // and the report is searched for this method's name.
        try
        {
            throw new InvalidOperationException("the pan fell off the table");
        }
        catch (InvalidOperationException ex)
        {
            failure = ex;
        }

        var first = CrashReport.Write(folder.Root, failure, log, when);
        // The same time again gives the same file name, so the second report takes the suffix -1
        // and the first is not overwritten.
        var second = CrashReport.Write(folder.Root, failure, log, when);

        Assert.Equal(folder.File("crash-20261225-224501.txt"), first);
        Assert.Equal(folder.File("crash-20261225-224501-1.txt"), second);
        var text = File.ReadAllText(first!);
        Assert.Contains("InvalidOperationException: the pan fell off the table", text, StringComparison.Ordinal);
        Assert.Contains(nameof(A_report_holds_the_failure_and_the_last_log_lines_and_leaves_the_save_alone), text, StringComparison.Ordinal); // the stack
        Assert.Contains("[warn] the bar ran out", text, StringComparison.Ordinal);
        Assert.Contains("line 99", text, StringComparison.Ordinal);
        Assert.DoesNotContain("line 0\n", text, StringComparison.Ordinal);
        Assert.Equal(saved, File.ReadAllBytes(save));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_no_report_and_no_new_failure()
    {
        using var folder = new TempFolder();
        var blocked = folder.File("not-a-folder");
        // A plain file at the folder's path makes writing fail whatever rights the user has, even
        // for root.
        File.WriteAllText(blocked, "a file where the folder should be");
        using var log = new DebugLog();

        Assert.Null(CrashReport.Write(blocked, new InvalidOperationException("x"), log, DateTime.Now));
    }
}
