/*
 * Checks the log's outlets: the bounded tail, the text format by level, the event for listeners,
 * the in-memory capture and the file. A line goes in once through Info or Error and has to come
 * out the same everywhere, stamped with the frame set beforehand.
 */
namespace Zandrel.Engine.Tests;

public sealed class DebugLogTests
{
    [Fact]
    public void The_tail_keeps_the_last_lines_oldest_first()
    {
        using var log = new DebugLog(tailLength: 3);
        for (var i = 1; i <= 5; i++)
        {
            log.Info("line " + i);
        }

        var tail = new LogLine[10];
        // The return value is the number of lines copied: three here, so the rest of the ten slots
        // stays unused.
        var n = log.CopyTail(tail);
        var two = new LogLine[2];
        // A buffer shorter than the tail gets the newest lines, not the oldest.
        log.CopyTail(two);

        Assert.Equal(["line 3", "line 4", "line 5"], tail[..n].Select(l => l.Text));
        Assert.Equal(["line 4", "line 5"], two.Select(l => l.Text));
    }

    [Theory]
    [InlineData(LogLevel.Info, "Next Stage!!!", "Next Stage!!!")]
    [InlineData(LogLevel.Warning, "low", "[warn] low")]
    [InlineData(LogLevel.Error, "failed", "[error] failed")]
    public void Lines_are_formatted_by_level(LogLevel level, string text, string formatted)
    {
        Assert.Equal(formatted, DebugLog.Format(new LogLine(level, text, 0)));
    }

    [Fact]
    public void Lines_reach_listeners_the_capture_and_the_log_file()
    {
        // The folder has a new name in every run and doesn't exist yet; OpenFile has to create it.
        var path = Path.Combine(Path.GetTempPath(), "zandrel-log-" + Guid.NewGuid().ToString("N"), "game.log");
        var heard = new List<LogLine>();
        try
        {
            using (var log = new DebugLog())
            {
                log.LineWritten += heard.Add;
                Assert.Empty(log.Captured);
                // Capturing has to be switched on, and lines are kept from here on.
                log.StartCapture();
                log.OpenFile(path);
                log.Frame = 7;
                log.Info("====GAME OVER====");
                log.Error("backend down");
                Assert.Equal(2, log.Captured.Count);
            }

            Assert.Equal([new LogLine(LogLevel.Info, "====GAME OVER====", 7), new LogLine(LogLevel.Error, "backend down", 7)], heard);
            // Read after the using block has closed the log, so everything is on disk.
            Assert.Equal(["====GAME OVER====", "[error] backend down"], File.ReadAllLines(path));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}
